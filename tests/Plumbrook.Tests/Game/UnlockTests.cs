/*
 * Tests how diamonds turn into unlocked furniture in a staged house of three pieces costing 100,
 * 250 and 600. A fixed step compares the diamonds with the next piece's cost, unlocks it and opens
 * the level-up dialog. An open dialog holds back further unlocks, and the new piece stays at zero
 * scale until the dialog is closed.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The unlock check on the fixed step, the level-up dialog it opens and the piece popping into the room.</summary>
public sealed class UnlockTests : IDisposable
{
    readonly HouseStage stage = new(100, 250, 600);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Exactly 100 is enough and 99 is not. With a dialog open even 5000 unlocks nothing.
    /// </summary>
    [Theory]
    [InlineData(100, false, true)]
    [InlineData(99, false, false)]
    [InlineData(5000, true, false)]
    public void The_next_piece_unlocks_on_a_fixed_step_at_its_cost_with_no_dialog_open(int diamonds, bool dialogOpen, bool unlocks)
    {
        stage.HaveDiamonds(diamonds);
        if (dialogOpen) stage.progression.Show();
        stage.Step();
        Assert.Equal(unlocks, stage.pieces[0].isUnlocked);
        Assert.False(stage.pieces[1].isUnlocked);
        Assert.Equal(unlocks, stage.levelUp.gameObject.activeSelf);
        Assert.Equal(diamonds, GameManager.Diamonds);
    }

    [Fact]
    public void A_jump_over_two_costs_opens_one_level_up_after_the_other_and_spends_nothing()
    {
        stage.HaveDiamonds(300);
        // 300 covers the first two costs, yet after three steps only piece 0 is unlocked, because
        // its own dialog blocks the check.
        stage.Steps(3);
        var dialog = stage.levelUp.GetComponent<LevelUpDialog>()!;
        Assert.Same(stage.pieces[0], dialog.unlockable);
        Assert.Equal("Piece 0", dialog.title!.text);
        Assert.Equal("Description 0", dialog.description!.text);
        Assert.Same(stage.pieces[0].sprite, dialog.image!.sprite);
        Assert.False(stage.pieces[1].isUnlocked);

        stage.levelUp.Close();
        stage.Step();
        Assert.True(stage.pieces[1].isUnlocked);
        Assert.Same(stage.pieces[1], dialog.unlockable);
        Assert.Equal("Piece 1", dialog.title.text);
        Assert.True(stage.levelUp.gameObject.activeSelf);
        // Costs are thresholds and not prices: the diamonds stay at 300 and nothing is counted as
        // spent.
        Assert.Equal((300, 0), (GameManager.Diamonds, GameManager.SpentDiamonds));
        Assert.Same(stage.pieces[2], stage.game.GetNextUnlockable());
        Assert.Same(stage.pieces[1], stage.game.GetLastUnlocked());
    }

    [Fact]
    public void Furniture_shows_what_is_unlocked_and_a_new_piece_pops_in_once_its_dialog_is_closed()
    {
        var first = stage.pieces[0].furniture!;
        Assert.False(first.activeSelf);
        stage.HaveDiamonds(100);
        stage.Step();
        Assert.True(first.activeSelf);
        stage.Steps(20);
        // The object is active but has no size, so it stays unseen behind the dialog.
        Assert.Equal(Vector3.Zero, first.transform.localScale);

        stage.levelUp.Close();
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            stage.Step();
            largest = MathF.Max(largest, first.transform.localScale.X);
        }
        // The scale must overshoot 1 before it settles, and within 60 steps it must end at exactly
        // 1.
        Assert.InRange(largest, 1.02f, 1.25f);
        Assert.Equal(Vector3.One, first.transform.localScale);
    }

    [Fact]
    public void With_everything_unlocked_there_is_no_next_piece_and_the_last_is_the_last_unlocked()
    {
        // Writes the flags directly, so no unlock event or dialog comes into play.
        foreach (var piece in stage.pieces) PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + piece.id, 1);
        Assert.Null(stage.game.GetNextUnlockable());
        Assert.Same(stage.pieces[2], stage.game.GetLastUnlocked());
        // Pieces 1 and 2 keep their flags, but the result is null: unlocks that come after a
        // locked piece do not count.
        PlayerPrefs.DeleteKey(Unlockable.PrefsUnlockedIds + 0);
        Assert.Null(stage.game.GetLastUnlocked());
    }
}
