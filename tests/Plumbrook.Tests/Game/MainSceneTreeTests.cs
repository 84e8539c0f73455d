using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Game;

/// <summary>The real main scene as it wakes: what lies on the kit's canvas, in which order, and what the kit found there.</summary>
public class MainSceneTreeTests
{
    [Fact]
    public void The_kits_canvas_holds_each_screen_and_dialog_once_with_every_dialog_above_every_full_screen()
    {
        using var scene = new RoomScene();
        var kit = Corvana.Get()!;
        var game = GameManager.active!;
        var screen = scene.screen;
        var canvas = kit.UiMainCanvas!.transform;

        var fullScreens = new (string what, Component? part)[]
        {
            ("offerwall", screen.offerwall), ("payout screen", screen.payouts), ("usage wallet", screen.usageWallet),
            ("app recommendation", screen.appRecommendation), ("progression", screen.progression),
        };
        var dialogs = new (string what, Component? part)[]
        {
            ("next piece", screen.nextPiece), ("earnings", screen.earnings), ("level-up", game.levelUp), ("review", game.review),
            ("terms", kit.OnboardingDialogs[0]), ("usage access", kit.OnboardingDialogs[1]),
            ("welcome bonus", kit.OnboardingDialogs[2]), ("character", kit.OnboardingDialogs[3]),
            ("generic error", kit.GeneralError?.transform), ("fatal error", kit.FatalError?.transform), ("rating", screen.rating),
            ("force update", EngineObject.FindObjectsOfType<ForceUpdateDialog>(includeInactive: true).SingleOrDefault()),
        };
        Assert.All(fullScreens.Concat(dialogs), p => Assert.True(p.part != null, p.what + " is not in the scene"));
        Assert.Equal(4, kit.OnboardingDialogs.Length);
        Assert.IsType<TermsOfServiceDialog>(kit.OnboardingDialogs[0]);
        Assert.IsType<UsagePermissionDialog>(kit.OnboardingDialogs[1]);
        Assert.IsAssignableFrom<WelcomeBonusDialog>(kit.OnboardingDialogs[2]);
        Assert.IsType<CharacterSelection>(kit.OnboardingDialogs[3]);

        // Each part sits in its own child of the canvas, and no child of that name is there twice.
        var slots = fullScreens.Concat(dialogs).Select(p => (p.what, slot: SlotOf(p.part!.transform, canvas))).ToList();
        Assert.All(slots, s => Assert.True(s.slot != null, s.what + " is not under the kit's canvas"));
        Assert.Equal(slots.Count, slots.Select(s => s.slot).Distinct().Count());
        var names = Enumerable.Range(0, canvas.childCount).Select(i => canvas.GetChild(i).gameObject.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Nor is any of them built a second time elsewhere in the scene.
        foreach (var (what, part) in fullScreens.Concat(dialogs))
            if (OwnType(part!) is { } type)
                Assert.True(EngineObject.FindObjectsOfType<DialogBase>(includeInactive: true).Count(d => d.GetType() == type) == 1,
                    $"{what} ({type.Name}) is in the scene more than once");

        // Later siblings draw on top: the game screen under all, every dialog over every full screen.
        Assert.Equal(0, screen.transform.GetSiblingIndex());
        int lastScreen = slots.Take(fullScreens.Length).Max(s => s.slot!.GetSiblingIndex());
        int firstDialog = slots.Skip(fullScreens.Length).Min(s => s.slot!.GetSiblingIndex());
        Assert.True(lastScreen < firstDialog, $"a dialog lies under a full screen: {string.Join(", ", names)}");
        // The same for the parts the game does not open itself (the cash-out's own screens and dialogs).
        var kinds = names.Select((_, i) => Kind(canvas.GetChild(i))).ToList();
        Assert.True(kinds.LastIndexOf("screen") < kinds.IndexOf("dialog"),
            "a full screen over a dialog: " + string.Join(", ", names.Select((n, i) => $"{n} ({kinds[i]})")));

        // The kit found its screens by looking through its own objects as it woke.
        Assert.Same(screen.payouts, kit.PayoutScreen);
        Assert.Same(screen.offerwall, kit.Offerwall);
    }

    /// <summary>The child of the canvas that holds the part, or null when it lies elsewhere.</summary>
    static Transform? SlotOf(Transform part, Transform canvas)
    {
        for (var t = part; t != null; t = t.parent)
            if (t.parent == canvas) return t;
        return null;
    }

    /// <summary>The part's own kind of dialog, when it has one beyond the plain base.</summary>
    static Type? OwnType(Component part) => part.gameObject.GetComponents<DialogBase>()
        .Select(d => d.GetType()).FirstOrDefault(t => t != typeof(DialogBase));

    /// <summary>A dialog fades in over what is there; a full screen is a panel of the kit without that.</summary>
    static string Kind(Transform child) =>
        child.gameObject.GetComponent<DialogBase>() == null ? "other"
        : child.gameObject.GetComponent<DialogAppear>() != null ? "dialog" : "screen";
}
