/*
 * Checks the falling-piece game: clearing and scoring, moves, falling, a full wall and the
 * starting wall. Most tests build a known position with Wall and then press or wait, while the
 * starting wall is examined as the game deals it for twenty seeds. Pieces and LargestGroup read
 * the wall through At, where -1 is an empty cell and zero or more is a kind.
 */
namespace Plumbrook.PartnerGames.Tests;

public class MatchGameTests
{
    /// <summary>
    /// Rows count from 0 at the top, so the floor is the last index.
    /// </summary>
    const int Bottom = MatchGame.RowsHigh - 1;

    /// <summary>An empty wall with a few pieces, and the falling piece of a kind in a column.</summary>
    static MatchGame Wall(int kind, int column, params (int col, int row, int kind)[] pieces)
    {
        var game = new MatchGame(Play.Look("com.quillfern.brickbloom"), 5);
        // Removes the rows the game starts with, so that only the listed pieces stand on the wall.
        game.Clear();
        foreach (var (c, r, k) in pieces) game.Put(c, r, k);
        game.Replace(kind, column);
        return game;
    }

    /// <summary>A wall and a drop, the score it makes and the pieces left standing.</summary>
    public static TheoryData<string, MatchGame, int, int> Drops => new()
    {
        { "three side by side", Wall(0, 2, (0, Bottom, 0), (1, Bottom, 0)), 3, 0 },
        { "three one above another", Wall(1, 4, (4, Bottom, 1), (4, Bottom - 1, 1)), 3, 0 },
        { "four in an L", Wall(3, 1, (0, Bottom, 3), (1, Bottom, 3), (0, Bottom - 1, 3), (5, Bottom, 2)), 4, 1 },
        { "two only", Wall(0, 1, (0, Bottom, 0)), 0, 2 },
        { "touching at corners only", Wall(0, 1, (0, Bottom, 2), (0, Bottom - 1, 0), (2, Bottom, 2), (2, Bottom - 1, 0)), 0, 5 },
        { "another colour between", Wall(0, 2, (0, Bottom, 0), (1, Bottom, 2)), 0, 3 },
        // A cleared group lets the piece above it fall into a second group.
        { "a chain", Wall(0, 3, (0, Bottom, 1), (1, Bottom, 1), (2, Bottom, 0), (2, Bottom - 1, 0), (2, Bottom - 2, 1)), 6, 0 },
    };

    /// <summary>
    /// In the chain case the 0 dropped in column 3 lands on the floor beside the two 0s of column 2
    /// and clears them, scoring 3. The 1 above them then falls to the floor next to the 1s in
    /// columns 0 and 1, which clears three more: score 6, nothing left.
    /// </summary>
    [Theory, MemberData(nameof(Drops))]
    public void Three_or_more_of_a_kind_that_touch_clear_and_score_one_each(string what, MatchGame game, int score, int left)
    {
        game.Press(GameInput.Down);

        // The case name is compared with itself only so that a failure message shows which case it
        // was.
        Assert.Equal((what, score, 0, left), (what, game.score, game.misses, Pieces(game)));
    }

    /// <summary>
    /// Kind 0 is a real piece, hence the test for zero or more. The falling piece is not expected
    /// in the count, as the cases that clear everything want 0.
    /// </summary>
    static int Pieces(MatchGame game) =>
        Enumerable.Range(0, MatchGame.Columns).Sum(c => Enumerable.Range(0, MatchGame.RowsHigh).Count(r => game.At(c, r) >= 0));

    [Fact]
    public void Moves_stop_at_the_sides_and_at_other_pieces_and_a_tap_sends_the_piece_down_its_column()
    {
        // The piece falls in column 0 with another beside it in column 1 of the top row, so the
        // side blocks Left and the neighbour blocks Right.
        var game = Wall(0, 0, (1, 0, 3));
        game.Press(GameInput.Left);
        Assert.Equal(0, game.column);
        game.Press(GameInput.Right);
        Assert.Equal(0, game.column);

        game = Wall(2, 2);
        // Five and a half cells from the left edge is the middle of column 5, so a single tap has
        // to carry the piece over from column 2 and drop it.
        game.Press(GameInput.Tap(MatchGame.Left + 5.5f * MatchGame.Cell, 100));
        Assert.Equal(2, game.At(5, Bottom));
    }

