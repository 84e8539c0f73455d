/// <summary>The room alone with every piece of furniture in, the character walking and talking; no unlock is recorded.</summary>
internal static class RoomSample
{
    public const string Message = "Look how cosy our room has become! Every piece came from playing games.";

    public static void Build()
    {
        var room = RoomBuilder.Build();
        foreach (var unlockable in room.unlockables) unlockable.furniture!.SetActive(true);
        var sample = new GameObject("Room Sample").AddComponent<RoomSampleDirector>();
        sample.room = room;
    }
}
