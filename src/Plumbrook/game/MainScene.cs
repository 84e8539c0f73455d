using Velmora.Backend;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook;

/// <summary>The main scene, laid out in code the way an editor scene would be.</summary>
public static class MainScene
{
    /// <summary>Starts on workers what the scene's build and wake would otherwise make on the main thread.</summary>
    public static void PrepareInBackground()
    {
        var shipped = EnvironmentConfigFile.PreloadShipped();
        SoundSynth.MakeInBackground();
        // The money texts the build lays out: the kit's tools ready their e-mail patterns and the cultures' formats once.
        Task.Run(static () => Tools.FormatCurrency(0m));
        shipped.ContinueWith(static read => ServiceConnections.Prepare(Application.isDebugBuild ? read.Result.Sandbox : read.Result.Production),
            TaskScheduler.Default);
    }

    public static void Build()
    {
        CorvanaResources.Register();
        var environments = EnvironmentConfigFile.TakeShipped();

        var root = new GameObject("Plumbrook");
        var kit = root.AddComponent<Corvana>();
        kit.SandboxConfig = environments.Sandbox;
        kit.ProductionConfig = environments.Production;

        // The kit's screens and dialogs go under this canvas; the loading overlay is made last in it.
        var canvas = new GameObject("Main Canvas");
        canvas.transform.SetParent(root.transform, false);
        canvas.AddComponent<Canvas>();
        kit.UiMainCanvas = canvas;

        // The room is drawn under every canvas; its furniture waits switched off until unlocked.
        var room = RoomBuilder.Build();

        // The house game's screen lies under every other screen and dialog of the kit's canvas.
        var gameScreen = GameScreenBuilder.Build(canvas.transform, room.arranger);
        gameScreen.gameObject.SetActive(false);
        // The game's controller wakes once its fields are set, at the end of the scene.
        var controller = new GameObject("GameManager");
        controller.SetActive(false);
        var game = controller.AddComponent<GameManager>();
        game.gameCanvas = gameScreen.gameObject;
        game.unlockables = room.unlockables;

        // The list of every piece is the progression the controller knows; the other two open from the screen.
        game.progression = gameScreen.progression = ProgressionScreenBuilder.Build(canvas.transform);
        // The earning screens go before the payout screen, whose own dialogs follow it and must draw over them.
        gameScreen.offerwall = OfferwallScreenBuilder.Build(canvas.transform);
        gameScreen.usageWallet = UsageWalletBuilder.Build(canvas.transform);
        gameScreen.usageWallet.GetComponent<UsageWallet>()!.claims = ClaimsScreenBuilder.Build(canvas.transform);
        gameScreen.appRecommendation = AppRecommendationBuilder.Build(canvas.transform);
        // Cash-out: the payout screen with its dialogs, the face check and the history. RateUs stays unset: a
        // successful payout starts the store review already, and the player would be asked twice.
        gameScreen.payouts = PayoutScreenBuilder.Build(canvas.transform).GetComponent<DialogBase>();
        CoinDisplayBuilder.Build(gameScreen.coinDisplaySlot!);
        gameScreen.payoutHistory = gameScreen.payouts!.GetComponent<PayoutScreen>()?.HistoryScreen;
        // The character speaks when the payout screen closes.
        game.payouts = gameScreen.payouts;

        // Dialogs of the house game, above the full screens.
        gameScreen.nextPiece = NextPieceDialogBuilder.Build(canvas.transform);
        gameScreen.earnings = EarningsDialogBuilder.Build(canvas.transform);
        gameScreen.soundSettings = SoundSettingsBuilder.Build(canvas.transform);
        game.levelUp = LevelUpDialogBuilder.Build(canvas.transform);
        game.review = ReviewDialogBuilder.Build(canvas.transform);
        MissingCoinsSheetBuilder.Build(canvas.transform);

        Sounds(gameScreen.gameObject, room.arranger);

        // The balance is polled by the wallet manager, which the kit's wallet step starts.
        new GameObject("WalletManager").AddComponent<WalletManager>();
        // The player's claims are asked after every start-up; a decided one that waited is announced.
        new GameObject("Claims").AddComponent<ClaimWatch>();

        // Dialogs come after every screen, so they draw on top of them.
        gameScreen.rating = KitDialogs.Build(kit, canvas.transform);

        controller.SetActive(true);
    }

    static void Sounds(GameObject gameScreen, RoomArranger arranger)
    {
        var go = new GameObject("Sounds");
        go.SetActive(false);
        var sounds = go.AddComponent<GameSounds>();
        sounds.effects = new GameObject("Effects").AddComponent<AudioSource>();
        sounds.roomLoop = new GameObject("Room Loop").AddComponent<AudioSource>();
        sounds.effects.transform.SetParent(go.transform, false);
        sounds.roomLoop.transform.SetParent(go.transform, false);
        sounds.room = gameScreen;
        sounds.arranger = arranger;
        go.SetActive(true);
    }
}
