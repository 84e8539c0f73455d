using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>
/// From the room after onboarding, every screen and dialog the game screen opens, reached by taps as a player would,
/// and left again with the back key, and for a full screen also with its own back button.
/// </summary>
public class MainSceneNavigationTests
{
    /// <summary>What a player taps in the room to reach the part, and the part itself.</summary>
    public sealed record Way(string name, bool fullScreen, Func<GameScreen, Component?[]> taps, Func<GameScreen, DialogBase?> part)
    {
        /// <summary>Seconds the part holds the player before it lets go (a pitch's countdown).</summary>
        public float holdsFor { get; init; }

        /// <summary>The part's visible way out; a full screen's header has its back button.</summary>
        public Func<DialogBase, Transform?> backButton { get; init; } = d => d.gameObject.GetComponentsInChildren<Button>(includeInactive: false)
            .FirstOrDefault(b => b.gameObject.name == "Back Button")?.transform;

        public override string ToString() => name;
    }

    static readonly Way[] ways =
    [
        new("Play & earn", true, s => [s.playButton], s => s.offerwall),
        new("Cash out", true, s => [s.cashOutButton], s => s.payouts),
        new("My games", true, s => [s.myGamesButton], s => s.usageWallet),
        new("Featured", true, s => [s.featuredButton], s => s.appRecommendation)
        {
            holdsFor = 10, backButton = d => d.gameObject.GetComponent<AppRecommendationDialog>()!.CloseButton?.transform,
        },
        new("the diamond counter", true, s => [s.diamonds], s => s.progression),
        new("the next-piece bar", false, s => [s.nextPieceButton], s => s.nextPiece),
        new("menu, Rate us", false, s => [s.menuButton, s.rateButton], s => s.rating),
        new("menu, Earnings", false, s => [s.menuButton, s.earningsButton], s => s.earnings),
        new("menu, Sound", false, s => [s.menuButton, s.soundButton], s => s.soundSettings),
        new("menu, Payout history", true, s => [s.menuButton, s.historyButton], s => s.payoutHistory),
    ];

    public static TheoryData<Way, bool> Cases()
    {
        var data = new TheoryData<Way, bool>();
        foreach (var way in ways)
        {
            data.Add(way, true);
            if (way.fullScreen) data.Add(way, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_part_the_room_opens_leads_back_to_the_room_with_nothing_open(Way way, bool withBackKey)
    {
        using var scene = new RoomScene();
        scene.Onboard();
        var screen = scene.screen;
        var part = way.part(screen);
        Assert.True(part != null, way.name + " opens nothing: its screen is not set in the scene");

        foreach (var control in way.taps(screen))
        {
            Assert.NotNull(control);
            Assert.True(OnScreen.Visible(RoomScene.PathOf(control!.transform)), $"{control.name} is not on screen to tap");
            scene.kit.host.Tap(control.GetComponent<RectTransform>()!.screenRect.center);
            scene.kit.StepFrames(2);
        }
        scene.StepUntil(() => part!.gameObject.activeInHierarchy, way.name + " to open");
        scene.kit.host.StepSeconds(Theme.DialogTapGuardSeconds + way.holdsFor);
        Assert.True(DialogBase.activeDialogs > 0, $"{way.name} is open but counts no open dialog ({DialogBase.activeDialogs})");

        if (withBackKey) scene.kit.host.PressKey(KeyCode.Escape);
        else
        {
            var back = way.backButton(part!);
            Assert.True(back != null && OnScreen.Visible(RoomScene.PathOf(back)), way.name + " shows no back button");
            scene.kit.host.Tap(back!.GetComponent<RectTransform>()!.screenRect.center);
        }
        scene.StepUntil(() => !part!.gameObject.activeInHierarchy && DialogBase.activeDialogs == 0, "the room again after " + way.name);
        scene.kit.StepFrames(5);
        Assert.Equal(0, DialogBase.activeDialogs);
        Assert.True(screen.gameObject.activeInHierarchy);
        Assert.False(screen.menu!.activeSelf);
        Assert.True(OnScreen.Visible("Game Screen/Bottom Bar"), "the room's bottom bar is not on screen");
    }
}
