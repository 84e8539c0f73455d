/*
 * Assembles wooden furniture from simple shapes in local space, with heights counted up from the
 * floor. Boxes are placed by their centre and cylinders by their bottom, which matters when one
 * part has to rest on another. The bookshelf fills itself by arithmetic on the shelf and book
 * numbers, without random values, so it looks the same on each build. The tea table and its chairs
 * share one group, and Obstacles.Fit runs last on a whole piece.
 */
using static RoomParts;

/// <summary>Wooden pieces: the bookshelf, the coffee table and the tea table with its chairs.</summary>
public static class FurnitureWood
{
    public static GameObject Bookshelf(Transform parent)
    {
        var shelf = Group(parent, "Bookshelf", new Vector3(-0.95f, 0, -2.8f));
        const float width = 0.95f, height = 1.75f, depth = 0.34f;
        var wood = RoomPalette.Wood;
        Shadow(shelf, new Vector3(0, 0, 0.08f), new Vector2(1.15f, 0.6f), 0.2f);
        Box(shelf, "Side Left", new Vector3(-width / 2, height / 2, 0), new Vector3(0.05f, height, depth), wood);
        Box(shelf, "Side Right", new Vector3(width / 2, height / 2, 0), new Vector3(0.05f, height, depth), wood);
        // Half the panel's 0.02 thickness is added so that its rear face is flush with the sides.
        Box(shelf, "Back", new Vector3(0, height / 2, -depth / 2 + 0.01f), new Vector3(width, height, 0.02f), RoomPalette.WoodDark);
        Color[] spines = { RoomPalette.Coral, RoomPalette.Teal, RoomPalette.Mustard, RoomPalette.Navy, RoomPalette.CoralSoft, RoomPalette.TealSoft };
        for (int level = 0; level < 4; level++)
        {
            // Gives 0.05, 0.61, 1.17 and 1.73; the last board, 0.04 thick, ends level with the
            // sides at 1.75.
            float y = 0.05f + level * 0.56f;
            Box(shelf, "Shelf " + level, new Vector3(0, y, 0), new Vector3(width, 0.04f, depth), RoomPalette.WoodLight);
            // The top board closes the case and gets no books.
            if (level == 3) break;
            float x = -width / 2 + 0.06f;
            // x is the left edge of the next book. The last one starts before 0.325 and is at most
            // 0.105 thick, so it ends before 0.43, short of the side's inner face at 0.45.
            for (int book = 0; x < width / 2 - 0.15f; book++)
            {
                // Ranges from 0.06 to 0.105. On level 0, book 0 is 0.06 thick and 0.3 tall, and
                // book 1 has 7 % 4 = 3, so 0.105, and is 0.4 tall.
                float thickness = 0.06f + (book * 7 + level * 3) % 4 * 0.015f;
                float tall = 0.3f + (book * 5 + level) % 3 * 0.05f;
                // Moves x on before skipping, so the gap takes up room; on level 0 it falls at
                // book 4.
                if ((book + level) % 5 == 4) { x += 0.08f; continue; } // a gap now and then
                // Adding 0.02, half the board's thickness, stands the book on the board's upper
                // face.
                Box(shelf, "Book", new Vector3(x + thickness / 2, y + 0.02f + tall / 2, 0.02f), new Vector3(thickness, tall, depth * 0.8f),
                    spines[(book + level * 2) % spines.Length]);
                x += thickness + 0.01f;
            }
        }
        Ball(shelf, "Globe", new Vector3(0.3f, 1.85f, 0), new Vector3(0.22f, 0.22f, 0.22f), RoomPalette.TealSoft);
        Cylinder(shelf, "Globe Stand", new Vector3(0.3f, 1.71f, 0), 0.12f, 0.04f, RoomPalette.WoodDark);
        Obstacles.Fit(shelf.gameObject);
        return shelf.gameObject;
    }

