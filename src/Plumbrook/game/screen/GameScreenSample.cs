/// <summary>
/// The game screen of a player who has earned 0.175 and unlocked the first piece, with the house game's own
/// dialogs behind its buttons; the other screens are not built here.
/// </summary>
internal static class GameScreenSample
{
    public static void Build()
    {
        ProgressionSamples.Controller(0.175m, unlocked: 1);
        var stage = ScreenBrowser.Stage("Game");
        var screen = GameScreenBuilder.Build(stage);
        screen.progression = ProgressionScreenBuilder.Build(stage);
        screen.nextPiece = NextPieceDialogBuilder.Build(stage);
        screen.earnings = EarningsDialogBuilder.Build(stage);
    }
}
