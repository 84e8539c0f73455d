/*
 * Models soft furniture from coloured boxes, cylinders and balls. A method opens a named group at
 * a fixed spot under the given parent, adds shapes in that group's local space, with y = 0 at the
 * floor, and returns the group's object. Apart from the rug, a piece ends with Obstacles.Fit,
 * which measures the shapes already present and so has to come after the last of them. No state is
 * kept, so a second call builds a second copy.
 */
using static RoomParts;

/// <summary>Fabric pieces: the rug, the sofa, the bed and the cat's basket.</summary>
public static class FurnitureSoft
{
    /// <summary>
    /// Fits no obstacle, so the rug itself blocks no floor.
    /// </summary>
    public static GameObject Rug(Transform parent)
    {
        var rug = Group(parent, "Round Rug", new Vector3(0.85f, 0, -1.0f));
        // Cylinder puts the disc's centre at half its height; the new scale then stretches the
        // disc into an oval. The height must match in both places, or the disc no longer rests on
        // the floor.
        Cylinder(rug, "Border", Vector3.Zero, 1f, 0.02f, RoomPalette.Coral).transform.localScale = new Vector3(2.7f, 0.02f, 2.0f);
        // The inner ovals are taller, 0.026 and 0.03 against 0.02, so their tops show above the
        // one around them.
        Cylinder(rug, "Field", Vector3.Zero, 1f, 0.026f, RoomPalette.Cream).transform.localScale = new Vector3(2.35f, 0.026f, 1.7f);
        Cylinder(rug, "Centre", Vector3.Zero, 1f, 0.03f, RoomPalette.CoralSoft).transform.localScale = new Vector3(1.3f, 0.03f, 0.95f);
        return rug.gameObject;
    }

    public static GameObject Sofa(Transform parent)
    {
        var sofa = Group(parent, "Sofa", new Vector3(0.95f, 0, -2.52f));
        var teal = RoomPalette.Teal;
        var soft = RoomPalette.TealSoft;
        Shadow(sofa, new Vector3(0, 0, 0.05f), new Vector2(2.5f, 1.05f), 0.2f);
        foreach (float x in new[] { -0.95f, 0.95f })
            foreach (float z in new[] { -0.28f, 0.28f })
                Cylinder(sofa, "Leg", new Vector3(x, 0, z), 0.07f, 0.1f, RoomPalette.WoodDark);
        // Box takes a centre: 0.27 with height 0.34 spans 0.10 to 0.44, from the top of the legs
        // to the underside of the seats.
        Box(sofa, "Base", new Vector3(0, 0.27f, 0), new Vector3(2.2f, 0.34f, 0.78f), teal);
        Box(sofa, "Back", new Vector3(0, 0.66f, -0.3f), new Vector3(2.2f, 0.5f, 0.2f), teal);
        Box(sofa, "Arm Left", new Vector3(-1.02f, 0.55f, 0.02f), new Vector3(0.2f, 0.3f, 0.8f), teal);
        Box(sofa, "Arm Right", new Vector3(1.02f, 0.55f, 0.02f), new Vector3(0.2f, 0.3f, 0.8f), teal);
        Box(sofa, "Seat Left", new Vector3(-0.45f, 0.5f, 0.06f), new Vector3(0.88f, 0.12f, 0.6f), soft);
        Box(sofa, "Seat Right", new Vector3(0.45f, 0.5f, 0.06f), new Vector3(0.88f, 0.12f, 0.6f), soft);
        // The pitch acts about the pillow's own X axis, and its minus sign leans the top towards
        // the backrest at -Z.
        Box(sofa, "Pillow Coral", new Vector3(-0.68f, 0.72f, -0.12f), new Vector3(0.42f, 0.38f, 0.12f), RoomPalette.Coral, yaw: 12).Tilt(-15);
        Box(sofa, "Pillow Mustard", new Vector3(0.7f, 0.72f, -0.12f), new Vector3(0.4f, 0.36f, 0.12f), RoomPalette.Mustard, yaw: -10).Tilt(-15);
        // The shadow's alpha of 0.2 keeps it out of the measurement: the obstacle is 2.24 wide,
        // arm to arm, not 2.5.
        Obstacles.Fit(sofa.gameObject);
        return sofa.gameObject;
    }

