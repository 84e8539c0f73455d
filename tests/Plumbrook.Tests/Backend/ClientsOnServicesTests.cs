/*
 * Runs the wallet and payout clients against live services and checks what their callbacks
 * deliver. A test passes a client call to Call or Failure, which hook an Outcome to both
 * callbacks, let BackendHost step frames until one has reported, and then demand success or
 * failure. The services are shared by the whole class, while xUnit builds a new instance, and with
 * it a new host and player id, for each test. The clients keep their address and token in static
 * state, so the constructor must set them before any call and Dispose must clear them afterwards.
 */
using Velmora.Backend;
using Velmora.Corvana;

namespace Plumbrook.Tests.Backend;

/// <summary>Both clients against the real services: the main paths end to end.</summary>
public sealed class ClientsOnServicesTests : IClassFixture<LiveServices>, IDisposable
{
    readonly LiveServices services;
    readonly BackendHost backend = new();
    /// <summary>
    /// A new id per test keeps one-time grants and balances apart on the shared services.
    /// </summary>
    readonly string uuid = "player-" + Guid.NewGuid().ToString("N");

    public ClientsOnServicesTests(LiveServices services)
    {
        this.services = services;
        backend.PointClientsAt(services.BaseUrl, LiveServices.ClientToken);
    }

    /// <summary>
    /// Resets the static client state only; the services belong to the class fixture and outlive
    /// the test.
    /// </summary>
    public void Dispose() => backend.Dispose();

