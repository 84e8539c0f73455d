/*
 * Pins down the life cycle of a dialog: showing pauses the game and saves the player, closing
 * undoes the pause and saves again, and the static count of open dialogs follows activation. Setup
 * provides a kit, a current player and a hidden dialog for each test. The tests read the results
 * from the player record, the captured console lines and the static dialog events.
 */
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public class DialogTests
{
    /// <summary>A kit with a current player record, as after Init, and a hidden dialog.</summary>
    static (PlayerBase player, DialogBase dialog) Setup(KitHost kit)
    {
        KitScene.AddKit(KitScene.Sandbox());
        var player = PlayerBase.Create<DefaultPlayer>();
        Corvana.Init(player, () => { }, () => { });
        var go = new GameObject("Dialog");
        go.SetActive(false);
        var dialog = go.AddComponent<DialogBase>();
        // Lines logged during start-up are dropped, so the save counts in the tests begin at zero.
        kit.ClearLines();
        return (player, dialog);
    }

    /// <summary>
    /// Saves are counted by an exact match on the log line, so rewording that message breaks the
    /// counts.
    /// </summary>
    static int Saves(KitHost kit) => kit.Lines().Count(l => l == "saving player data");

    [Fact]
    public void ShowAndClosePauseTheGameSaveAndCloseWhileStillActive()
    {
        using var kit = new KitHost();
        var (player, dialog) = Setup(kit);
        var seen = new List<string>();
        // The state is noted inside the callback: by then the pause has been lifted, but the
        // dialog is still active.
        dialog.OnClose += () => seen.Add($"close, active={dialog.gameObject.activeSelf}, paused={player.GamePlayPaused}");

        dialog.Show();
        Assert.True(dialog.gameObject.activeSelf);
        Assert.True(player.GamePlayPaused);
        Assert.Equal(1, Saves(kit));

        dialog.Close();
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Equal(new[] { "close, active=True, paused=False" }, seen);
        Assert.Equal(2, Saves(kit));

        // Closing a closed dialog does nothing: no second callback and no further save.
        dialog.Close();
        Assert.Single(seen);
        Assert.Equal(2, Saves(kit));

        dialog.Show();
        dialog.Close(pWithoutCallbacks: true);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.False(player.GamePlayPaused);
        Assert.Single(seen);
        // Leaving out the callbacks skips OnClose but not the save: two earlier saves, one for
        // this Show and one for this Close make 4.
        Assert.Equal(4, Saves(kit));
    }

    [Fact]
    public void OpenDialogsAreCountedHoweverTheyWereActivated()
    {
        using var kit = new KitHost();
        var (_, dialog) = Setup(kit);
        var other = new GameObject("Other", typeof(DialogBase)).GetComponent<DialogBase>()!;
        // The other dialog is created active and is already in this number, so the checks are
        // relative to it.
        int start = DialogBase.activeDialogs;
        var shown = new List<DialogBase>();
        var closed = new List<DialogBase>();
        // These events are static, so the delegates are kept and removed in the finally block;
        // otherwise they would go on listening in later tests.
        Action<DialogBase> onShown = shown.Add, onClosed = closed.Add;
        Events.Dialogs.OnShown += onShown;
        Events.Dialogs.OnClosed += onClosed;
        try
        {
            dialog.Show();
            Assert.Equal(start + 1, DialogBase.activeDialogs);
            // Plain deactivation counts as closing and raises OnClosed, just as SetActive(true)
            // counts as showing.
            other.gameObject.SetActive(false);
            Assert.Equal(start, DialogBase.activeDialogs);
            other.gameObject.SetActive(true);
            dialog.Close();
            Assert.Equal(start, DialogBase.activeDialogs);
            Assert.Equal(new[] { dialog, other }, shown);
            Assert.Equal(new[] { other, dialog }, closed);
        }
        finally
        {
            Events.Dialogs.OnShown -= onShown;
            Events.Dialogs.OnClosed -= onClosed;
        }
    }

    [Fact]
    public void TheBackKeyReachesOnlyAnEnabledDialog()
    {
        using var kit = new KitHost();
        var (_, dialog) = Setup(kit);
        int backs = 0;
        dialog.OnNavigateBack += () => backs++;
        kit.host.PressKey(KeyCode.Escape);
        kit.StepFrames(2);
        Assert.Equal(0, backs);

        dialog.Show();
        kit.Step();
        kit.host.PressKey(KeyCode.Escape);
        kit.StepFrames(3);
        // Three frames run after the key press, yet it is reported once.
        Assert.Equal(1, backs);
    }
}
