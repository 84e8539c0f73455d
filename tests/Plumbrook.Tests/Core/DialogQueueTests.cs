/*
 * Pins down the order in which dialogs take turns on the screen: one at a time, first asked first
 * shown, with full screens outside the queue and the error dialog ahead of it. Each test gets its
 * own stage, makes named dialogs on it and calls Show and Close. It then compares what is showing
 * now with the stage's record of everything shown so far. No frames are stepped in between, so
 * closing a dialog has to bring up the next within the same call.
 */
using Plumbrook.Platform;
using Velmora.Corvana;
using Velmora.Frontend;

namespace Plumbrook.Tests.Core;

public sealed class DialogQueueTests : IDisposable
{
    readonly DialogStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void A_dialog_asked_for_while_another_shows_waits_and_they_show_in_the_order_asked()
    {
        var verified = stage.Dialog("Verified");
        var receipt = stage.Dialog("Receipt");
        var rating = stage.Dialog("Rating");

        verified.Show();
        receipt.Show();
        rating.Show();
        receipt.Show(); // asked twice: still one turn
        Assert.Equal(["Verified"], stage.Showing());
        Assert.True(DialogQueue.IsWaiting(receipt) && DialogQueue.IsWaiting(rating));

        verified.Close();
        Assert.Equal(["Receipt"], stage.Showing());
        receipt.Close();
        Assert.Equal(["Rating"], stage.Showing());
        rating.Close();
        Assert.Empty(stage.Showing());
        Assert.False(DialogQueue.IsBusy);
        Assert.Equal(["Verified", "Receipt", "Rating"], stage.shown);
    }

    [Fact]
    public void A_waiting_dialog_that_is_closed_leaves_the_queue_and_a_showing_one_is_not_shown_again()
    {
        var first = stage.Dialog("First");
        var cancelled = stage.Dialog("Cancelled");
        var last = stage.Dialog("Last");
        int closes = 0;
        cancelled.OnClose += () => closes++;

        first.Show();
        cancelled.Show();
        last.Show();
        // Closed while it still waits: it only gives up its turn, and OnClose stays silent because
        // it was never on screen.
        cancelled.Close();
        first.Show();
        Assert.Equal(["First"], stage.shown);

        first.Close();
        Assert.Equal(["Last"], stage.Showing());
        Assert.Equal(0, closes);
    }

    [Fact]
    public void Full_screens_do_not_wait_and_dialogs_over_them_do_not_wait_for_them()
    {
        var dialog = stage.Dialog("Dialog");
        dialog.Show();
        stage.screen.Show();
        Assert.Equal(["Dialog", "Screen"], stage.Showing());

        // The screen stays open, so the next dialog finds the queue free although something is
        // still showing.
        dialog.Close();
        var next = stage.Dialog("Next");
        next.Show();
        Assert.Equal(["Next", "Screen"], stage.Showing());
    }

    [Fact]
    public void A_dialog_that_shows_itself_again_while_closing_keeps_its_turn()
    {
        var chain = stage.Dialog("Chain");
        var waiting = stage.Dialog("Waiting");
        bool again = true;
        chain.OnClose += () =>
        {
            // Shows itself again only once; without the flag every close would reopen it and
            // Waiting would never get its turn.
            if (!again) return;
            again = false;
            chain.Show();
        };
        chain.Show();
        waiting.Show();

        // OnClose runs before the turn is passed on, so the Show inside it wins over the dialog
        // already waiting. The second close then hands over.
        chain.Close();
        Assert.Equal(["Chain"], stage.Showing());
        chain.Close();
        Assert.Equal(["Waiting"], stage.Showing());
    }

    [Fact]
    public void The_error_dialog_jumps_the_queue_on_top_and_each_back_press_closes_only_the_topmost()
    {
        // Read before the other dialogs are made, so that it starts below them among its siblings
        // and the check on its place means something.
        var error = stage.Error;
        var dialog = stage.Dialog("Dialog");
        var later = stage.Dialog("Later");
        stage.screen.Show();
        dialog.Show();
        stage.corvana.ShowGenericErrorDialog();
        later.Show();
        Assert.Equal(["Dialog", "Generic Error Dialog", "Screen"], stage.Showing());
        // Built before the dialogs, it is moved over them rather than hidden under them.
        Assert.True(error.transform.GetSiblingIndex() > dialog.transform.GetSiblingIndex());
        // Asked for again while it shows, it stays as it is.
        stage.corvana.ShowGenericErrorDialog();
        Assert.Equal(1, stage.shown.Count(n => n == "Generic Error Dialog"));

        // Four presses, one layer each: the error, Dialog, then Later, which came up when Dialog
        // closed, and last the screen.
        stage.Back();
        Assert.Equal(["Dialog", "Screen"], stage.Showing());
        stage.Back();
        Assert.Equal(["Later", "Screen"], stage.Showing());
        stage.Back();
        Assert.Equal(["Screen"], stage.Showing());
        stage.Back();
        Assert.Empty(stage.Showing());
    }

    [Fact]
    public void Hiding_the_error_dialog_once_its_cause_is_gone_leads_nowhere_and_lets_the_next_dialog_show()
    {
        int toMain = 0;
        // Kept in a variable so that the very same delegate can be removed. The event is static,
        // so a handler left behind would go on counting in other tests.
        Action count = () => toMain++;
        GenericErrorDialog.ToMainScreen += count;
        try
        {
            _ = stage.Error;
            stage.corvana.ShowGenericErrorDialog();
            var waiting = stage.Dialog("Waiting");
            waiting.Show();
            // Hiding is not the player dismissing the error: it frees the turn for the waiting
            // dialog without raising ToMainScreen.
            stage.corvana.HideGenericErrorDialog();
            Assert.Equal(["Waiting"], stage.Showing());
            Assert.Equal(0, toMain);
        }
        finally
        {
            GenericErrorDialog.ToMainScreen -= count;
        }
    }
}
