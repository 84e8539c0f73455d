/*
 * Builds the earnings dialog, the next-piece dialog, the game screen and the list of pieces on a
 * staged house, and checks what they show for a given state. A test sets that state through
 * GameManager's static total and spent diamonds or through the unlock flags in PlayerPrefs, opens
 * the dialog, and steps a frame so the widgets read it. The purchase tests go the other way, from
 * the button back to the spent diamonds, the unlock and the queued level-up.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The progression widgets and dialogs as the main scene builds them, reading the controller.</summary>
public sealed class ProgressionDialogTests : IDisposable
{
    /// <summary>
    /// Two pieces costing 250 and 600 diamonds; the amounts expected below follow from these costs.
    /// </summary>
    readonly HouseStage stage = new(250, 600);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Writes the stored flags directly, so the pieces count as unlocked without any diamonds being
    /// spent.
    /// </summary>
    void UnlockAll()
    {
        foreach (var piece in stage.pieces) PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + piece.id, 1);
    }

    /// <summary>
    /// The marks go by the exact total while the text is rounded to cents. So 0.4999 shows as $0.50
    /// with no mark reached, and 9.999 shows as $10.00 with only four.
    /// </summary>
    [Theory]
    [InlineData("0.4999", 0, "$0.50")]
    [InlineData("0.5", 1, "$0.50")]
    [InlineData("2.5", 3, "$2.50")]
    [InlineData("9.999", 4, "$10.00")]
    [InlineData("10", 5, "$10.00")]
    public void The_earnings_dialog_marks_each_threshold_the_total_reaches(string total, int reached, string shown)
    {
        var earnings = EarningsDialogBuilder.Build(stage.canvas);
        // The total is passed as text because an attribute cannot hold a decimal.
        GameManager.Total = decimal.Parse(total, System.Globalization.CultureInfo.InvariantCulture);
        earnings.Show();
        stage.Step();
        var dialog = earnings.GetComponent<ProgressionDialog>()!;
        var marks = new[] { dialog.level1!, dialog.level2!, dialog.level3!, dialog.level4!, dialog.level5! };
        Assert.Equal(reached, marks.Count(m => m.color == dialog.unlockedColor));
        // Together the two counts make five, so no mark can be left in some third colour.
        Assert.Equal(5 - reached, marks.Count(m => m.color == dialog.lockedColor));
        Assert.Equal("Total Earnings: " + shown, dialog.totalEarnings!.text);
    }

    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    public void The_buy_button_and_its_hint_come_exactly_at_the_cost(int diamonds, bool usable)
    {
        var nextPiece = NextPieceDialogBuilder.Build(stage.canvas);
        stage.HaveDiamonds(diamonds);
        stage.progression.Show();
        nextPiece.Show();
        stage.Step();
        var dialog = nextPiece.GetComponent<ProgressionDialog2>()!;
        Assert.Equal(usable, dialog.buttonUnlock!.interactable);
        Assert.Equal(usable, dialog.unlockCallToAction!.activeSelf);
        // The float divisor keeps the fraction: 249 gives 0.996, where whole-number division would
        // give 0.
        Assert.Equal(diamonds / 250f, dialog.imageProgressBar!.fillAmount);
        Assert.Equal("Buy 250 <sprite index=0>", dialog.labelUnlockButton!.text);
        Assert.Equal("Description 0", dialog.labelUnlockText!.text);
        Assert.Same(stage.pieces[0].sprite, dialog.imageUnlock!.sprite);
    }

    [Fact]
    public void Buying_spends_exactly_the_cost_unlocks_the_piece_and_shows_the_next_at_once()
    {
        var nextPiece = NextPieceDialogBuilder.Build(stage.canvas);
        stage.HaveDiamonds(700);
        // An open dialog keeps the automatic unlock away, so only the purchase unlocks.
        nextPiece.Show();
        stage.Step();
        var dialog = nextPiece.GetComponent<ProgressionDialog2>()!;
        // No frame is stepped between the click and the checks, so the handler itself must spend,
        // unlock and refresh the dialog.
        dialog.buttonUnlock!.onClick.Invoke();

        Assert.Equal((250, 450), (GameManager.SpentDiamonds, GameManager.Diamonds));
        Assert.True(stage.pieces[0].isUnlocked);
        // The level-up waits for its turn behind the open dialog.
        Assert.True(DialogQueue.IsWaiting(stage.levelUp));
        Assert.Equal("Description 1", dialog.labelUnlockText!.text);
        Assert.Equal("Buy 600 <sprite index=0>", dialog.labelUnlockButton!.text);
        // 700 - 250 leaves 450, which is short of the 600 the next piece costs.
        Assert.False(dialog.buttonUnlock.interactable);

        // Calls the handler directly, past the disabled button: it must check the cost itself and
        // leave both the diamonds and the second piece as they were.
        dialog.OnClickUnlockButton();
        Assert.Equal(250, GameManager.SpentDiamonds);
        Assert.False(stage.pieces[1].isUnlocked);

        // Closing the last open dialog lets the waiting level-up show immediately, without another
        // frame.
        nextPiece.Close();
        Assert.True(stage.levelUp.gameObject.activeSelf);
    }

    [Fact]
    public void F2_in_a_development_build_gives_a_hundred_diamonds()
    {
        var nextPiece = NextPieceDialogBuilder.Build(stage.canvas);
        nextPiece.Show();
        stage.host.PressKey(KeyCode.F2);
        stage.Steps(3);
        // The gift is booked as negative spending, so the earned total stays 0 and 0 - (-100)
        // gives 100. Three frames pass and it is still 100, so one press gives only once.
        Assert.Equal((-100, 100), (GameManager.SpentDiamonds, GameManager.Diamonds));
    }

    [Fact]
    public void With_everything_unlocked_the_dialog_says_so_and_the_bar_is_full_without_caption()
    {
        var screen = GameScreenBuilder.Build(stage.canvas);
        var nextPiece = NextPieceDialogBuilder.Build(stage.canvas);
        // The flags are set before the dialog opens, so it finds no next piece from the start.
        UnlockAll();
        nextPiece.Show();
        stage.Step();
        var dialog = nextPiece.GetComponent<ProgressionDialog2>()!;
        Assert.Equal("Everything unlocked!", dialog.labelUnlockText!.text);
        Assert.False(dialog.imageUnlock!.gameObject.activeSelf);
        Assert.False(dialog.buttonUnlock!.gameObject.activeSelf);
        Assert.False(dialog.unlockCallToAction!.activeSelf);

        var bar = screen.GetComponentInChildren<ProgressionBar>()!;
        // With no next piece there is no cost to measure against, and the bar shows full.
        Assert.Equal(1, bar.progressBar!.fillAmount);
        Assert.Equal("", bar.label!.text);
        Assert.Null(bar.image!.sprite);
    }

    /// <summary>
    /// 125 of 250 fills half the bar. A negative balance stops the fill at 0, but the counter still
    /// shows the minus.
    /// </summary>
    [Theory]
    [InlineData(125, 0.5f, "125")]
    [InlineData(-50, 0f, "-50")]
    public void The_game_screen_shows_the_diamonds_and_the_first_piece_as_level_one(int diamonds, float fill, string count)
    {
        var screen = GameScreenBuilder.Build(stage.canvas);
        // A balance below zero comes from spending with nothing earned: 0 - 50 = -50.
        if (diamonds < 0) GameManager.SpentDiamonds = -diamonds;
        else stage.HaveDiamonds(diamonds);
        stage.Step();
        var bar = screen.GetComponentInChildren<ProgressionBar>()!;
        Assert.Equal("Level 1", bar.label!.text);
        Assert.Equal(fill, bar.progressBar!.fillAmount);
        Assert.Same(stage.pieces[0].sprite, bar.image!.sprite);
        Assert.Equal(count, screen.diamonds!.Text!.text);
    }

    [Fact]
    public void The_list_of_pieces_is_built_once_from_the_three_templates_and_follows_their_state()
    {
        // Four pieces are needed to see all three templates, with the middle one used twice.
        var pieces = new HouseStage(10, 20, 30, 40);
        try
        {
            pieces.progression.Show();
            pieces.progression.Close();
            // The second opening must reuse the rows; building them again would leave eight
            // children instead of four.
            pieces.progression.Show();
            var list = pieces.progression.GetComponent<ProgressionDialogV3>()!;
            var rows = Enumerable.Range(0, list.content!.childCount).Select(i => list.content.GetChild(i).gameObject).ToList();
            Assert.Equal(new[] { "First Row(Clone)", "Row(Clone)", "Row(Clone)", "Last Row(Clone)" }, rows.Select(r => r.name));
            var entries = rows.Select(r => r.GetComponent<ProgressionEntry>()!).ToList();
            Assert.Equal(pieces.pieces, entries.Select(e => e.unlockable));
            Assert.Equal("Piece 2", entries[2].title!.text);

            // Id 1 belongs to the second piece. The flag changes while the list is open, and one
            // step must be enough for its row to follow.
            PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + 1, 1);
            pieces.Step();
            Assert.Equal(new[] { 0f, 1f, 0f, 0f }, entries.Select(e => e.fill!.fillAmount));
            Assert.Equal(entries[1].unlockedColor, entries[1].circle!.color);
            Assert.Equal(entries[0].lockedColor, entries[0].circle!.color);
        }
        finally { pieces.Dispose(); }
    }
}
