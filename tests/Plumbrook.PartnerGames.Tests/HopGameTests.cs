/*
 * Checks the hop game's rules by stepping it through Play's Press and Wait, with no screen or real
 * clock. Start pins the next platform at a chosen distance from the hero, so the hop tests know
 * the outcome beforehand; the bank test lets the platforms move freely instead.
 */
namespace Plumbrook.PartnerGames.Tests;

public class HopGameTests
{
    /// <summary>
    /// With the default width of 140 the platform reaches 70 to each side of its centre, so an
    /// offset of 65 is a landing and 80 a miss.
    /// </summary>
    static HopGame Start(float nextOffset, float nextWidth = 140)
    {
        var game = new HopGame(Play.Look("com.tinmoth.lanternhop"), 7);
        // The ref local points at the game's own entry, so the writes below change the game
        // itself.
        ref var next = ref game.Of(1);
        next.x = game.heroX + nextOffset;
        next.width = nextWidth;
        // A standing platform is still at the chosen offset when the hop ends.
        next.speed = 0;
        return game;
    }

    /// <summary>Where the next platform is when the hop ends, against where the hero comes down.</summary>
    [Theory]
    [InlineData(0, 1, 0, 1)]
    [InlineData(65, 1, 0, 1)]
    [InlineData(-65, 1, 0, 1)]
    [InlineData(80, 0, 1, 0)]
    [InlineData(-200, 0, 1, 0)]
    public void A_hop_lands_only_on_a_platform_under_the_hero(float offset, int score, int misses, int row)
    {
        var game = Start(offset);

        game.Press(GameInput.Action);
        // Covers a hop and a fall plus a margin, so one wait suits hits and misses alike.
        game.Wait(HopGame.HopSeconds + HopGame.FallSeconds + 0.1f);

        Assert.Equal((score, misses, row), (game.score, game.misses, game.heroRow));
        Assert.False(game.hopping || game.falling, "the hero stands again");
    }

    [Fact]
    public void A_press_during_a_hop_does_nothing_and_a_fallen_hero_is_back_on_the_platform_it_left()
    {
        var game = Start(300);
        float start = game.Of(0).x;

        game.Press(GameInput.Up);
        game.Wait(0.1f);
        game.Press(GameInput.Tap(10, 10));
        // The hop began more than 0.1 seconds ago, so this wait runs past its end and into the
        // fall.
        game.Wait(HopGame.HopSeconds);
        Assert.True(game.falling);
        game.Wait(HopGame.FallSeconds);

        Assert.Equal((0, 1, 0), (game.score, game.misses, game.heroRow));
        Assert.Equal(start, game.heroX, 0.01f);
    }

    [Fact]
    public void Left_and_right_step_along_the_platform_but_never_off_it()
    {
        var game = Start(0);
        var platform = game.Of(0);
        for (int i = 0; i < 10; i++) game.Press(GameInput.Right);
        // The lower bound proves that the hero moved at all, the upper one that it stopped by the
        // platform's edge.
        Assert.InRange(game.heroX - platform.x, HopGame.StepAlong, platform.width / 2);
        for (int i = 0; i < 20; i++) game.Press(GameInput.Left);
        Assert.InRange(platform.x - game.heroX, HopGame.StepAlong, platform.width / 2);
    }

    [Fact]
    public void Platforms_turn_back_at_the_banks()
    {
        var game = new HopGame(Play.Look("com.tinmoth.lanternhop"), 3);
        // Checks both edges after each of 1800 steps, so an overshoot at a turn cannot slip by.
        for (int i = 0; i < 60 * 30; i++)
        {
            game.Step(default);
            for (int r = 1; r < 8; r++)
            {
                var p = game.Of(r);
                Assert.InRange(p.x - p.width / 2, HopGame.Bank - 0.01f, MiniGame.FieldSize);
                Assert.InRange(p.x + p.width / 2, 0, MiniGame.FieldSize - HopGame.Bank + 0.01f);
            }
        }
    }
}
