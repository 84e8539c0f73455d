/*
 * Builds the window and the door from plain shapes. Each method makes a group with its origin in
 * the plane of its wall and places the parts relative to it, so a positive offset on the axis
 * through that wall (Z for the window, X for the door) comes out into the room. The sunlight and
 * the doormat hang on the root instead, so moving or hiding a returned group leaves them behind.
 */
using static RoomParts;

/// <summary>The window in the right wall, with daylight falling in, and the door in the left wall.</summary>
public static class RoomOpenings
{
    /// <summary>
    /// One value serves both walls: the window uses it as Z, the door as X.
    /// </summary>
    const float Wall = -RoomBuilder.HalfSize;

    public static Transform Window(Transform root)
    {
        const float x = 0.95f, sill = 1.0f, width = 1.5f, height = 1.2f, bar = 0.07f;
        var window = Group(root, "Window", new Vector3(x, sill, Wall));
        var glass = Box(window, "Daylight", new Vector3(0, height / 2, 0.005f), new Vector3(width, height, 0.01f), RoomPalette.Daylight);
        // Box assigns a lit material; the unlit one keeps the pane's colour independent of the
        // scene's light.
        glass.sharedMaterial = Material.Unlit(RoomPalette.Daylight);
        // The extra bar of width closes the corners: 1.57 across reaches the side bars' outer
        // edges at 0.785 either way.
        Box(window, "Top", new Vector3(0, height, 0.03f), new Vector3(width + bar, bar, 0.06f), RoomPalette.Frame);
        Box(window, "Bottom", new Vector3(0, 0, 0.03f), new Vector3(width + bar, bar, 0.06f), RoomPalette.Frame);
        Box(window, "Left", new Vector3(-width / 2, height / 2, 0.03f), new Vector3(bar, height, 0.06f), RoomPalette.Frame);
        Box(window, "Right", new Vector3(width / 2, height / 2, 0.03f), new Vector3(bar, height, 0.06f), RoomPalette.Frame);
        Box(window, "Mullion", new Vector3(0, height / 2, 0.02f), new Vector3(0.04f, height, 0.04f), RoomPalette.Frame);
        Box(window, "Transom", new Vector3(0, height * 0.62f, 0.02f), new Vector3(width, 0.04f, 0.04f), RoomPalette.Frame);
        Box(window, "Sill", new Vector3(0, -0.03f, 0.09f), new Vector3(width + 0.2f, 0.05f, 0.18f), RoomPalette.Frame);
        Box(window, "Curtain Left", new Vector3(-width / 2 - 0.16f, height / 2 + 0.05f, 0.08f), new Vector3(0.26f, height + 0.3f, 0.06f), RoomPalette.CoralSoft);
        Box(window, "Curtain Right", new Vector3(width / 2 + 0.16f, height / 2 + 0.05f, 0.08f), new Vector3(0.26f, height + 0.3f, 0.06f), RoomPalette.CoralSoft);
        // Its underside, at 1.40 above the group's origin, meets the curtains' top edge.
        Box(window, "Rail", new Vector3(0, height + 0.22f, 0.1f), new Vector3(width + 0.8f, 0.04f, 0.04f), RoomPalette.WoodDark);

        // Daylight on the floor: a pale patch thrown forward from the window.
        var patch = Box(root, "Sunlight", new Vector3(x + 0.35f, 0.006f, Wall + 1.25f), new Vector3(1.5f, 0.002f, 1.6f),
            new Color(1f, 0.97f, 0.82f, 0.22f), yaw: -12);
        // Reading the colour back keeps its alpha of 0.22 when the lit material is replaced.
        patch.sharedMaterial = Material.Unlit(patch.sharedMaterial!.color);
        return window;
    }

    public static Transform Door(Transform root)
    {
        const float z = 1.95f, width = 0.95f, height = 2.05f;
        var door = Group(root, "Door", new Vector3(Wall, 0, z));
        Box(door, "Leaf", new Vector3(0.025f, height / 2, 0), new Vector3(0.05f, height, width), RoomPalette.Wood);
        // The panels reach from 0.045 to 0.065, sunk slightly into the leaf, whose face is at
        // 0.05, so no faces coincide.
        Box(door, "Upper Panel", new Vector3(0.055f, height * 0.7f, 0), new Vector3(0.02f, height * 0.32f, width * 0.7f), RoomPalette.WoodLight);
        Box(door, "Lower Panel", new Vector3(0.055f, height * 0.28f, 0), new Vector3(0.02f, height * 0.32f, width * 0.7f), RoomPalette.WoodLight);
        Box(door, "Frame Top", new Vector3(0.03f, height + 0.04f, 0), new Vector3(0.07f, 0.08f, width + 0.16f), RoomPalette.Frame);
        Box(door, "Frame Left", new Vector3(0.03f, height / 2, -width / 2 - 0.04f), new Vector3(0.07f, height, 0.08f), RoomPalette.Frame);
        Box(door, "Frame Right", new Vector3(0.03f, height / 2, width / 2 + 0.04f), new Vector3(0.07f, height, 0.08f), RoomPalette.Frame);
        // At height 1.0 the knob sits in the gap between the panels, which runs from about 0.90 to
        // 1.11.
        Ball(door, "Knob", new Vector3(0.09f, 1.0f, width / 2 - 0.12f), new Vector3(0.08f, 0.08f, 0.08f), RoomPalette.Mustard);
        Box(root, "Doormat", new Vector3(Wall + 0.45f, 0.01f, z), new Vector3(0.6f, 0.02f, 0.9f), RoomPalette.TealSoft);
        return door;
    }
}
