/*
 * Builds the pieces that belong to the two walls, with a group's origin on the wall's inner face
 * so that small local offsets count outwards into the room. On the left wall depth runs along X,
 * on the right wall along Z. Thin layers are stacked by a few thousandths along that axis, and
 * their order decides what is seen in front. Only the TV stands on the floor, so only it is given
 * an obstacle, once its shapes exist.
 */
using static RoomParts;

/// <summary>Pieces on and against the walls: the picture, the clock and the TV on its cabinet.</summary>
public static class FurnitureWall
{
    /// <summary>
    /// Both are -3 but on different axes: LeftWall is used as an X position, RightWall as a Z
    /// position.
    /// </summary>
    const float LeftWall = -RoomBuilder.HalfSize, RightWall = -RoomBuilder.HalfSize;

    public static GameObject PictureFrame(Transform parent)
    {
        var picture = Group(parent, "Picture Frame", new Vector3(LeftWall, 1.8f, 0.15f));
        Box(picture, "Frame", new Vector3(0.025f, 0, 0), new Vector3(0.05f, 0.72f, 0.95f), RoomPalette.WoodDark);
        Box(picture, "Sky", new Vector3(0.052f, 0.08f, 0), new Vector3(0.01f, 0.42f, 0.82f), Theme.Hex("#A9D6EE"));
        // Front faces step outwards from the sky at 0.057 to this hill at 0.061 and the near hill
        // at 0.065, so the nearer one covers the farther.
        Box(picture, "Hill Far", new Vector3(0.056f, -0.14f, 0.12f), new Vector3(0.01f, 0.2f, 0.6f), RoomPalette.LeafLight);
        Box(picture, "Hill Near", new Vector3(0.06f, -0.2f, -0.14f), new Vector3(0.01f, 0.18f, 0.54f), RoomPalette.Leaf);
        Ball(picture, "Sun", new Vector3(0.058f, 0.16f, 0.24f), new Vector3(0.01f, 0.13f, 0.13f), RoomPalette.Mustard);
        return picture.gameObject;
    }

    public static GameObject Clock(Transform parent)
    {
        var clock = Group(parent, "Wall Clock", new Vector3(-0.95f, 2.25f, RightWall));
        // Pitching by 90 degrees points the cylinder's axis into the room, so the Y size of 0.06
        // becomes the rim's depth.
        Shape(clock, "Rim", Mesh.Cylinder, new Vector3(0, 0, 0.03f), new Vector3(0.44f, 0.06f, 0.44f), RoomPalette.Ink).Tilt(90);
        Shape(clock, "Face", Mesh.Cylinder, new Vector3(0, 0, 0.062f), new Vector3(0.38f, 0.01f, 0.38f), RoomPalette.Cream).Tilt(90);
        // Tilt turns a shape about its centre, so the centre is moved along the rolled direction
        // to keep the hand's tail near the pin.
        Box(clock, "Hour Hand", new Vector3(0.04f, 0.03f, 0.07f), new Vector3(0.03f, 0.12f, 0.01f), RoomPalette.Ink).Tilt(0, -50);
        Box(clock, "Minute Hand", new Vector3(0, 0.07f, 0.072f), new Vector3(0.02f, 0.16f, 0.01f), RoomPalette.Coral);
        Ball(clock, "Pin", new Vector3(0, 0, 0.075f), new Vector3(0.03f, 0.03f, 0.02f), RoomPalette.Ink);
        return clock.gameObject;
    }

    public static GameObject Tv(Transform parent)
    {
        var tv = Group(parent, "TV", new Vector3(LeftWall, 0, 0.15f));
        Shadow(tv, new Vector3(0.25f, 0, 0), new Vector2(0.7f, 1.45f), 0.2f);
        Block(tv, "Cabinet", new Vector3(0.02f, 0.06f, -0.62f), new Vector3(0.42f, 0.42f, 1.24f), RoomPalette.WoodLight);
        Block(tv, "Drawer Left", new Vector3(0.44f, 0.14f, -0.56f), new Vector3(0.01f, 0.26f, 0.54f), RoomPalette.Wood);
        Block(tv, "Drawer Right", new Vector3(0.44f, 0.14f, 0.02f), new Vector3(0.01f, 0.26f, 0.54f), RoomPalette.Wood);
        // Block takes the lowest corner, so half the foot's 0.06 width is subtracted to centre it
        // on z.
        foreach (float z in new[] { -0.55f, 0.55f }) Block(tv, "Foot", new Vector3(0.06f, 0, z - 0.03f), new Vector3(0.34f, 0.06f, 0.06f), RoomPalette.WoodDark);
        Block(tv, "Stand", new Vector3(0.18f, 0.48f, -0.06f), new Vector3(0.12f, 0.1f, 0.12f), RoomPalette.Ink);
        Block(tv, "Body", new Vector3(0.18f, 0.58f, -0.55f), new Vector3(0.06f, 0.64f, 1.1f), RoomPalette.Ink);
        var screen = Block(tv, "Screen", new Vector3(0.241f, 0.62f, -0.5f), new Vector3(0.005f, 0.56f, 1.0f), Theme.Hex("#2E6F8E"));
        // Replaces the lit material Block made, so room light does not shade the screen; the
        // visible colour is the one given here.
        screen.sharedMaterial = Material.Unlit(Theme.Hex("#3D8FB0"));
        Block(tv, "Screen Shine", new Vector3(0.245f, 0.95f, -0.42f), new Vector3(0.004f, 0.16f, 0.34f), Theme.Hex("#7CC3DE"))
            .sharedMaterial = Material.Unlit(Theme.Hex("#6FB8D6"));
        Obstacles.Fit(tv.gameObject);
        return tv.gameObject;
    }
}
