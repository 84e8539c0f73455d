/*
 * Checks the lane game: what meeting a prize or a hazard does, where the hero may go, and how
 * speed follows the score. The tests put things just above the hero with Place and then let time
 * pass, so they need not wait for the game's own spawns.
 */
namespace Plumbrook.PartnerGames.Tests;

public class LaneGameTests
{
    static LaneGame Start() => new(Play.Look("com.pebblecart.minecartdash"), 11);

    /// <summary>A move (or none), a thing coming down a lane, and what meeting it does.</summary>
    [Theory]
    [InlineData("", 1, true, 1, 0)]
    [InlineData("", 1, false, 0, 1)]
    [InlineData("", 0, false, 0, 0)]
    [InlineData("left", 1, false, 0, 0)]
    [InlineData("left", 0, true, 1, 0)]
    [InlineData("right", 2, false, 0, 1)]
    [InlineData("tap right", 2, true, 1, 0)]
    [InlineData("tap middle", 1, true, 1, 0)]
    public void A_prize_in_the_heros_lane_scores_and_a_hazard_there_is_a_miss(string move, int lane, bool prize, int score, int misses)
    {
        var game = Start();
        // The hero starts in lane 1, the middle one. An empty move still takes one step, with no
        // input.
        game.Press(move switch
        {
            "left" => GameInput.Left,
            "right" => GameInput.Right,
            "tap right" => GameInput.Tap(LaneGame.LaneX(2), LaneGame.HeroY),
            "tap middle" => GameInput.Tap(LaneGame.LaneX(1), 100),
            _ => default,
        });
        // Placed after the move, so the hero is already in its final lane when the thing comes
        // down from 120 above.
        game.Place(lane, LaneGame.HeroY - 120, prize);

        // Long enough for it to pass the hero, too short for anything spawned at the top to get there.
        game.Wait(1);

        Assert.Equal((score, misses), (game.score, game.misses));
    }

    [Fact]
    public void The_hero_stays_on_the_three_lanes()
    {
        var game = Start();
        game.Press(GameInput.Left);
        // A second press from lane 0 would lead to -1 if the lane were not limited; the four to
        // the right would likewise pass lane 2.
        game.Press(GameInput.Left);
        Assert.Equal(0, game.heroLane);
        for (int i = 0; i < 4; i++) game.Press(GameInput.Right);
        Assert.Equal(2, game.heroLane);
    }

    [Fact]
    public void Things_come_faster_as_the_score_grows()
    {
        var game = Start();
        float first = game.speed;
        for (int i = 0; i < 5; i++)
        {
            // Lane 1 is where the hero stands, so each round brings exactly one prize within
            // reach.
            game.Place(1, LaneGame.HeroY - 60, prize: true);
            game.Wait(0.5f);
        }
        // Makes sure the speed comparison rests on five collected prizes.
        Assert.Equal(5, game.score);
        Assert.True(game.speed > first, $"{game.speed} after five prizes, {first} at first");
    }
}
