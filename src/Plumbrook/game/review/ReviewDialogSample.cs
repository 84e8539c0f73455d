/// <summary>The review dialog as it opens over the game screen of a player who can cash out.</summary>
internal static class ReviewDialogSample
{
    public static void Build()
    {
        ProgressionSamples.Controller(2.2m, unlocked: 6);
        var stage = ProgressionSamples.OverTheRoom("Review");
        GameScreenBuilder.Build(stage);
        ReviewDialogBuilder.Build(stage).Show();
    }
}
