/// <summary>
/// Sample data of the house game's screens: the room with its furniture, and a controller that only holds the
/// room's pieces, with a total and the first pieces unlocked. The samples keep their preferences in a folder of
/// their own, so opening one never touches a player's progress.
/// </summary>
internal static class ProgressionSamples
{
    static readonly string SampleData = Path.Combine(Path.GetTempPath(), "plumbrook-samples");

    /// <summary>The room, and a controller that does nothing by itself, with the total and pieces given.</summary>
    public static GameManager Controller(decimal total, int unlocked)
    {
        Application.persistentDataPath = SampleData;
        PlayerPrefs.DeleteKey(GameManager.PrefsSpentDiamonds);
        GameManager.Total = total;
        var room = RoomBuilder.Build();
        for (int i = 0; i < room.unlockables.Count; i++)
        {
            var piece = room.unlockables[i];
            var key = Unlockable.PrefsUnlockedIds + piece.id;
            if (i < unlocked) PlayerPrefs.SetInt(key, 1);
            else PlayerPrefs.DeleteKey(key);
            piece.furniture!.SetActive(i < unlocked);
        }
        var go = new GameObject("Sample Game");
        go.SetActive(false);
        var game = go.AddComponent<GameManager>();
        game.enabled = false;
        game.unlockables = room.unlockables;
        go.SetActive(true);
        return game;
    }

    /// <summary>The browser's stage without its paper, so the room shows through.</summary>
    public static RectTransform OverTheRoom(string name)
    {
        var stage = ScreenBrowser.Stage(name);
        stage.parent!.Find("Background")!.gameObject.SetActive(false);
        return stage;
    }
}
