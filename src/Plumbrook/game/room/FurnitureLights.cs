/*
 * Assembles the lamp and the plant from simple shapes, each under its own group, whose position
 * places the whole piece in the room. FurnitureCatalog calls both methods through its piece table
 * and switches the returned object off until the piece is unlocked. Shapes come first and the
 * obstacle last, because its size is measured from them.
 */
using static RoomParts;

/// <summary>The floor lamp with its pool of warm light, and the plant by the door.</summary>
public static class FurnitureLights
{
    public static GameObject FloorLamp(Transform parent)
    {
        var lamp = Group(parent, "Floor Lamp", new Vector3(2.55f, 0, -2.55f));
        var glow = Cylinder(lamp, "Light Pool", new Vector3(0, 0.007f, 0), 1.5f, 0.002f, new Color(1f, 0.86f, 0.5f, 0.2f));
        // Reads the colour back from the lit material, so the unlit one keeps the same tint and
        // 0.2 alpha.
        glow.sharedMaterial = Material.Unlit(glow.sharedMaterial!.color);
        Shadow(lamp, Vector3.Zero, new Vector2(0.45f, 0.45f), 0.22f);
        Cylinder(lamp, "Base", Vector3.Zero, 0.36f, 0.05f, RoomPalette.Metal);
        Cylinder(lamp, "Pole", new Vector3(0, 0.05f, 0), 0.045f, 1.42f, RoomPalette.Metal);
        // Placed by its centre: 0.36 tall at 1.55 spans 1.37 to 1.73, hiding the pole's top at
        // 0.05 + 1.42 = 1.47.
        var shade = Shape(lamp, "Shade", Mesh.Frustum(0.5f, 0.32f), new Vector3(0, 1.55f, 0), new Vector3(0.52f, 0.36f, 0.52f),
            RoomPalette.Cream);
        shade.sharedMaterial = Material.Unlit(Theme.Hex("#FFE9B8")); // glowing from inside
        Obstacles.Fit(lamp.gameObject);
        return lamp.gameObject;
    }

    public static GameObject Plant(Transform parent)
    {
        var plant = Group(parent, "Monstera", new Vector3(-2.45f, 0, 2.55f));
        Shadow(plant, Vector3.Zero, new Vector2(0.7f, 0.7f), 0.2f);
        // The centre sits at half the 0.42 height, so the pot stands on the floor.
        Shape(plant, "Pot", Mesh.Frustum(0.4f, 0.5f), new Vector3(0, 0.21f, 0), new Vector3(0.56f, 0.42f, 0.56f), RoomPalette.Terracotta);
        Cylinder(plant, "Pot Rim", new Vector3(0, 0.39f, 0), 0.6f, 0.05f, Color.Lerp(RoomPalette.Terracotta, Color.white, 0.15f));
        Cylinder(plant, "Soil", new Vector3(0, 0.4f, 0), 0.5f, 0.02f, RoomPalette.WoodDark);
        (Vector3 at, Vector3 size, float yaw)[] leaves =
        {
            (new(0, 0.95f, 0), new(0.5f, 0.4f, 0.5f), 0),
            (new(-0.2f, 0.78f, 0.12f), new(0.42f, 0.2f, 0.3f), 30),
            (new(0.22f, 0.82f, -0.05f), new(0.4f, 0.22f, 0.3f), -40),
            (new(0.05f, 1.18f, 0.12f), new(0.36f, 0.26f, 0.32f), 70),
            (new(-0.08f, 1.12f, -0.18f), new(0.34f, 0.22f, 0.3f), -20),
            (new(0.16f, 0.66f, 0.2f), new(0.34f, 0.16f, 0.26f), 55),
        };
        for (int i = 0; i < leaves.Length; i++)
        {
            var (at, size, yaw) = leaves[i];
            Shape(plant, "Leaf " + i, Mesh.Sphere, at, size, i % 2 == 0 ? RoomPalette.Leaf : RoomPalette.LeafLight, yaw);
        }
        // Runs from 0.4 in the pot up to 0.9, ending inside leaf 0, whose underside is at 0.75.
        Cylinder(plant, "Stem", new Vector3(0, 0.4f, 0), 0.05f, 0.5f, RoomPalette.Leaf);
        Obstacles.Fit(plant.gameObject);
        return plant.gameObject;
    }
}
