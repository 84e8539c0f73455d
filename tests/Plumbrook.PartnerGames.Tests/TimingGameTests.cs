/*
 * Places the hand and the arc at known angles, in radians, presses, and reads the score, misses
 * and speed. Set takes the hand's angle first and the arc's centre second.
 */
namespace Plumbrook.PartnerGames.Tests;

public class TimingGameTests
{
    static TimingGame Start() => new(Play.Look("com.orbwright.gearsmith"), 9);

    /// <summary>How far the hand is from the arc's centre when the player presses.</summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0.3f, 1, 0)]
    [InlineData(-0.3f, 1, 0)]
    [InlineData(0.4f, 0, 1)]
    [InlineData(3.1f, 0, 1)]
    public void A_press_with_the_hand_inside_the_arc_scores_and_outside_it_misses(float from, int score, int misses)
    {
        var game = Start();
        // With the arc at 2, a distance of 0.3 puts the hand at 1.7 and scores, while 0.4 puts it
        // at 1.6 and misses.
        game.Set(2 - from, 2);

        game.Press(GameInput.Action);

        Assert.Equal((score, misses), (game.score, game.misses));
    }

    [Fact]
    public void A_hit_moves_the_arc_away_and_speeds_the_hand_up_a_miss_slows_it_to_the_start()
    {
        var game = Start();
        game.Set(1, 1);
        game.Press(GameInput.Tap(300, 300));
        Assert.True(game.speed > TimingGame.FirstSpeed);
        Assert.True(game.Distance > game.arcHalfWidth, "the arc moved out from under the hand");

        // Without this wait the next press would fall within the cooldown and not count.
        game.Wait(TimingGame.Cooldown);
        // Half a turn from the centre is as far from the arc as the hand can be.
        game.Set(game.arcCentre + MathF.PI, game.arcCentre);
        game.Press(GameInput.Left);
        Assert.Equal((1, 1, TimingGame.FirstSpeed), (game.score, game.misses, game.speed));
    }

    [Fact]
    public void A_second_press_straight_after_one_is_not_counted()
    {
        var game = Start();
        game.Set(4, 1);
        game.Press(GameInput.Action);
        game.Press(GameInput.Action);
        // Both presses are 3 radians off, so a counted second press would make this 2.
        Assert.Equal(1, game.misses);
    }

    [Fact]
    public void The_hand_sweeps_round_at_its_speed()
    {
        var game = Start();
        game.Set(0, 3);
        game.Wait(1);
        Assert.Equal(TimingGame.FirstSpeed, game.handAngle, 0.05f);
    }
}
