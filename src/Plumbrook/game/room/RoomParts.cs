/// <summary>Scene objects made of one built-in shape each, the pieces every model of the room is put together from.</summary>
public static class RoomParts
{
    /// <summary>An empty object under the parent, at a local position, turned about Y by <paramref name="yaw"/> degrees.</summary>
    public static Transform Group(Transform? parent, string name, Vector3 position, float yaw = 0)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Orientation.Yaw(yaw);
        return go.transform;
    }

    /// <summary>A shape of the given size whose centre sits at <paramref name="centre"/>, lit by the room's light.</summary>
    public static MeshRenderer Shape(Transform parent, string name, Mesh mesh, Vector3 centre, Vector3 size, Color color,
        float yaw = 0)
    {
        var t = Group(parent, name, centre, yaw);
        t.localScale = size;
        t.gameObject.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = t.gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Material.Lit(color);
        return renderer;
    }

    public static MeshRenderer Box(Transform parent, string name, Vector3 centre, Vector3 size, Color color, float yaw = 0) =>
        Shape(parent, name, Mesh.Box, centre, size, color, yaw);

    /// <summary>A box given by its lowest corner and its size, for pieces laid out from the floor up.</summary>
    public static MeshRenderer Block(Transform parent, string name, Vector3 min, Vector3 size, Color color) =>
        Shape(parent, name, Mesh.Box, min + size * 0.5f, size, color);

    /// <summary>Below this size (in room units) a round part is drawn with fewer facets; nobody sees them.</summary>
    const float Small = 0.16f;

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public static MeshRenderer Cylinder(Transform parent, string name, Vector3 bottom, float diameter, float height, Color color) =>
        Shape(parent, name, diameter < Small ? Mesh.SmallCylinder : Mesh.Cylinder, bottom + new Vector3(0, height / 2, 0),
            new Vector3(diameter, height, diameter), color);

    public static MeshRenderer Ball(Transform parent, string name, Vector3 centre, Vector3 size, Color color) =>
        Shape(parent, name, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < Small ? Mesh.SmallSphere : Mesh.Sphere, centre, size, color);

    /// <summary>Tips a shape about its X axis (pitch) and then its Z axis (roll), in degrees.</summary>
    public static MeshRenderer Tilt(this MeshRenderer shape, float pitch, float roll = 0)
    {
        const float toRadians = MathF.PI / 180f;
        var t = shape.transform;
        t.localRotation = t.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * toRadians) *
                          Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * toRadians);
        return shape;
    }

    /// <summary>A soft dark patch on the floor under a piece, where the light from the window does not reach.</summary>
    public static MeshRenderer Shadow(Transform parent, Vector3 centre, Vector2 size, float darkness = 0.16f)
    {
        var shadow = Shape(parent, "Shadow", Mesh.Cylinder, centre + new Vector3(0, 0.004f, 0), new Vector3(size.X, 0.002f, size.Y),
            new Color(0.25f, 0.16f, 0.1f, darkness));
        shadow.sharedMaterial = Material.Unlit(shadow.sharedMaterial!.color);
        return shadow;
    }
}
