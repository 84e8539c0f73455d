using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Plumbrook.Platform;

/// <summary>
/// Draws cameras' views with the GPU: opaque renderers first with depth testing, then see-through ones
/// without writing depth, so a shadow on the floor blends over what is under it. Without a GPU (headless
/// runs) nothing is drawn and one error line says so; targets keep their size and pixels.
/// </summary>
internal static class SceneRenderer
{
    static readonly List<MeshRenderer> drawn = new();
    static readonly List<Camera> windowCameras = new();
    static bool reportedNoGpu;

    public static void Reset() => reportedNoGpu = false;

    /// <summary>Every enabled camera, in depth order; the window's drawing calls this before the UI.</summary>
    public static void RenderEnabledCameras()
    {
        windowCameras.Clear();
        foreach (var camera in Camera.enabledCameras)
            if (camera.gameObject.isLive) InsertByDepth(camera);
        foreach (var camera in windowCameras) Render(camera);
    }

    static void InsertByDepth(Camera camera)
    {
        int i = windowCameras.Count;
        while (i > 0 && windowCameras[i - 1].depth > camera.depth) i--;
        windowCameras.Insert(i, camera);
    }

    public static void Render(Camera camera)
    {
        if (!GraphicsDevice.hasContext)
        {
            ReportNoGpu(camera);
            return;
        }
        if (camera.targetTexture is not { } target)
        {
            Draw(camera);
            return;
        }
        if (target.GpuTarget() is not { } gpuTarget) return;
        Rl.BeginTextureMode(gpuTarget);
        Draw(camera);
        Rl.EndTextureMode();
    }

    static void ReportNoGpu(Camera camera)
    {
        if (reportedNoGpu) return;
        reportedNoGpu = true;
        Debug.LogError($"camera {camera.name}: this run has no GPU (headless), so cameras draw nothing and " +
                       "render targets keep their pixels");
    }

    static void Draw(Camera camera)
    {
        Clear(camera);
        var position = camera.transform.position;
        var view = new Raylib_cs.Camera3D(position, position + camera.transform.forward, camera.up,
            camera.orthographic ? 2 * camera.orthographicSize : camera.fieldOfView,
            camera.orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective);
        Rl.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        SetLighting();
        Collect(camera.cullingMask);
        DrawPass(opaque: true);
        Rlgl.DisableDepthMask();
        DrawPass(opaque: false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rl.EndMode3D();
        drawn.Clear();
    }

    static void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Color32 c = camera.backgroundColor;
                Rl.ClearBackground(new Raylib_cs.Color(c.r, c.g, c.b, c.a));
                break;
            case CameraClearFlags.Depth:
                // Clearing obeys the colour mask, so masking colour off clears depth alone.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    static void SetLighting()
    {
        var ambient = RenderSettings.ambientLight;
        var light = Light.main;
        var direction = light != null ? Vector3.Normalize(light.transform.forward) : -Vector3.UnitY;
        var color = light != null ? new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity : Vector3.Zero;
        SceneShaders.SetLighting(direction, color, new Vector3(ambient.r, ambient.g, ambient.b));
    }

    static void Collect(int cullingMask)
    {
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.rootObjects)
                Collect(root, cullingMask);
    }

    static void Collect(GameObject go, int cullingMask)
    {
        if (!go.activeSelf || go.destroyed) return;
        if ((cullingMask & (1 << go.layer)) != 0)
        {
            var components = go.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer { enabled: true } r) drawn.Add(r);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, cullingMask);
    }

    static unsafe void DrawPass(bool opaque)
    {
        foreach (var r in drawn)
        {
            var material = r.sharedMaterial;
            var mesh = r.mesh;
            if (material == null || mesh == null || (material.color.a >= 1f) != opaque) continue;
            var gpuMaterial = SceneShaders.For(material.shader);
            Color32 c = material.color;
            gpuMaterial.Maps[0].Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
            // raylib's matrices are the transpose of System.Numerics' row-vector ones.
            Rl.DrawMesh(GpuMesh.For(mesh), gpuMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        }
    }
}
