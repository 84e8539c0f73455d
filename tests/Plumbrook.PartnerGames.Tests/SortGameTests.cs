/*
 * Puts an item of a chosen kind at height 100, sends it with one input and lets just enough game
 * time pass for the outcome to show in the score and misses. Kinds 0, 1 and 2 belong to the left,
 * middle and right bins.
 */
namespace Plumbrook.PartnerGames.Tests;

public class SortGameTests
{
    /// <summary>An item's kind, where the player sends it, and whether that scores or misses.</summary>
    [Theory]
    [InlineData(0, "left", 1, 0)]
    [InlineData(1, "down", 1, 0)]
    [InlineData(1, "action", 1, 0)]
    [InlineData(2, "right", 1, 0)]
    [InlineData(0, "right", 0, 1)]
    [InlineData(2, "down", 0, 1)]
    [InlineData(2, "tap right bin", 1, 0)]
    [InlineData(0, "tap middle bin", 0, 1)]
    [InlineData(1, "nothing", 0, 1)]
    public void An_item_in_its_own_bin_scores_anywhere_else_it_is_a_miss(int kind, string send, int score, int misses)
    {
        var game = new SortGame(Play.Look("com.glimmerly.starsort"), 2);
        game.Replace(kind, 100);

        game.Press(send switch
        {
            "left" => GameInput.Left,
            "right" => GameInput.Right,
            "down" => GameInput.Down,
            "action" => GameInput.Action,
            "tap right bin" => GameInput.Tap(SortGame.BinX(2), SortGame.BinTop + 40),
            "tap middle bin" => GameInput.Tap(SortGame.BinX(1), SortGame.BinTop + 40),
            _ => default,
        });
        // An item left alone needs the time to fall from 100 to LostY at the game's speed; a sent
        // one needs only its flight. The small extra steps past the boundary.
        game.Wait(send == "nothing" ? (SortGame.LostY - 100) / game.speed + 0.1f : SortGame.FlySeconds + 0.05f);

        Assert.Equal((score, misses), (game.score, game.misses));
    }

    [Fact]
    public void An_item_sent_on_its_way_cannot_be_sent_again_and_the_next_one_follows()
    {
        var game = new SortGame(Play.Look("com.fernquay.harborhaul"), 2);
        game.Replace(0, 100);

        game.Press(GameInput.Left);
        game.Press(GameInput.Right);
        // Still bin 0: the press to the right changed nothing.
        Assert.Equal(0, game.sentTo);
        game.Wait(SortGame.FlySeconds + SortGame.PauseSeconds + 0.05f);

        // -1 means that the new item has not been sent.
        Assert.Equal((1, 0, -1), (game.score, game.misses, game.sentTo));
        Assert.True(game.y < 0, "a new item starts above the field");
    }
}
