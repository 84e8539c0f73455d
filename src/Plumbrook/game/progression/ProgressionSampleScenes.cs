using Velmora.Corvana;

/// <summary>The progression screens and dialogs over the game screen, each with the sample pieces.</summary>
internal static class ProgressionSampleScenes
{
    /// <summary>Just after the second piece was unlocked.</summary>
    public static void LevelUp()
    {
        var game = ProgressionSamples.Controller(0.36m, unlocked: 2);
        var stage = Stage();
        var dialog = LevelUpDialogBuilder.Build(stage);
        dialog.GetComponent<LevelUpDialog>()!.unlockable = game.unlockables[1];
        dialog.Show();
    }

    /// <summary>After a session that reached six pieces at once: one level-up presents them all.</summary>
    public static void LevelUpBatch()
    {
        var game = ProgressionSamples.Controller(2.0m, unlocked: 6);
        var dialog = LevelUpDialogBuilder.Build(Stage());
        dialog.GetComponent<LevelUpDialog>()!.Present(game.unlockables.Take(6).ToList());
        dialog.Show();
    }

    /// <summary>Earnings of 2.20: two of the five marks reached.</summary>
    public static void Earnings() => Open(2.2m, 6, EarningsDialogBuilder.Build);

    /// <summary>Enough diamonds for the next piece, so Buy can be used.</summary>
    public static void NextPiece() => Open(0.52m, 2, NextPieceDialogBuilder.Build);

    /// <summary>Three of the room's pieces unlocked.</summary>
    public static void AllPieces() => Open(0.62m, 3, ProgressionScreenBuilder.Build);

    static void Open(decimal total, int unlocked, Func<Transform, DialogBase> build)
    {
        ProgressionSamples.Controller(total, unlocked);
        build(Stage()).Show();
    }

    static RectTransform Stage()
    {
        var stage = ProgressionSamples.OverTheRoom("Progression");
        GameScreenBuilder.Build(stage);
        return stage;
    }
}