    [Fact]
    public void A_piece_left_alone_falls_a_row_at_a_time_and_lands_on_the_floor()
    {
        var game = Wall(1, 3);
        // Two and a half drop times hold two whole drops, which takes the piece from row 0 to row
        // 2 with half a drop to spare on either side.
        game.Wait(MatchGame.FirstDropSeconds * 2.5f);
        Assert.Equal(2, game.pieceRowNow);
        // More drop times than there are rows left, so the piece has landed as well as reached the
        // floor.
        game.Wait(MatchGame.FirstDropSeconds * (MatchGame.RowsHigh + 1));
        Assert.Equal(1, game.At(3, Bottom));
    }

    [Fact]
    public void A_wall_filled_to_the_top_is_a_miss_and_starts_empty()
    {
        // Fills rows 1 to the floor and leaves only row 0 for the falling piece. The kinds
        // alternate between 1 and 0 and the falling one is 2, so nothing can clear and the column
        // ends up full.
        var column = Enumerable.Range(1, MatchGame.RowsHigh - 1).Select(r => (MatchGame.SpawnColumn, r, r % 2)).ToArray();
        var game = Wall(2, MatchGame.SpawnColumn, column);

        game.Press(GameInput.Down);

        Assert.Equal((0, 1), (game.score, game.misses));
        for (int r = 0; r < MatchGame.RowsHigh; r++) Assert.Equal(-1, game.At(MatchGame.SpawnColumn, r));
    }

    [Fact]
    public void The_wall_starts_a_few_rows_high_with_nothing_ready_to_clear()
    {
        for (uint seed = 1; seed <= 20; seed++)
        {
            var game = new MatchGame(Play.Look("com.ambertoll.wordkiln"), seed);
            // Each column must reach the top starting row. Together with the total below, which
            // equals that many full rows, this leaves no room for holes or extra pieces.
            Assert.All(Enumerable.Range(0, MatchGame.Columns), c => Assert.True(game.At(c, MatchGame.RowsHigh - MatchGame.StartRows) >= 0));
            Assert.Equal(-1, game.At(0, MatchGame.RowsHigh - MatchGame.StartRows - 1));
            Assert.Equal(MatchGame.Columns * MatchGame.StartRows, Pieces(game));
            Assert.True(LargestGroup(game) < 3, $"seed {seed}: a group of {LargestGroup(game)} at the start");
        }
    }

    /// <summary>
    /// Finds the largest group of one kind joined by sides, not corners, by flood filling from each
    /// piece not yet seen.
    /// </summary>
    static int LargestGroup(MatchGame game)
    {
        var seen = new HashSet<(int, int)>();
        int largest = 0;
        for (int c = 0; c < MatchGame.Columns; c++)
            for (int r = 0; r < MatchGame.RowsHigh; r++)
            {
                if (game.At(c, r) < 0 || !seen.Add((c, r))) continue;
                int size = 0, kind = game.At(c, r);
                var todo = new Stack<(int c, int r)>([(c, r)]);
                while (todo.TryPop(out var at))
                {
                    size++;
                    // The order of the conditions matters: the bounds come before At, and seen.Add
                    // comes last so that only pieces of this kind are marked. Marking a neighbour
                    // of another kind would make the outer loop skip it as a starting point.
                    foreach (var next in new[] { (at.c - 1, at.r), (at.c + 1, at.r), (at.c, at.r - 1), (at.c, at.r + 1) })
                        if (next.Item1 is >= 0 and < MatchGame.Columns && next.Item2 is >= 0 and < MatchGame.RowsHigh
                            && game.At(next.Item1, next.Item2) == kind && seen.Add(next))
                            todo.Push(next);
                }
                largest = Math.Max(largest, size);
            }
        return largest;
    }
}
