using static RoomParts;

/// <summary>
/// The two character models, made of shapes and kept as templates by name. Each has the parts its walk
/// animation moves: legs and arms hang from pivots at the hips and shoulders, and the body rides above the legs.
/// The face looks along −Z, the way the navigation agent turns the character.
/// </summary>
public static class CharacterModels
{
    public const string Male = "Character Male", Female = "Character Female";

    /// <summary>The models are drawn at 1.35 units and shown larger, so the character reads well among the furniture.</summary>
    public const float Scale = 1.3f;

    /// <summary>Where the balloon's tail points: just above the head.</summary>
    public const float BalloonHeight = 1.35f * Scale + 0.1f;

    public static void Register()
    {
        Resources.Register(Male, () => Build(Male, RoomPalette.Teal, RoomPalette.Navy, Theme.Hex("#5A3A24"), female: false));
        Resources.Register(Female, () => Build(Female, RoomPalette.Coral, Theme.Hex("#6B4C7A"), Theme.Hex("#9A4A2A"), female: true));
    }

    static GameObject Build(string name, Color shirt, Color trousers, Color hair, bool female)
    {
        var model = Group(null, name, Vector3.Zero);
        model.localScale = new Vector3(Scale, Scale, Scale);
        model.gameObject.AddComponent<Animator>().animation = new CharacterMotion();
        Shadow(model, Vector3.Zero, new Vector2(0.55f, 0.45f), 0.24f);
        Leg(model, "LegL", -0.09f, trousers);
        Leg(model, "LegR", 0.09f, trousers);

        var body = Group(model, CharacterMotion.BodyPart, new Vector3(0, 0.5f, 0));
        if (female) Shape(body, "Skirt", Mesh.Frustum(0.5f, 0.36f), new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.22f, 0.4f), trousers);
        Box(body, "Torso", new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.4f, 0.24f), shirt);
        Box(body, "Collar", new Vector3(0, 0.39f, -0.02f), new Vector3(0.2f, 0.04f, 0.18f), RoomPalette.Cream);
        Arm(body, "ArmL", -0.235f, shirt);
        Arm(body, "ArmR", 0.235f, shirt);
        Head(body, hair, female);
        return model.gameObject;
    }

    static void Leg(Transform model, string name, float x, Color trousers)
    {
        var hip = Group(model, name, new Vector3(x, 0.5f, 0));
        Box(hip, "Thigh", new Vector3(0, -0.22f, 0), new Vector3(0.13f, 0.44f, 0.14f), trousers);
        Box(hip, "Shoe", new Vector3(0, -0.47f, -0.03f), new Vector3(0.14f, 0.07f, 0.2f), RoomPalette.Ink);
    }

    static void Arm(Transform body, string name, float x, Color shirt)
    {
        var shoulder = Group(body, name, new Vector3(x, 0.36f, 0));
        Box(shoulder, "Sleeve", new Vector3(0, -0.08f, 0), new Vector3(0.11f, 0.17f, 0.12f), shirt);
        Box(shoulder, "Forearm", new Vector3(0, -0.23f, 0), new Vector3(0.09f, 0.15f, 0.1f), RoomPalette.Skin);
        Ball(shoulder, "Hand", new Vector3(0, -0.33f, 0), new Vector3(0.1f, 0.1f, 0.1f), RoomPalette.Skin);
    }

    static void Head(Transform body, Color hair, bool female)
    {
        var head = Group(body, "Head", new Vector3(0, 0.62f, 0));
        Ball(head, "Face", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.38f), RoomPalette.Skin);
        Ball(head, "Eye Left", new Vector3(-0.075f, 0.01f, -0.18f), new Vector3(0.05f, 0.06f, 0.03f), RoomPalette.Ink);
        Ball(head, "Eye Right", new Vector3(0.075f, 0.01f, -0.18f), new Vector3(0.05f, 0.06f, 0.03f), RoomPalette.Ink);
        Ball(head, "Cheek Left", new Vector3(-0.12f, -0.06f, -0.15f), new Vector3(0.06f, 0.035f, 0.02f), RoomPalette.CoralSoft);
        Ball(head, "Cheek Right", new Vector3(0.12f, -0.06f, -0.15f), new Vector3(0.06f, 0.035f, 0.02f), RoomPalette.CoralSoft);
        Ball(head, "Hair", new Vector3(0, 0.07f, 0.03f), new Vector3(0.43f, 0.34f, 0.41f), hair);
        if (female)
        {
            Ball(head, "Bun", new Vector3(0, 0.2f, 0.14f), new Vector3(0.2f, 0.2f, 0.2f), hair);
            Box(head, "Hair Back", new Vector3(0, -0.1f, 0.14f), new Vector3(0.38f, 0.34f, 0.12f), hair);
            Box(head, "Hair Band", new Vector3(0, 0.17f, -0.03f), new Vector3(0.4f, 0.04f, 0.3f), RoomPalette.Mustard);
        }
        else
        {
            // A cap with its peak over the face.
            Ball(head, "Cap", new Vector3(0, 0.12f, 0.01f), new Vector3(0.42f, 0.24f, 0.42f), RoomPalette.Mustard);
            Box(head, "Peak", new Vector3(0, 0.1f, -0.2f), new Vector3(0.3f, 0.03f, 0.16f), RoomPalette.Mustard).Tilt(-8);
        }
    }
}
