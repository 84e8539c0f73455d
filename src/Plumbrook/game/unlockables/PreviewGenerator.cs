using Tessaly.Tools;

/// <summary>
/// Renders a picture of an object: a copy of it, alone on a layer at the world origin, seen from above at an
/// angle by a temporary orthographic camera fitted to the copy's bounds.
/// </summary>
public static class PreviewGenerator
{
    const float CameraHalfHeight = 8f;
    static readonly Vector3 CameraOffset = new(10, 10, 10);

    public static Texture2D Preview(GameObject pObject) => Preview(pObject, new RenderConfig());

    public static Sprite PreviewSprite(GameObject pObject) => TexToSprite(Preview(pObject));

    public static Sprite PreviewSprite(GameObject pObject, RenderConfig pConfig) => TexToSprite(Preview(pObject, pConfig));

    /// <summary>A sprite over the whole texture, pivot in the middle, 100 pixels per unit.</summary>
    public static Sprite TexToSprite(Texture2D pTexture) =>
        Sprite.Create(pTexture, new Rect(0, 0, pTexture.width, pTexture.height), new Vector2(0.5f, 0.5f), 100f);

    public static Texture2D Preview(GameObject pObject, RenderConfig pConfig)
    {
        var copy = PrepareCopy(pObject, pConfig);
        var bounds = BoundsOf(copy);
        var camera = MakeCamera(pConfig);
        Fit(camera, bounds, pConfig.padding);
        var texture = Render(camera);
        CleanUp(copy, camera.gameObject);
        return texture;
    }

    static GameObject PrepareCopy(GameObject source, RenderConfig config)
    {
        // Copied while switched off, so none of the copy's behaviours wake before they are stripped.
        bool wasActive = source.activeSelf;
        source.SetActive(false);
        var copy = EngineObject.Instantiate(source);
        source.SetActive(wasActive);
        copy.transform.position = Vector3.Zero;
        // A piece just unlocked waits at no size to pop in; its picture shows it as it will stand.
        if (source.GetComponent<PopIn>() is { } pop) copy.transform.localScale = pop.restingScale;
        int layer = LayerMask.NameToLayer(config.layer);
        copy.ForEachChild(node =>
        {
            node.gameObject.layer = layer;
            foreach (var component in node.gameObject.GetComponents<Component>())
                if (component is not (Renderer or MeshFilter) && component != node) EngineObject.DestroyImmediate(component);
        });
        config.modifyObject?.Invoke(copy);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Grown from an empty box at the origin, so the origin is always inside.</summary>
    static Bounds BoundsOf(GameObject copy)
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var renderer in copy.GetComponentsInChildren<Renderer>()) bounds.Encapsulate(renderer.bounds);
        return bounds;
    }

    static Camera MakeCamera(RenderConfig config)
    {
        var camera = new GameObject("Preview Camera").AddComponent<Camera>();
        camera.orthographic = config.orthographic;
        camera.orthographicSize = CameraHalfHeight;
        camera.cullingMask = 1 << LayerMask.NameToLayer(config.layer);
        camera.targetTexture = new RenderTexture(config.size.x, config.size.y, 32);
        camera.clearFlags = CameraClearFlags.Depth;
        return camera;
    }

    /// <summary>Scales the view so the projected box fills 1 − padding of the picture along its tighter direction.</summary>
    static void Fit(Camera camera, Bounds bounds, float padding)
    {
        camera.transform.position = bounds.center + CameraOffset;
        camera.transform.LookAt(bounds.center);
        Span<Vector3> corners = stackalloc Vector3[8];
        bounds.GetCorners(corners);
        var first = camera.WorldToViewportPoint(corners[0]);
        var projected = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < 8; i++) projected.Encapsulate(camera.WorldToViewportPoint(corners[i]));
        if (!camera.orthographic) throw new NotImplementedException("Perspective preview not implemented yet.");
        var size = projected.size;
        float scale = MathF.Min((1 - padding) / size.X, (1 - padding) / size.Y);
        camera.orthographicSize /= scale;
    }

    static Texture2D Render(Camera camera)
    {
        var target = camera.targetTexture!;
        camera.Render();
        RenderTexture.active = target;
        var texture = new Texture2D(target.width, target.height);
        texture.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        texture.Apply();
        return texture;
    }

    static void CleanUp(GameObject copy, GameObject cameraObject)
    {
        if (Application.isPlaying)
        {
            copy.SetActive(false);
            cameraObject.SetActive(false);
            EngineObject.Destroy(copy);
            EngineObject.Destroy(cameraObject);
        }
        else
        {
            EngineObject.DestroyImmediate(copy);
            EngineObject.DestroyImmediate(cameraObject);
        }
    }
}
