/// <summary>The game screen with a player who has earned 1.25 and no other screen built yet.</summary>
internal static class GameScreenSample
{
    public static void Build()
    {
        GameManager.Total = 1.25m;
        GameScreenBuilder.Build(ScreenBrowser.Stage("Game"));
    }
}
