/*
 * Covers the rule that a press on a themed dialog counts only if it begins once the dialog has
 * finished appearing. Each test builds its dialogs on a fresh DialogStage, counts clicks with an
 * extra listener and drives the pointer through the headless host. Time moves only when a test
 * steps it, so the gap between showing and pressing is exact.
 */
using System.Numerics;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Plumbrook.Tests.Core;

public sealed class DialogTapGuardTests : IDisposable
{
    readonly DialogStage stage = new();

    public void Dispose() => stage.Dispose();

    static Vector2 Centre(Button button) => button.rectTransform.screenRect.center;

    [Fact]
    public void The_second_tap_of_a_double_tap_does_not_land_on_the_dialog_that_appeared_under_it()
    {
        var next = stage.Dialog("Next");
        int nextPresses = 0;
        next.PrimaryButton!.onClick.AddListener(() => nextPresses++);
        var first = stage.Dialog("First");
        first.PrimaryButton!.onClick.AddListener(next.Show);
        first.Show();
        // Lets the first dialog's own guard run out; otherwise the tap below would be ignored and
        // Next would not open.
        stage.kit.host.StepSeconds(Theme.DialogTapGuardSeconds);
        var at = Centre(first.PrimaryButton);

        stage.kit.host.Tap(at);
        stage.kit.StepFrames(2);
        Assert.Equal(["Next"], stage.Showing());
        // Without this overlap the second tap would miss the button and prove nothing.
        Assert.True(next.PrimaryButton.rectTransform.screenRect.Contains(at), "the next dialog's button is not under the pointer");
        stage.kit.StepFrames(4);
        stage.kit.host.Tap(at);
        stage.kit.StepFrames(2);
        Assert.Equal(0, nextPresses);
        Assert.Equal(["Next"], stage.Showing());

        // The same point works once the guard time has passed, and the click also closes Next.
        stage.kit.host.StepSeconds(Theme.DialogTapGuardSeconds);
        stage.kit.host.Tap(at);
        stage.kit.StepFrames(2);
        Assert.Equal(1, nextPresses);
        Assert.Empty(stage.Showing());
    }

    [Theory]
    [InlineData(0.05f, 0.05f, false)]
    [InlineData(0.1f, 0.5f, false)] // held until long after the dialog appeared: it still began too early
    [InlineData(0.27f, 0.05f, true)]
    public void A_press_counts_only_when_it_began_after_the_dialog_finished_appearing(float pressAfter, float heldFor, bool counts)
    {
        var dialog = stage.Dialog("Dialog");
        int presses = 0;
        dialog.PrimaryButton!.onClick.AddListener(() => presses++);
        dialog.Show();
        stage.kit.host.StepSeconds(pressAfter);
        var at = Centre(dialog.PrimaryButton);
        stage.kit.host.PointerDown(at);
        stage.kit.host.StepSeconds(heldFor);
        stage.kit.host.PointerUp(at);
        stage.kit.StepFrames(2);
        Assert.Equal(counts ? 1 : 0, presses);
    }
}
