using System.Collections;

/// <summary>
/// The room being arranged, every piece in: the coffee table held over free floor (its ghost fits) or over the
/// sofa (its ghost does not).
/// </summary>
internal static class ArrangeSamples
{
    /// <summary>
    /// Every piece in the room and arranging open; unlike the other samples the layout is kept in the data
    /// directory, as the game keeps it, and nothing else is recorded.
    /// </summary>
    public static void Room()
    {
        var room = RoomBuilder.Build();
        foreach (var unlockable in room.unlockables) unlockable.furniture!.SetActive(true);
        var screen = GameScreenBuilder.Build(ProgressionSamples.OverTheRoom("Arrange"), room.arranger);
        screen.gameObject.AddComponent<ArrangeSampleDirector>().screen = screen;
    }

    public static void Fits() => Build(new Vector3(0.2f, 0, 1.3f));

    public static void Blocked() => Build(new Vector3(0.95f, 0, -1.95f));

    static void Build(Vector3 holdOver)
    {
        ProgressionSamples.Controller(10m, unlocked: 12);
        var arranger = EngineObject.FindObjectsOfType<RoomArranger>().Single();
        arranger.layout!.Reset();
        var screen = GameScreenBuilder.Build(ProgressionSamples.OverTheRoom("Arrange"), arranger);
        var director = screen.gameObject.AddComponent<ArrangeSampleDirector>();
        (director.screen, director.arranger, director.holdOver) = (screen, arranger, holdOver);
    }
}

/// <summary>Opens arranging from the menu and, given an arranger, holds the coffee table where the sample wants it, as a drag would.</summary>
internal class ArrangeSampleDirector : Behaviour
{
    public GameScreen? screen;
    public RoomArranger? arranger;
    public Vector3 holdOver;

    protected internal override void Start() => StartCoroutine(HoldTheTable());

    IEnumerator HoldTheTable()
    {
        yield return null; // the camera frames the room in its first update
        screen!.arrangeButton!.onClick.Invoke();
        if (arranger == null) yield break;
        var table = arranger!.layout!.pieces.Single(p => p.unlockable.name == "Coffee Table");
        var view = arranger.view!;
        Vector2 ScreenPoint(Vector3 world)
        {
            var p = view.WorldToScreenPoint(world);
            return new Vector2(p.X, view.pixelHeight - p.Y);
        }
        var top = table.BoxAt(table.placement);
        arranger.PickUp(ScreenPoint(top.center with { Y = top.max.Y }));
        arranger.Drag(ScreenPoint(holdOver + new Vector3(0, top.max.Y, 0)));
    }
}