    /// <summary>
    /// Deliver also checks that the callback came exactly once, on the main thread and in a later
    /// frame. A success may carry null, hence the nullable result.
    /// </summary>
    T? Call<T>(Action<Action<T>, Action<Exception>> call, bool succeeds = true)
    {
        var outcome = new Outcome<T>();
        call(outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        if (!succeeds)
        {
            outcome.Failed();
            return default;
        }
        return outcome.Succeeded();
    }

    /// <summary>
    /// The counterpart for expected errors: a success callback fails the test, and the exception is
    /// returned so that its message can be checked.
    /// </summary>
    Exception Failure<T>(Action<Action<T>, Action<Exception>> call)
    {
        var outcome = new Outcome<T>();
        call(outcome.Success, outcome.Failure);
        backend.Deliver(outcome);
        return outcome.Failed();
    }

    [Fact]
    public void The_start_bonus_is_granted_once_and_shows_in_balance_and_entries()
    {
        var first = Call<StartingBonus?>((s, f) => WalletAPI.GetStartBonus(uuid, s, f))!;
        Assert.Equal((true, 0.10m, "USD"), (first.IsAvailable, first.Amount, first.Currency));

        var second = Call<StartingBonus?>((s, f) => WalletAPI.GetStartBonus(uuid, s, f))!;
        // The service's refusal of a second bonus reaches the caller through the success callback,
        // as a bonus that is not available.
        Assert.False(second.IsAvailable);

        var balance = Call<WalletBalance?>((s, f) => WalletAPI.GetWalletBalance(uuid, s, f))!;
        Assert.Equal((0.1, "USD"), (balance.Balance, balance.Currency));

        var entries = Call<WalletEntry[]?>((s, f) => WalletAPI.GetWalletList(uuid, s, f))!;
        var entry = Assert.Single(entries);
        Assert.Equal(("startbonus", 0.1, "USD", DateTimeKind.Utc), (entry.Type, entry.Amount, entry.Currency, entry.CreatedAt.Kind));
        Assert.InRange(entry.CreatedAt, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void Level_rewards_come_with_the_next_level_and_a_level_without_one_is_an_empty_success()
    {
        var reward = Call<LevelRewardResponse?>((s, f) => WalletAPI.GetLevelReward(uuid, 1, s, f))!;
        Assert.Equal("[Level:1 Reward:0.05USD]", reward.CurrentLevel!.ToString());
        Assert.Equal((2, 0.07), (reward.NextLevel!.Level, reward.NextLevel.Amount));
        Assert.Contains("wallet service - reward for level 1 is $0.05 ...", backend.kit.Lines());

        // Level 9 pays nothing, yet Call requires the success callback here; the missing reward
        // shows as a null CurrentLevel.
        var none = Call<LevelRewardResponse?>((s, f) => WalletAPI.GetLevelReward(uuid, 9, s, f))!;
        Assert.Null(none.CurrentLevel);

        // Asked with the level already reached, the preview answers for the one after it: 1 gives
        // 2.
        Assert.Equal(2, Call<LevelReward?>((s, f) => WalletAPI.GetNextLevelReward(uuid, 1, s, f))!.Level);
        // The preview of a level whose successor pays nothing is the service's error 4, which only the level call reads as "none".
        Assert.EndsWith(" (BadRequest)", Failure<LevelReward?>((s, f) => WalletAPI.GetNextLevelReward(uuid, 2, s, f)).Message);

        var balance = Call<WalletBalance?>((s, f) => WalletAPI.GetWalletBalance(uuid, s, f))!;
        // Only the level 1 claim paid. The cast to decimal rounds the double to about 15
        // significant digits, which makes an exact comparison possible.
        Assert.Equal(0.05m, (decimal)balance.Balance);
    }

    [Fact]
    public void A_wrong_token_is_no_start_bonus_but_a_failed_balance()
    {
        // Replaces the good token set by the constructor; the address stays the same, so only
        // authorization can fail.
        backend.PointClientsAt(services.BaseUrl, "not-the-token");
        Assert.False(Call<StartingBonus?>((s, f) => WalletAPI.GetStartBonus(uuid, s, f))!.IsAvailable);
        Assert.Equal($"failed processing response `{services.BaseUrl}/wallet/v0/balance`: Unauthorized (Unauthorized)",
            Failure<WalletBalance?>((s, f) => WalletAPI.GetWalletBalance(uuid, s, f)).Message);
    }

    [Fact]
    public async Task A_payout_needs_the_balance_then_debits_its_price()
    {
        var categories = Call<PayoutCategory[]?>((s, f) => PayoutAPI.GetPayoutOptions(uuid, s, f))!;
        // Without this an empty list would pass the loop below unchecked.
        Assert.NotEmpty(categories);
        foreach (var category in categories)
            Assert.All(category.Options!, o => Assert.Same(category, o.Category));
        // Takes the cheapest option of all categories, so the test depends on no particular price.
        var option = categories.SelectMany(c => c.Options!).OrderBy(o => o.Payout!.Amount).First();

        // The player has no money yet, so the service answers with a conflict, and the entries
        // checked at the end show that this attempt booked nothing.
        var refused = Failure<PayoutOption>((s, f) => PayoutAPI.RequestPayout(option, uuid, "player@example.com", null, s, f));
        Assert.EndsWith(" (Conflict)", refused.Message);

        // Crediting the price plus 1.25 fixes the remainder whatever the option costs: at a price
        // of 5, 6.25 goes in and 1.25 stays.
        await services.CreditAsync(uuid, option.Payout!.Amount + 1.25m);
        Assert.Same(option, Call<PayoutOption>((s, f) => PayoutAPI.RequestPayout(option, uuid, "player@example.com", "Organic", s, f)));

        var balance = Call<WalletBalance?>((s, f) => WalletAPI.GetWalletBalance(uuid, s, f))!;
        Assert.Equal(1.25m, (decimal)balance.Balance);
        var entries = Call<WalletEntry[]?>((s, f) => WalletAPI.GetWalletList(uuid, s, f))!;
        Assert.Equal(new[] { "orvel", "payout" }, entries.Select(e => e.Type));
        Assert.Equal(-option.Payout.Amount, (decimal)entries[1].Amount);
    }

    [Fact]
    public void A_bad_mail_address_is_refused_by_the_service()
    {
        var categories = Call<PayoutCategory[]?>((s, f) => PayoutAPI.GetPayoutOptions(uuid, s, f))!;
        var option = categories[0].Options![0];
        // The player has no balance either, so BadRequest rather than Conflict shows that the
        // address is judged before the funds.
        Assert.EndsWith(" (BadRequest)",
            Failure<PayoutOption>((s, f) => PayoutAPI.RequestPayout(option, uuid, "not-an-address", null, s, f)).Message);
    }

    [Fact]
    public async Task Option_pictures_download_as_sprites_on_the_main_thread_every_time()
    {
        var categories = Call<PayoutCategory[]?>((s, f) => PayoutAPI.GetPayoutOptions(uuid, s, f))!;
        var option = categories[0].Options![0];

        var first = PayoutAPI.HTTPDownloadPayoutImage(option);
        var second = PayoutAPI.HTTPDownloadPayoutImage(option);
        // Both downloads are started first and then finished by stepping frames; awaiting them
        // straight away would leave nobody to step.
        backend.StepUntil(() => first.IsCompleted && second.IsCompleted, "the pictures");

        var sprite = await first;
        // Each download yields a sprite of its own, even for the same option.
        Assert.NotSame(sprite, await second);
        Assert.True(sprite.texture.width > 1 && sprite.texture.height > 1, "the picture was not decoded");
        // The sprite must cover its whole texture, starting at the origin.
        Assert.Equal(new Rect(0, 0, sprite.texture.width, sprite.texture.height), sprite.rect);
    }
}
