using static RoomParts;

/// <summary>
/// Lays out the house game's room like an editor scene: a camera looking down at an angle, one light, the
/// floor with its navigation mesh, two walls with a window and a door, the base pieces, a slot for every
/// unlockable piece of furniture, the points the character walks between, the character and its balloon.
/// The floor runs from −3 to 3 on X and Z; the walls stand on its far edges, at X = −3 and Z = −3.
/// </summary>
public static class RoomBuilder
{
    public const float HalfSize = 3f, WallHeight = 2.8f, WallThickness = 0.12f;

    /// <summary>Builds the room with every piece of furniture switched off; the balloon draws under the app's canvases.</summary>
    public static Room Build()
    {
        var root = Group(null, "Room", Vector3.Zero);
        var camera = RoomView.Build(root);
        Floor(root);
        Walls(root);
        var window = RoomOpenings.Window(root);
        var door = RoomOpenings.Door(root);
        var basePieces = BasePieces.Build(root);
        var furniture = Group(root, "Furniture", Vector3.Zero);
        var unlockables = FurnitureCatalog.Build(furniture);
        BatchStillParts(root, furniture);
        var arranger = Arranger(root, new RoomLayout(unlockables, BuiltIn(window, door, basePieces)));
        Points(root);
        var character = CharacterBuilder.Build(root);
        var balloon = SpeechBalloonBuilder.Build(root);
        return new Room(root.gameObject, camera, unlockables, character, balloon, arranger);
    }

    /// <summary>What furniture keeps clear of: the window and the door on their walls, the base pieces on the floor.</summary>
    static IEnumerable<(RoomSurface, Bounds)> BuiltIn(Transform window, Transform door, GameObject[] basePieces)
    {
        yield return (RoomSurface.RightWall, WorldBox(window.gameObject));
        yield return (RoomSurface.LeftWall, WorldBox(door.gameObject));
        foreach (var piece in basePieces) yield return (RoomSurface.Floor, WorldBox(piece));
    }

    static Bounds WorldBox(GameObject piece) => Footprint.Local(piece).Transformed(piece.transform.localToWorldMatrix);

    static RoomArranger Arranger(Transform root, RoomLayout layout)
    {
        var go = Group(root, "Arranger", Vector3.Zero).gameObject;
        go.SetActive(false);
        var arranger = go.AddComponent<RoomArranger>();
        arranger.layout = layout;
        arranger.view = root.GetComponentInChildren<Camera>();
        var ghost = Box(go.transform, "Ghost", Vector3.Zero, Vector3.One, RoomArranger.FitsColor);
        ghost.sharedMaterial = Material.Unlit(RoomArranger.FitsColor);
        arranger.ghost = ghost;
        go.SetActive(true);
        return arranger;
    }

    /// <summary>Everything built so far stands still, so each piece draws as one batch instead of a draw per shape.</summary>
    static void BatchStillParts(Transform root, Transform furniture)
    {
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i) is { } part && part != furniture && part.gameObject.GetComponent<Camera>() == null)
                part.gameObject.AddComponent<StaticBatch>();
        for (int i = 0; i < furniture.childCount; i++) furniture.GetChild(i).gameObject.AddComponent<StaticBatch>();
    }

    static void Floor(Transform root)
    {
        var floor = Group(root, "Floor", Vector3.Zero);
        const float planks = 10, plank = 2 * HalfSize / planks;
        for (int i = 0; i < planks; i++)
        {
            float x = -HalfSize + (i + 0.5f) * plank;
            var tone = i % 2 == 0 ? RoomPalette.Floor : Color.Lerp(RoomPalette.Floor, RoomPalette.FloorSeam, 0.35f);
            Box(floor, "Plank " + i, new Vector3(x, -0.05f, 0), new Vector3(plank - 0.015f, 0.1f, 2 * HalfSize), tone);
        }
        Box(floor, "Seams", new Vector3(0, -0.06f, 0), new Vector3(2 * HalfSize, 0.1f, 2 * HalfSize), RoomPalette.FloorSeam);
        var surface = floor.gameObject.AddComponent<NavMeshSurface>();
        surface.size = new Vector2(2 * HalfSize, 2 * HalfSize);
        surface.cellSize = 0.1f;
        surface.agentRadius = 0.22f;
    }

    static void Walls(Transform root)
    {
        var walls = Group(root, "Walls", Vector3.Zero);
        float t = WallThickness, h = WallHeight, s = 2 * HalfSize;
        Block(walls, "Left Wall", new Vector3(-HalfSize - t, 0, -HalfSize - t), new Vector3(t, h, s + t), RoomPalette.WallLeft);
        Block(walls, "Right Wall", new Vector3(-HalfSize, 0, -HalfSize - t), new Vector3(s, h, t), RoomPalette.WallRight);
        Block(walls, "Left Skirting", new Vector3(-HalfSize, 0, -HalfSize), new Vector3(0.04f, 0.12f, s), RoomPalette.Skirting);
        Block(walls, "Right Skirting", new Vector3(-HalfSize, 0, -HalfSize), new Vector3(s, 0.12f, 0.04f), RoomPalette.Skirting);
        // A band along the top of the walls, so the room reads as a box cut open rather than two flat cards.
        Block(walls, "Left Cap", new Vector3(-HalfSize - t, h, -HalfSize - t), new Vector3(t, 0.04f, s + t), RoomPalette.Skirting);
        Block(walls, "Right Cap", new Vector3(-HalfSize, h, -HalfSize - t), new Vector3(s, 0.04f, t), RoomPalette.Skirting);
    }

    /// <summary>The spawn point and the patrol points, on floor that stays free when every piece is in.</summary>
    static void Points(Transform root)
    {
        var points = Group(root, "Points", Vector3.Zero);
        Group(points, "Spawn Point", new Vector3(0.2f, 0, 0.1f)).gameObject.tag = CharacterActor.SpawnPointTag;
        Vector3[] patrol = { new(-1.1f, 0, -0.4f), new(2.1f, 0, -1.2f), new(0.3f, 0, 2.2f), new(-1.2f, 0, 2.25f) };
        for (int i = 0; i < patrol.Length; i++)
            Group(points, "Patrol Point " + i, patrol[i]).gameObject.tag = CharacterAI.PatrolPointTag;
    }
}