    public static GameObject Bed(Transform parent)
    {
        var bed = Group(parent, "Bed", new Vector3(-2.22f, 0, -1.95f));
        Shadow(bed, Vector3.Zero, new Vector2(1.65f, 2.25f), 0.2f);
        Box(bed, "Frame", new Vector3(0, 0.16f, 0), new Vector3(1.42f, 0.28f, 2.0f), RoomPalette.Wood);
        Box(bed, "Headboard", new Vector3(0, 0.5f, -0.98f), new Vector3(1.5f, 1.0f, 0.1f), RoomPalette.WoodDark);
        Box(bed, "Footboard", new Vector3(0, 0.3f, 0.98f), new Vector3(1.5f, 0.6f, 0.08f), RoomPalette.WoodDark);
        Box(bed, "Mattress", new Vector3(0, 0.37f, 0), new Vector3(1.34f, 0.16f, 1.9f), RoomPalette.Cream);
        // Wider than the mattress, 1.38 against 1.34, so it hangs 0.02 over either side.
        Box(bed, "Duvet", new Vector3(0, 0.47f, 0.22f), new Vector3(1.38f, 0.1f, 1.42f), RoomPalette.Coral);
        Box(bed, "Duvet Fold", new Vector3(0, 0.53f, -0.46f), new Vector3(1.38f, 0.06f, 0.2f), RoomPalette.Cream);
        // Lies on the duvet's top at 0.52; the extra 0.005 of width keeps its ends out of the
        // plane of the duvet's sides.
        Box(bed, "Duvet Stripe", new Vector3(0, 0.525f, 0.5f), new Vector3(1.385f, 0.01f, 0.14f), RoomPalette.Mustard);
        Box(bed, "Pillow Left", new Vector3(-0.32f, 0.54f, -0.74f), new Vector3(0.55f, 0.13f, 0.32f), Color.white);
        Box(bed, "Pillow Right", new Vector3(0.32f, 0.54f, -0.74f), new Vector3(0.55f, 0.13f, 0.32f), Color.white);
        Obstacles.Fit(bed.gameObject);
        return bed.gameObject;
    }

    public static GameObject CatBasket(Transform parent)
    {
        var basket = Group(parent, "Cat Basket", new Vector3(-1.85f, 0, 1.15f), yaw: 20);
        var wicker = Theme.Hex("#C9964F");
        Shadow(basket, Vector3.Zero, new Vector2(0.95f, 0.95f), 0.2f);
        Shape(basket, "Basket", Mesh.Frustum(0.38f, 0.44f), new Vector3(0, 0.11f, 0), new Vector3(1, 0.22f, 1), wicker);
        Cylinder(basket, "Rim", new Vector3(0, 0.2f, 0), 0.9f, 0.05f, Color.Lerp(wicker, RoomPalette.WoodDark, 0.3f));
        Cylinder(basket, "Cushion", new Vector3(0, 0.18f, 0), 0.74f, 0.06f, RoomPalette.TealSoft);
        var fur = Theme.Hex("#EE9B45");
        Ball(basket, "Cat Body", new Vector3(0.02f, 0.3f, 0.02f), new Vector3(0.46f, 0.26f, 0.36f), fur);
        Ball(basket, "Cat Head", new Vector3(-0.2f, 0.36f, 0.12f), new Vector3(0.24f, 0.21f, 0.22f), fur);
        Box(basket, "Ear Left", new Vector3(-0.27f, 0.47f, 0.08f), new Vector3(0.06f, 0.08f, 0.06f), fur, yaw: 45);
        Box(basket, "Ear Right", new Vector3(-0.16f, 0.47f, 0.19f), new Vector3(0.06f, 0.08f, 0.06f), fur, yaw: 45);
        Ball(basket, "Stripe", new Vector3(0.08f, 0.41f, 0.02f), new Vector3(0.1f, 0.05f, 0.3f), Theme.Hex("#C8742A"));
        // Built with Shape because the Cylinder helper takes no yaw; the 80 degree pitch lays the
        // 0.36 long tail almost flat.
        Shape(basket, "Tail", Mesh.Cylinder, new Vector3(0.12f, 0.27f, 0.24f), new Vector3(0.07f, 0.36f, 0.07f), fur, yaw: 30).Tilt(80);
        Obstacles.Fit(basket.gameObject);
        return basket.gameObject;
    }
}
