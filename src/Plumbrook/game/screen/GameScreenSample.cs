/// <summary>
/// The game screen over the room of a player who has earned 0.21 and unlocked the first piece, with the house
/// game's own dialogs behind its buttons; the other screens are not built here.
/// </summary>
internal static class GameScreenSample
{
    public static void Build()
    {
        ProgressionSamples.Controller(0.21m, unlocked: 1);
        var stage = ProgressionSamples.OverTheRoom("Game");
        var screen = GameScreenBuilder.Build(stage);
        screen.progression = ProgressionScreenBuilder.Build(stage);
        screen.nextPiece = NextPieceDialogBuilder.Build(stage);
        screen.earnings = EarningsDialogBuilder.Build(stage);
    }
}
