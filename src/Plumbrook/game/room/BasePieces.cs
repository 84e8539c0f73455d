using static RoomParts;

/// <summary>What the room has before anything is unlocked: moving boxes and a floor cushion, so it never looks broken.</summary>
public static class BasePieces
{
    /// <summary>Builds them and returns them, for the arranging to keep clear of.</summary>
    public static GameObject[] Build(Transform root)
    {
        var boxes = Group(root, "Moving Boxes", new Vector3(2.35f, 0, 2.3f), yaw: 15);
        var cardboard = Theme.Hex("#C99A62");
        Block(boxes, "Box Low", new Vector3(-0.35f, 0, -0.3f), new Vector3(0.7f, 0.5f, 0.6f), cardboard);
        Block(boxes, "Tape Low", new Vector3(-0.36f, 0.5f, -0.06f), new Vector3(0.72f, 0.005f, 0.12f), Theme.Hex("#E8D3AE"));
        Block(boxes, "Box High", new Vector3(-0.25f, 0.5f, -0.22f), new Vector3(0.48f, 0.38f, 0.44f), Color.Lerp(cardboard, Color.white, 0.12f));
        Block(boxes, "Tape High", new Vector3(-0.26f, 0.88f, -0.05f), new Vector3(0.5f, 0.005f, 0.1f), Theme.Hex("#E8D3AE"));
        Shadow(boxes, Vector3.Zero, new Vector2(1.05f, 0.95f));
        Obstacles.Fit(boxes.gameObject);

        var cushion = Group(root, "Floor Cushion", new Vector3(-0.9f, 0, 0.5f));
        Cylinder(cushion, "Cushion", Vector3.Zero, 0.62f, 0.16f, RoomPalette.Mustard);
        Cylinder(cushion, "Button", new Vector3(0, 0.16f, 0), 0.08f, 0.01f, RoomPalette.Coral);
        Shadow(cushion, Vector3.Zero, new Vector2(0.75f, 0.75f));
        Obstacles.Fit(cushion.gameObject);
        return new[] { boxes.gameObject, cushion.gameObject };
    }
}
