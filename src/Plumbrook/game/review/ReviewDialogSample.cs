/// <summary>The review dialog as it opens over the game screen.</summary>
internal static class ReviewDialogSample
{
    public static void Build()
    {
        var stage = ScreenBrowser.Stage("Review");
        GameScreenBuilder.Build(stage);
        var dialog = ReviewDialogBuilder.Build(stage);
        dialog.Show();
    }
}
