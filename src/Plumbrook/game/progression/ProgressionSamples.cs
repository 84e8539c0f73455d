using System.Numerics;

/// <summary>
/// Sample data of the progression screens: a controller that only holds five pieces of furniture built from
/// simple shapes, whose pictures are rendered from them. The samples keep their preferences in a folder of
/// their own, so opening one never touches a player's progress.
/// </summary>
internal static class ProgressionSamples
{
    static readonly string SampleData = Path.Combine(Path.GetTempPath(), "plumbrook-samples");

    static readonly Color Wood = Theme.Hex("#B07A4F"), Fabric = Theme.Primary, Leaf = Theme.Hex("#4E9A52"),
        Clay = Theme.Accent, Lampshade = Theme.Hex("#F2D49B");

    /// <summary>A controller that does nothing by itself, with the total and the first pieces unlocked.</summary>
    public static GameManager Controller(decimal total, int unlocked)
    {
        Application.persistentDataPath = SampleData;
        PlayerPrefs.DeleteKey(GameManager.PrefsSpentDiamonds);
        GameManager.Total = total;
        var go = new GameObject("Sample Game");
        go.SetActive(false);
        var game = go.AddComponent<GameManager>();
        game.enabled = false;
        game.unlockables = Pieces();
        for (int i = 0; i < game.unlockables.Count; i++)
        {
            var key = Unlockable.PrefsUnlockedIds + game.unlockables[i].id;
            if (i < unlocked) PlayerPrefs.SetInt(key, 1);
            else PlayerPrefs.DeleteKey(key);
        }
        go.SetActive(true);
        return game;
    }

    static List<Unlockable> Pieces() => new()
    {
        Piece(0, 100, "Cosy armchair", "A soft seat by the window, for long evenings of play.",
            Part(Fabric, new Vector3(0, 0.25f, 0), new Vector3(1, 0.3f, 0.9f)),
            Part(Fabric, new Vector3(0, 0.65f, -0.38f), new Vector3(1, 0.6f, 0.16f)),
            Part(Fabric, new Vector3(-0.48f, 0.45f, 0), new Vector3(0.14f, 0.35f, 0.9f)),
            Part(Fabric, new Vector3(0.48f, 0.45f, 0), new Vector3(0.14f, 0.35f, 0.9f)),
            Part(Wood, new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.1f, 0.8f))),
        Piece(1, 250, "Potted plant", "Green leaves that make the room feel alive.",
            Part(Clay, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.5f), Mesh.Cylinder),
            Part(Leaf, new Vector3(0, 0.75f, 0), new Vector3(0.8f, 0.8f, 0.8f), Mesh.Sphere)),
        Piece(2, 600, "Reading lamp", "Warm light for the corner of the room.",
            Part(Wood, new Vector3(0, 0.03f, 0), new Vector3(0.4f, 0.06f, 0.4f), Mesh.Cylinder),
            Part(Wood, new Vector3(0, 0.7f, 0), new Vector3(0.06f, 1.3f, 0.06f), Mesh.Cylinder),
            Part(Lampshade, new Vector3(0, 1.45f, 0), new Vector3(0.5f, 0.4f, 0.5f), Mesh.Frustum(0.5f, 0.3f))),
        Piece(3, 1200, "Bookshelf", "Shelves full of stories and board games.",
            Part(Wood, new Vector3(0, 0.9f, 0), new Vector3(1.2f, 1.8f, 0.4f)),
            Part(Clay, new Vector3(-0.3f, 1.25f, 0.12f), new Vector3(0.4f, 0.3f, 0.2f)),
            Part(Fabric, new Vector3(0.25f, 0.65f, 0.12f), new Vector3(0.5f, 0.3f, 0.2f))),
        Piece(4, 2500, "Round rug", "A rug for the middle of the floor.",
            Part(Clay, new Vector3(0, 0.02f, 0), new Vector3(2, 0.04f, 2), Mesh.Cylinder),
            Part(Lampshade, new Vector3(0, 0.03f, 0), new Vector3(1.3f, 0.04f, 1.3f), Mesh.Cylinder)),
    };

    static Unlockable Piece(int index, int cost, string name, string description, params GameObject[] parts)
    {
        var furniture = new GameObject("Sample " + name);
        foreach (var part in parts) part.transform.SetParent(furniture.transform, false);
        furniture.SetActive(false);
        return new Unlockable { id = index, diamondCost = cost, name = name, description = description, furniture = furniture };
    }

    static GameObject Part(Color color, Vector3 centre, Vector3 size, Mesh? mesh = null)
    {
        var part = new GameObject("Part");
        part.transform.localPosition = centre;
        part.transform.localScale = size;
        part.AddComponent<MeshFilter>().mesh = mesh ?? Mesh.Box;
        part.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(color);
        return part;
    }
}
