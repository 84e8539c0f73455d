/*
 * Follows one wallet credit from the service through the kit to the stored total, the unlocked
 * furniture and the level-up dialog. The services are shared through the class fixture, while the
 * kit's host is new for each test. Progress and the active balloon are static, so they are cleared
 * both before and after a test.
 */
using Plumbrook.Tests.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The house game on the real services: money credited while the app is away turns into furniture.</summary>
public sealed class ProgressOnServicesTests : IClassFixture<LiveServices>, IDisposable
{
    readonly LiveServices services;
    readonly BackendHost backend = new();

    public ProgressOnServicesTests(LiveServices services)
    {
        this.services = services;
        GameManager.ForgetProcessState();
        SpeechBalloon.active = null;
    }

    public void Dispose()
    {
        GameManager.ForgetProcessState();
        SpeechBalloon.active = null;
        backend.Dispose();
    }

    [Fact]
    public async Task A_credit_seen_on_return_raises_the_total_and_unlocks_the_first_piece_with_its_level_up()
    {
        var player = backend.StartKit(PlayerBase.Create<DefaultPlayer>(), services.BaseUrl, LiveServices.ClientToken);
        var room = RoomBuilder.Build();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var levelUp = LevelUpDialogBuilder.Build(canvas.transform);
        var go = new GameObject("GameManager");
        // Kept inactive while its fields are set, so the controller wakes with the dialog and the
        // pieces already in place.
        go.SetActive(false);
        var game = go.AddComponent<GameManager>();
        game.levelUp = levelUp;
        game.unlockables = room.unlockables;
        go.SetActive(true);
        var first = room.unlockables[0];
        // The credit of 0.20 makes 200 diamonds, which must pay for the first piece but not the
        // second.
        Assert.True(first.diamondCost <= 200 && room.unlockables[1].diamondCost > 200, "the room's first costs changed");

        // The player plays a partner game: the app is away while the vendor credits the wallet.
        backend.host.SetFocus(false);
        // A frame passes without focus before the credit, so the return is a real change of focus.
        backend.host.Step();
        await services.CreditAsync(player.Uuid, 0.20m);
        backend.host.SetFocus(true);
        backend.StepUntil(() => levelUp.gameObject.activeSelf, "the level-up dialog");

        Assert.Equal(0.20m, GameManager.Total);
        Assert.Equal(200, GameManager.Diamonds);
        // The stored text drops the trailing zero of 0.20.
        Assert.Equal("0.2", PlayerPrefs.GetString(GameManager.PrefsTotal));
        Assert.True(first.isUnlocked);
        Assert.False(room.unlockables[1].isUnlocked);
        Assert.True(first.furniture!.activeSelf);
        var dialog = levelUp.GetComponent<LevelUpDialog>()!;
        Assert.Equal(first.name, dialog.title!.text);
        var picture = dialog.image!.sprite!;
        Assert.Equal((256, 256), (picture.texture.width, picture.texture.height));
    }
}