    public static GameObject CoffeeTable(Transform parent)
    {
        var table = Group(parent, "Coffee Table", new Vector3(0.85f, 0, -1.05f));
        Shadow(table, Vector3.Zero, new Vector2(1.3f, 0.8f), 0.18f);
        Box(table, "Top", new Vector3(0, 0.38f, 0), new Vector3(1.1f, 0.06f, 0.6f), RoomPalette.WoodLight);
        Box(table, "Shelf", new Vector3(0, 0.12f, 0), new Vector3(0.95f, 0.03f, 0.48f), RoomPalette.Wood);
        foreach (float x in new[] { -0.48f, 0.48f })
            foreach (float z in new[] { -0.23f, 0.23f })
                Cylinder(table, "Leg", new Vector3(x, 0, z), 0.05f, 0.36f, RoomPalette.WoodDark);
        Cylinder(table, "Mug", new Vector3(-0.28f, 0.41f, 0.08f), 0.1f, 0.11f, RoomPalette.Coral);
        // The table top ends at 0.41, so this 0.03 thick book is centred at 0.425, while the mug
        // is given 0.41 directly.
        Box(table, "Book", new Vector3(0.22f, 0.425f, -0.04f), new Vector3(0.3f, 0.03f, 0.22f), RoomPalette.Navy, yaw: 14);
        Box(table, "Game Box", new Vector3(0.0f, 0.14f, 0.02f), new Vector3(0.4f, 0.06f, 0.3f), RoomPalette.Mustard);
        Obstacles.Fit(table.gameObject);
        return table.gameObject;
    }

    public static GameObject Chairs(Transform parent)
    {
        var set = Group(parent, "Chairs", new Vector3(2.2f, 0, 0.55f));
        Shadow(set, Vector3.Zero, new Vector2(0.8f, 0.8f), 0.18f);
        Cylinder(set, "Table Foot", Vector3.Zero, 0.34f, 0.03f, RoomPalette.WoodDark);
        Cylinder(set, "Table Stem", Vector3.Zero, 0.06f, 0.66f, RoomPalette.WoodDark);
        Cylinder(set, "Table Top", new Vector3(0, 0.66f, 0), 0.68f, 0.04f, RoomPalette.WoodLight);
        Cylinder(set, "Teapot", new Vector3(0.05f, 0.7f, 0), 0.15f, 0.13f, RoomPalette.TealSoft);
        Ball(set, "Teapot Lid", new Vector3(0.05f, 0.84f, 0), new Vector3(0.08f, 0.05f, 0.08f), RoomPalette.Teal);
        Chair(set, new Vector3(0, 0, -0.55f), 0);
        // The half turn moves the back from local -Z to the far side of the table.
        Chair(set, new Vector3(0, 0, 0.55f), 180);
        // Fit also finds the shapes nested in the chair groups, so a single obstacle covers table
        // and chairs, about 1.52 along Z, with no path between them.
        Obstacles.Fit(set.gameObject);
        return set.gameObject;
    }

    /// <summary>A chair whose seat faces the table: turned so its back is away from the table's centre.</summary>
    static void Chair(Transform set, Vector3 at, float yaw)
    {
        // Nested in the set, so the position is relative to the table's centre.
        var chair = Group(set, "Chair", at, yaw);
        Shadow(chair, Vector3.Zero, new Vector2(0.5f, 0.5f), 0.16f);
        foreach (float x in new[] { -0.17f, 0.17f })
            foreach (float z in new[] { -0.17f, 0.17f })
                Cylinder(chair, "Leg", new Vector3(x, 0, z), 0.04f, 0.42f, RoomPalette.WoodDark);
        Box(chair, "Seat", new Vector3(0, 0.44f, 0), new Vector3(0.42f, 0.05f, 0.42f), RoomPalette.Wood);
        Box(chair, "Cushion", new Vector3(0, 0.48f, 0), new Vector3(0.36f, 0.04f, 0.36f), RoomPalette.Coral);
        Box(chair, "Back", new Vector3(0, 0.72f, -0.19f), new Vector3(0.42f, 0.42f, 0.04f), RoomPalette.Wood);
    }
}
