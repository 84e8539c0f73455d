/*
 * Checks the two-line text built from a game's play totals: time and earnings first, then the next
 * reward or that none is left, in diamonds or a currency.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

public class CreditedPlayTimeTests
{
    /// <summary>
    /// Level n must stand at index n - 1, where Totals looks it up. After 760 seconds levels 1 and
    /// 2 are reached, 25 + 60 = 85 coins, and level 3 is 900 - 760 = 140 seconds away.
    /// </summary>
    static readonly List<RewardLevel> Levels = new() { new(1, 60, 25), new(2, 300, 60), new(3, 900, 120) };

    static OrvelPlayTotals Totals(long seconds, long coins, int? nextLevel, long remaining)
    {
        var next = nextLevel is { } n ? new RewardLevelRecord(n, Levels[n - 1].Seconds, Levels[n - 1].Value) : null;
        return new OrvelPlayTotals(new OrvelTotalsRecord("com.game", seconds, coins, next, remaining));
    }

    /// <summary>
    /// One coin shows as ten diamonds or a hundredth of the currency unit: 85 coins are 850 or
    /// 0.85.
    /// </summary>
    [Theory]
    [InlineData(760, 85, 3, 140, true, null, "Played 12:40 · 💎 850 earned\nnext: 💎 1,200 in 2:20")]
    [InlineData(760, 85, 3, 140, false, "$", "Played 12:40 · $0.85 earned\nnext: $1.20 in 2:20")]
    [InlineData(760, 85, 3, 140, false, "€", "Played 12:40 · 0,85 € earned\nnext: 1,20 € in 2:20")]
    [InlineData(0, 0, 1, 60, true, null, "Played 0:00 · 💎 0 earned\nnext: 💎 250 in 1:00")]
    [InlineData(3725, 205, null, 0, true, null, "Played 1:02:05 · 💎 2,050 earned\nevery reward collected")]
    public void The_line_shows_time_played_what_it_earned_and_the_next_reward_in_the_screens_unit(long seconds,
        long coins, int? nextLevel, long remaining, bool inDiamonds, string? symbol, string line)
    {
        var app = new MockRewardedApp { rewardConfig = Levels, installDate = DateTime.UtcNow };
        Assert.Equal(line, CreditedPlayTime.Describe(app, Totals(seconds, coins, nextLevel, remaining), inDiamonds, symbol));
    }
}
