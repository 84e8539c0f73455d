/*
 * Checks how diamonds unlock furniture, how the level-up dialog presents the new pieces and how
 * they appear in the room. The stage holds three pieces with rising costs; a test sets the
 * diamonds and runs fixed steps, on which the game compares the total with the costs. Reached
 * pieces are unlocked together and shown in one dialog, and closing it lets the furniture pop in.
 * Unlock flags and the record of an unclosed dialog live in PlayerPrefs, so NextRun can replace
 * the controller and see what a restart brings back.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Game;

/// <summary>The unlock check on the fixed step, the level-up dialog it opens and the piece popping into the room.</summary>
public sealed class UnlockTests : IDisposable
{
    /// <summary>
    /// The costs of pieces 0, 1 and 2. The diamond amounts in the tests are chosen around them: 99
    /// is below the first, 300 covers two, 5000 covers all.
    /// </summary>
    readonly HouseStage stage = new(100, 250, 600);

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Reaching the cost exactly is enough, one diamond less is not, and an open dialog holds back
    /// even a total that covers every piece.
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
    public void A_jump_over_two_costs_unlocks_both_at_once_in_one_level_up_that_presents_them_and_spends_nothing()
    {
        // Costs are compared with the full total and not paid one after the other: 300 covers both
        // 100 and 250, whereas 300 - 100 = 200 would not reach the second.
        stage.HaveDiamonds(300);
        stage.Steps(3);
        var dialog = stage.levelUp.GetComponent<LevelUpDialog>()!;
        Assert.True(stage.pieces[0].isUnlocked && stage.pieces[1].isUnlocked);
        Assert.Equal([stage.pieces[0], stage.pieces[1]], dialog.pieces);
        Assert.Equal("2 new pieces for your room", dialog.title!.text);
        Assert.Equal("Piece 0 and Piece 1", dialog.description!.text);
        Assert.Equal("LEVEL UP! · 2 NEW PIECES", dialog.banner!.text);
        // The dialog has two layouts. Several pieces use the row, of which only the needed
        // pictures are active, and the single large image is hidden; one piece alone does the
        // reverse.
        Assert.Equal([stage.pieces[0].sprite, stage.pieces[1].sprite], dialog.rowPictures.Where(p => p.gameObject.activeInHierarchy).Select(p => p.sprite));
        Assert.False(dialog.image!.gameObject.activeInHierarchy);

        stage.levelUp.Close();
        stage.Steps(3);
        Assert.False(stage.levelUp.gameObject.activeSelf); // the third piece is still out of reach
        Assert.Equal((300, 0), (GameManager.Diamonds, GameManager.SpentDiamonds));
        Assert.Same(stage.pieces[2], stage.game.GetNextUnlockable());
        Assert.Same(stage.pieces[1], stage.game.GetLastUnlocked());
    }

    [Fact]
    public void One_piece_alone_is_presented_with_its_own_picture_name_and_description()
    {
        stage.HaveDiamonds(100);
        stage.Step();
        var dialog = stage.levelUp.GetComponent<LevelUpDialog>()!;
        Assert.Same(stage.pieces[0], dialog.unlockable);
        Assert.Equal(("Piece 0", "Description 0", LevelUpDialog.Banner), (dialog.title!.text, dialog.description!.text, dialog.banner!.text));
        Assert.Same(stage.pieces[0].sprite, dialog.image!.sprite);
        Assert.True(dialog.image.gameObject.activeInHierarchy);
        Assert.DoesNotContain(dialog.rowPictures, p => p.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Unlocks_wait_for_the_room_to_show_without_the_loading_overlay_for_a_moment()
    {
        var room = new GameObject("Game Screen");
        room.SetActive(false);
        stage.game.gameCanvas = room;
        var kit = new GameObject("Kit");
        // Inactive until its config and overlay are set, because Corvana's startup runs when the
        // object is activated.
        kit.SetActive(false);
        var corvana = kit.AddComponent<Corvana>();
        corvana.SandboxConfig = new EnvironmentConfig();
        corvana.loadingOverlay = new GameObject("Loading Overlay");
        kit.SetActive(true);
        corvana.loadingOverlay.SetActive(true);
        stage.HaveDiamonds(300);

        stage.Steps(60);
        Assert.False(stage.pieces[0].isUnlocked, "unlocked before the room showed");
        room.SetActive(true);
        stage.Steps(60);
        Assert.False(stage.pieces[0].isUnlocked, "unlocked under the loading overlay");
        corvana.loadingOverlay.SetActive(false);
        // The settling time starts only once the room is visible and the overlay gone, so the 120
        // steps before this do not count towards it.
        stage.Step();
        Assert.False(stage.pieces[0].isUnlocked, "unlocked the moment the room showed");
        stage.host.StepSeconds(GameManager.RoomSettleSeconds + 0.1f);
        // 300 diamonds were enough from the beginning, so the second piece shows that the whole
        // delayed unlock came through and not just its first part.
        Assert.True(stage.pieces[1].isUnlocked);
        Assert.True(stage.levelUp.gameObject.activeSelf);
    }

    [Fact]
    public void A_piece_whose_level_up_was_never_closed_is_presented_at_the_next_start_and_only_until_it_is_closed()
    {
        stage.HaveDiamonds(100);
        stage.Step();
        Assert.True(stage.levelUp.gameObject.activeSelf);

        // The app stops with the dialog open; the next run's controller has only the store.
        var game = NextRun();
        Assert.False(stage.levelUp.gameObject.activeSelf);
        // Piece 0 already has its stored flag, so this dialog does not come from a new unlock but
        // from the record that its level-up was never closed.
        stage.Step();
        var dialog = stage.levelUp.GetComponent<LevelUpDialog>()!;
        Assert.True(stage.levelUp.gameObject.activeSelf);
        Assert.Equal([stage.pieces[0]], dialog.pieces);
        stage.levelUp.Close();
        stage.Steps(3);

        NextRun();
        stage.Steps(3);
        Assert.False(stage.levelUp.gameObject.activeSelf);
    }

    /// <summary>
    /// Imitates a restart of the app: the old controller goes, the static state is forgotten, and a
    /// new controller is built over the same dialogs and pieces. PlayerPrefs is left alone, as it
    /// is what survives a real restart.
    /// </summary>
    GameManager NextRun()
    {
        var old = stage.game.gameObject;
        old.SetActive(false);
        EngineObject.DestroyImmediate(old);
        // The dialog object is shared between the runs and would still be open from the last one,
        // where a freshly loaded scene has it closed.
        stage.levelUp.gameObject.SetActive(false);
        GameManager.ForgetProcessState();
        GameManager.Total = 0.1m;
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var game = go.AddComponent<GameManager>();
        (game.levelUp, game.progression, game.unlockables) = (stage.levelUp, stage.progression, stage.pieces);
        // Activated last, so that the controller starts with its dialogs and pieces already
        // assigned.
        go.SetActive(true);
        return game;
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
        // While the dialog is open the piece is active but scaled to zero, so activeSelf alone
        // does not tell whether the player can see it.
        Assert.Equal(Vector3.Zero, first.transform.localScale);

        stage.levelUp.Close();
        // The pop grows past full size and comes back. The peak has to be tracked through the
        // steps, since the final scale of exactly one would look the same without any overshoot.
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            stage.Step();
            largest = MathF.Max(largest, first.transform.localScale.X);
        }
        Assert.InRange(largest, 1.02f, 1.25f);
        Assert.Equal(Vector3.One, first.transform.localScale);
    }

    [Fact]
    public void With_everything_unlocked_there_is_no_next_piece_and_the_last_is_the_last_unlocked()
    {
        // Writing the flags directly marks the pieces as unlocked without the events and the
        // dialog that Unlock would bring.
        foreach (var piece in stage.pieces) PlayerPrefs.SetInt(Unlockable.PrefsUnlockedIds + piece.id, 1);
        Assert.Null(stage.game.GetNextUnlockable());
        Assert.Same(stage.pieces[2], stage.game.GetLastUnlocked());
        PlayerPrefs.DeleteKey(Unlockable.PrefsUnlockedIds + 0);
        // Pieces 1 and 2 still have their flags, but the result is null: the last unlocked piece
        // is the one before the first locked piece, not the furthest one with a flag.
        Assert.Null(stage.game.GetLastUnlocked());
    }
}
