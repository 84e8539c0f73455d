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
    struct DrawItem
    {
        public Mesh mesh;
        public Material material;
        public Matrix4x4 world;
    }

    static readonly List<DrawItem> drawn = new();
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

    /// <summary>
    /// Builds every enabled camera's draw list as drawing would, then drops it; the number of draws made. Lets a
    /// run without a GPU measure the main thread's share of the 3D frame.
    /// </summary>
    internal static int CollectEnabledCameras()
    {
        int draws = 0;
        foreach (var camera in Camera.enabledCameras)
        {
            if (!camera.gameObject.isLive) continue;
            Collect(camera.cullingMask);
            draws += drawn.Count;
            drawn.Clear();
        }
        return draws;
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
        SetLighting();
        Collect(camera.cullingMask);
        DrawPass(opaque: true);
        Rlgl.DisableDepthMask();
        DrawPass(opaque: false);
        Rlgl.EnableDepthMask();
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
        var scenes = SceneManager.loadedScenes;
        for (int i = 0; i < scenes.Count; i++) // an index, since walking the read-only list would allocate each frame
            foreach (var root in scenes[i].rootObjects)
                Collect(root, cullingMask, null);
    }

    static void Collect(GameObject go, int cullingMask, StaticBatch? batch)
    {
        if (!go.activeSelf || go.destroyed) return;
        bool seen = (cullingMask & (1 << go.layer)) != 0;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (batch == null && seen && components[i] is StaticBatch own)
            {
                batch = own;
                drawn.Add(new DrawItem { mesh = own.Combined, material = StaticBatch.material, world = go.transform.localToWorldMatrix });
            }
        }
        if (seen)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer { enabled: true } r && (batch == null || r.batch != batch) && r.mesh is { } mesh &&
                    r.sharedMaterial is { } material)
                    drawn.Add(new DrawItem { mesh = mesh, material = material, world = r.transform.localToWorldMatrix });
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, cullingMask, batch);
    }

    static unsafe void DrawPass(bool opaque)
    {
        foreach (var d in drawn)
        {
            if ((d.material.color.a >= 1f) != opaque) continue;
            var gpuMaterial = SceneShaders.For(d.material.shader);
            Color32 c = d.material.color;
            gpuMaterial.Maps[0].Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
            // raylib's matrices are the transpose of System.Numerics' row-vector ones.
            Rl.DrawMesh(GpuMesh.For(d.mesh), gpuMaterial, Matrix4x4.Transpose(d.world));
        }
    }
}
