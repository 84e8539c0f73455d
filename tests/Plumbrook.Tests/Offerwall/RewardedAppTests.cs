/*
 * Pins down the reward arithmetic of OrvelSdkHelper, its recognition of the vendor's "null" text,
 * the saving and loading of two PlayerPrefs stores, and the silence of click and view reports for
 * mock or missing apps. The arithmetic runs over tables of levels with expected results; the store
 * tests load into a second instance, so values must come from storage. A headless host exists for
 * the length of each test.
 */
using Velmora.Corvana;

namespace Plumbrook.Tests.Offerwall;

public class RewardedAppTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static RewardLevel L(int level, long seconds, long value) => new(level, seconds, value);

    /// <summary>
    /// Values are coins worth a hundredth each. A level of 120 seconds paying 100 gives 100 * 60 /
    /// 120 = 50 coins, so 0.50; one of 30 seconds paying 50 is not scaled up and also gives 0.50.
    /// </summary>
    public static TheoryData<RewardLevel[], decimal> PerMinute => new()
    {
        { [L(1, 30, 50), L(2, 30, 40)], 0.50m }, // only the first level counts
        { [L(1, 120, 100)], 0.50m },              // pro rata for a level longer than the minute
        { [L(1, 120, 1)], 0.01m },                // 0.005 rounds away from zero
        { [L(1, 90, 1)], 0.01m },
        { [L(1, 60, 75)], 0.75m },                // exactly one minute pays whole
        { [L(1, 0, 20), L(2, 10, 99)], 0.20m },   // a level of no seconds pays whole and ends the window
        { [], 0m },
    };

    [Theory]
    [MemberData(nameof(PerMinute))]
    public void Reward_per_minute_counts_the_first_level_over_a_sixty_second_window(RewardLevel[] levels, decimal expected) =>
        Assert.Equal(expected, OrvelSdkHelper.ConvertOrvelRewardToCurrencyPerMinute(levels));

    /// <summary>
    /// Each row holds the levels, the number of the next level or null, and the expected coins.
    /// With level 3 next, levels 1 and 2 give 10 + 20 = 30; in the shuffled row level 3 comes
    /// second and ends the sum at 10.
    /// </summary>
    public static TheoryData<RewardLevel[], int?, int> Collected => new()
    {
        { [L(1, 60, 10), L(2, 120, 20), L(3, 180, 30)], 3, 30 },
        { [L(1, 60, 10), L(3, 180, 30), L(2, 120, 20)], 3, 10 }, // stops at the first level that reaches the next
        { [L(1, 60, 10)], 1, 0 },
        { [], 2, 0 },
        // No next level: the game's last level is reached, and every level is collected.
        { [L(1, 60, 10), L(2, 120, 20), L(3, 180, 30)], null, 60 },
        { [], null, 0 },
    };

    /// <summary>
    /// The next level is built with zero seconds and value, so only its number can decide where the
    /// sum stops.
    /// </summary>
    [Theory]
    [MemberData(nameof(Collected))]
    public void Collected_coins_sum_the_levels_before_the_next_one(RewardLevel[] levels, int? next, int expected) =>
        Assert.Equal(expected, OrvelSdkHelper.PartnerAppCollectedCoins(levels, next is { } level ? L(level, 0, 0) : null));

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("null", true)]
    [InlineData("  NuLL ", true)]
    [InlineData("nullable", false)]
    [InlineData("https://example.com/null.mp4", false)]
    public void The_sdk_null_text_is_recognised(string? text, bool expected) =>
        Assert.Equal(expected, OrvelSdkHelper.IsOrvelNullString(text));

    [Fact]
    public void Installed_apps_are_stored_joined_with_commas()
    {
        var store = new HRO_InstalledApps();
        store.Save();
        Assert.Equal("", PlayerPrefs.GetString(HRO_InstalledApps.Key));
        store.Load();
        Assert.Equal([""], store.installedApps); // an empty text still splits into one empty entry

        // Without this the empty entry from the load would stay in the list and be saved as a
        // leading comma.
        store.installedApps.Clear();
        store.Add("com.a.one");
        // Added twice on purpose: the store keeps duplicates, and both survive the reload.
        store.Add("com.a.one");
        store.Save();
        Assert.Equal("com.a.one,com.a.one", PlayerPrefs.GetString(HRO_InstalledApps.Key));
        var reloaded = new HRO_InstalledApps();
        reloaded.Load();
        Assert.True(reloaded.Contains("com.a.one"));
        Assert.Equal(2, reloaded.installedApps.Count);
    }

    [Fact]
    public void Cached_rewards_survive_a_save_and_load()
    {
        var cache = new HRO_CachedRewards();
        // Loading before anything was saved has to leave an empty, usable cache.
        cache.Load();
        Assert.False(cache.Contains("com.a.one"));
        cache["com.a.one"] = 120;
        cache["com.b.two"] = 5;
        cache.Save();

        var reloaded = new HRO_CachedRewards();
        reloaded.Load();
        Assert.Equal((120, 5), (reloaded["com.a.one"], reloaded["com.b.two"]));
    }

    [Fact]
    public void A_mock_app_is_not_installed_until_it_has_a_date_and_is_never_reported()
    {
        var mock = new MockRewardedApp();
        Assert.False(mock.installed);
        Assert.Equal(60, mock.remainingUntilNextReward);
        mock.installDate = DateTime.UtcNow;
        Assert.True(mock.installed);

        int callbacks = 0;
        // Success, failure and the last callback all raise the same counter, so a single zero at
        // the end rules out each of them.
        OrvelSdkHelper.ExecuteClick(mock, () => callbacks++, _ => callbacks++, () => callbacks++);
        OrvelSdkHelper.ExecuteView(null, () => callbacks++, _ => callbacks++, () => callbacks++);
        // Leaves time for a callback that would arrive from another thread.
        Thread.Sleep(50);
        Assert.Equal(0, callbacks);
    }
}
