using static RoomParts;

/// <summary>The room's camera, seen from the open corner above the floor, and its one light with the ambient light.</summary>
public static class RoomView
{
    /// <summary>The camera looks along −(1, 1, 1): down at 35° onto the floor's diagonal, the classic isometric view.</summary>
    public static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(-1, -1, -1));

    public static Camera Build(Transform root)
    {
        var go = Group(root, "Main Camera", Vector3.Zero).gameObject;
        go.tag = Camera.MainCameraTag;
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = Theme.Paper;
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("Preview"));
        go.AddComponent<RoomFraming>();

        // Light falls from above the open front; top faces are brightest, faces towards X a little less and
        // faces towards Z least, so every box shows three tones.
        var sun = Group(root, "Sun", Vector3.Zero);
        sun.rotation = Orientation.LookRotation(-new Vector3(0.45f, 0.8f, 0.3f));
        var light = sun.gameObject.AddComponent<Light>();
        light.color = Theme.Hex("#FFF3E0");
        light.intensity = 0.45f;
        RenderSettings.ambientLight = Theme.Hex("#B0A698");
        return camera;
    }
}
