/*
 * Loads the main scene as MainScene.Build lays it out and checks the references between the
 * controller, its screen, the dialogs and the room's furniture. No frame is stepped, so everything
 * checked must be in place as soon as the scene has loaded.
 */
using Plumbrook.Tests.Core;
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

public class MainSceneGameTests
{
    [Fact]
    public void The_main_scene_wires_the_controller_to_its_screen_dialogs_and_the_room_and_lets_it_drive_the_kit()
    {
        using var kit = new KitHost(focused: false);
        SceneManager.RegisterScene(AppScenes.Main, MainScene.Build);
        SceneManager.LoadScene(AppScenes.Main);
        var game = GameManager.active!;
        var screen = game.gameCanvas!.GetComponent<GameScreen>()!;

        Assert.False(game.gameCanvas.activeSelf);
        Assert.NotEmpty(game.unlockables);
        Assert.All(game.unlockables, u => Assert.NotNull(u.furniture));
        Assert.NotNull(game.levelUp!.GetComponent<LevelUpDialog>());
        Assert.NotNull(game.progression!.GetComponent<ProgressionDialogV3>());
        // Controller and screen must share one dialog object: the screen opens it, and the
        // controller reacts when it closes.
        Assert.Same(game.progression, screen.progression);
        Assert.NotNull(game.payouts);
        Assert.Same(screen.payouts, game.payouts);
        Assert.NotNull(game.review);
        Assert.NotNull(screen.nextPiece!.GetComponent<ProgressionDialog2>());
        Assert.NotNull(screen.earnings!.GetComponent<ProgressionDialog>());
        // With no DefaultInitializer in the scene, starting the kit is left to the controller.
        Assert.Empty(EngineObject.FindObjectsOfType<DefaultInitializer>());
    }
}
