/*
 * Follows the onboarding chain: ShowOnboarding asks the dialogs in array order, shows the first
 * whose condition holds, and closing that one runs the search again from the front until none is
 * left. The constructor subscribes to the static onboarding events and Dispose unsubscribes, with
 * every event written to one list, so a test compares the whole sequence at once. KitWith builds
 * the usual scene; two tests build their own for a broken dialog and for focus changes.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class OnboardingTests : IDisposable
{
    readonly List<string> chain = new();
    /// <summary>
    /// Kept as fields because Dispose must remove the same delegate instances; the events are
    /// static and would otherwise go on calling handlers of finished tests.
    /// </summary>
    readonly Action onStart, onEnd;
    readonly Action<OnboardingDialog> onShown;

    public OnboardingTests()
    {
        onStart = () => chain.Add("start");
        onEnd = () => chain.Add("end");
        onShown = d => chain.Add("shown " + d.gameObject.name);
        Events.Onboarding.onStart += onStart;
        Events.Onboarding.onEnd += onEnd;
        Events.Onboarding.onDialogShown += onShown;
    }

    public void Dispose()
    {
        Events.Onboarding.onStart -= onStart;
        Events.Onboarding.onEnd -= onEnd;
        Events.Onboarding.onDialogShown -= onShown;
    }

    /// <summary>
    /// Creates the dialogs in the order given, which is also the order in which the chain asks
    /// them, and runs Init so that a player exists. The returned array has the same indexes as the
    /// arguments.
    /// </summary>
    static TestOnboardingDialog[] KitWith(params (string name, bool show)[] dialogs)
    {
        var created = new List<TestOnboardingDialog>();
        KitScene.AddKit(KitScene.Sandbox(), setup: kit =>
        {
            foreach (var (name, show) in dialogs) created.Add(TestOnboardingDialog.Create(name, show, kit.transform));
            kit.OnboardingDialogs = created.ToArray<OnboardingDialog?>();
        });
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });
        return created.ToArray();
    }

    static DialogBase Base(TestOnboardingDialog dialog) => dialog.GetComponent<DialogBase>()!;

    [Fact]
    public void OnlyTheDialogWhoseConditionHoldsIsShownAndClosingItEndsTheChain()
    {
        using var kit = new KitHost();
        var d = KitWith(("terms", false), ("permission", true), ("bonus", true));
        Corvana.ShowOnboarding();
        Assert.Equal(new[] { "start", "shown permission" }, chain);
        Assert.True(d[1].gameObject.activeSelf);
        // The first is asked and declines, the second is asked and shown, and the third is not
        // asked because the search stops at the first match.
        Assert.Equal((1, 1, 0), (d[0].asked, d[1].asked, d[2].asked));

        // Closing asks the conditions again, so both must be off first; otherwise permission or
        // bonus would be shown in place of the end.
        d[1].show = false;
        d[2].show = false;
        Base(d[1]).Close();
        Assert.Equal(new[] { "start", "shown permission", "end" }, chain);
        Assert.False(d[1].gameObject.activeSelf);
    }

    [Fact]
    public void WithNothingToShowTheChainEndsAtOnce()
    {
        using var kit = new KitHost();
        KitWith(("terms", false), ("bonus", false));
        Corvana.ShowOnboarding();
        Assert.Equal(new[] { "start", "end" }, chain);
    }

    [Fact]
    public void ADialogShownAgainIsRegisteredOnceAndAnEarlierOneThatNowHoldsComesFirst()
    {
        using var kit = new KitHost();
        var d = KitWith(("terms", false), ("permission", true));
        Corvana.ShowOnboarding();
        Base(d[1]).Close(); // its condition still holds: shown again at once
        // No second "start": going on after a close belongs to the same chain.
        Assert.Equal(new[] { "start", "shown permission", "shown permission" }, chain);
        Assert.True(d[1].gameObject.activeSelf);
        // The game stays paused because the dialog is open again.
        Assert.True(Corvana.Player!.GamePlayPaused);

        // Registered twice, the chain would run twice on this close and show the terms twice.
        d[0].show = true;
        Base(d[1]).Close();
        // Permission still holds too, but terms stands earlier in the array and wins, which shows
        // that the search restarts at index 0.
        Assert.Equal(new[] { "start", "shown permission", "shown permission", "shown terms" }, chain);
        Assert.False(d[1].gameObject.activeSelf);
        Assert.True(d[0].gameObject.activeSelf);
    }

    [Fact]
    public void ClosingWithoutCallbacksDoesNotAdvance()
    {
        using var kit = new KitHost();
        var d = KitWith(("terms", true), ("bonus", true));
        Corvana.ShowOnboarding();
        // Bonus would be next, yet neither it nor "end" follows: the chain advances only through
        // the close callbacks.
        Base(d[0]).Close(pWithoutCallbacks: true);
        Assert.Equal(new[] { "start", "shown terms" }, chain);
        Assert.False(d[0].gameObject.activeSelf);
        Assert.False(d[1].gameObject.activeSelf);
    }

    [Fact]
    public void ADialogWithoutItsBaseIsLoggedAndSkipped()
    {
        using var kit = new KitHost();
        TestOnboardingDialog? broken = null, next = null;
        KitScene.AddKit(KitScene.Sandbox(), setup: corvana =>
        {
            broken = TestOnboardingDialog.Create("terms", true, corvana.transform, withDialogBase: false);
            next = TestOnboardingDialog.Create("bonus", true, corvana.transform);
            // The null slot and the dialog without its DialogBase both come before the valid one,
            // so the chain has to get past each to reach bonus.
            corvana.OnboardingDialogs = new OnboardingDialog?[] { null, broken, next };
        });
        Corvana.Init(PlayerBase.Create<DefaultPlayer>(), () => { }, () => { });
        Corvana.ShowOnboarding();
        Assert.Contains("Onboarding dialog `terms` is missing component `DialogBase`!", kit.Lines());
        Assert.Equal(new[] { "start", "shown bonus" }, chain);
    }

    [Fact]
    public void LosingFocusClosesTheOpenDialogSilentlyAndRegainingItStartsOver()
    {
        // Starts without focus, so that the SetFocus call below is what sets the initializer
        // going.
        using var kit = new KitHost(focused: false);
        var created = new List<TestOnboardingDialog>();
        KitScene.AddKit(KitScene.Sandbox(), setup: corvana =>
        {
            created.Add(TestOnboardingDialog.Create("terms", true, corvana.transform));
            created.Add(TestOnboardingDialog.Create("bonus", true, corvana.transform));
            corvana.OnboardingDialogs = created.ToArray<OnboardingDialog?>();
            corvana.gameObject.AddComponent<DefaultInitializer>();
        });
        // The list is filled inside the setup callback, so it can be read only after AddKit.
        var (terms, bonus) = (created[0], created[1]);
        int closes = 0;
        Base(terms).OnClose += () => closes++;

        kit.host.SetFocus(true);
        kit.StepUntil(() => terms.gameObject.activeSelf, "the terms dialog");
        Assert.Equal(new[] { "start", "shown terms" }, chain);
        Assert.IsType<DefaultPlayer>(DefaultInitializer.Player);
        Assert.Same(DefaultInitializer.Player, Corvana.Player);

        // Losing focus hides the open dialog without raising OnClose and without moving on to
        // bonus, and the game is no longer paused.
        kit.host.SetFocus(false);
        kit.Step();
        Assert.False(terms.gameObject.activeSelf);
        Assert.False(bonus.gameObject.activeSelf);
        Assert.Equal(0, closes);
        Assert.False(Corvana.Player!.GamePlayPaused);

        var player = DefaultInitializer.Player;
        kit.host.SetFocus(true);
        kit.StepUntil(() => terms.gameObject.activeSelf, "the terms dialog again");
        // A second "start" with no "end" between them: the interrupted chain is dropped and a new
        // one begins, not resumed.
        Assert.Equal(new[] { "start", "shown terms", "start", "shown terms" }, chain);
        // Start-up on regained focus keeps the existing player, so its unsaved state is not lost.
        Assert.Same(player, Corvana.Player);
        Assert.Contains("scoutline sdk already initialized", kit.Lines());
    }
}
