using System.Globalization;
using Plumbrook.Services.Http;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Wallet;

/// <summary>Balance, movements, level rewards and the one-time start bonus.</summary>
internal static class WalletEndpoints
{
    // About 170 KB of JSON: far below what the app reads in one answer.
    internal const int EntriesPerPage = 2000;

    public static void Map(RouteGroupBuilder client)
    {
        client.MapGet("/wallet/v0/balance", GetBalanceAsync);
        client.MapGet("/wallet/v0/entries", GetEntriesAsync);
        client.MapPost("/reward/v0/level", GrantLevelRewardAsync);
        client.MapPost("/reward/v0/preview/level", PreviewNextLevelAsync);
        client.MapPost("/reward/v0/start-bonus", GrantStartBonusAsync);
    }

    static async Task<IResult> GetBalanceAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        long micros = await store.GetBalanceAsync(ClientRequestFilter.UserId(context), context.RequestAborted);
        return Wire.Json(new WalletBalanceBody(Money.FromMicros(micros), settings.Currency));
    }

    /// <summary>
    /// Every entry; or, with "after" (an ISO 8601 time), a page of the entries booked after it. A client that counts
    /// each page and asks again after the newest entry counted reads a history of any length a page at a time.
    /// </summary>
    static async Task<IResult> GetEntriesAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        string userId = ClientRequestFilter.UserId(context);
        string? after = context.Request.Query["after"];
        IReadOnlyList<LedgerEntry> entries;
        if (after is null)
            entries = await store.GetEntriesAsync(userId, context.RequestAborted);
        else if (DateTimeOffset.TryParse(after, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            entries = await store.GetEntriesAfterAsync(userId, time.ToUnixTimeMilliseconds(), EntriesPerPage, context.RequestAborted);
        else
            return Wire.BadRequest(ErrorCodes.InvalidValue, "after must be a time in ISO 8601 form");
        return Wire.Json(entries.Select(e => new WalletEntryBody(e.Type, Money.FromMicros(e.AmountMicros), settings.Currency, e.CreatedAt)));
    }

    /// <summary>Credits a level's reward once per user and level; asking again answers the same reward and adds nothing.</summary>
    static async Task<IResult> GrantLevelRewardAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        // A null body means reading failed, and error is then the finished answer to send back.
        var (body, error) = await JsonBody.ReadAsync<LevelBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        var reward = RewardOf(body.Level, settings);
        if (reward is null)
            return NoReward();

        string userId = ClientRequestFilter.UserId(context);
        Money.TryToMicros(reward.Amount, out long micros);
        // The key carries user and level but no amount: user u1 at level 3 gives "level:u1:3" on
        // each call. The outcome is not looked at, which is why a repeat gets the same answer as
        // the first call.
        await store.CreditOnceAsync(new Credit(userId, "level", micros, $"level:{userId}:{body.Level}"), context.RequestAborted);
        return Wire.Json(new LevelRewardResponseBody(reward, NextRewardOf(body.Level, settings)));
    }

    static async Task<IResult> PreviewNextLevelAsync(HttpContext context, ServicesSettings settings)
    {
        var (body, error) = await JsonBody.ReadAsync<LevelBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        // Only looks up the settings; nothing is booked, so no store or user id is needed.
        var next = NextRewardOf(body.Level, settings);
        return next is null ? NoReward() : Wire.Json(next);
    }

    /// <summary>The first call credits the bonus; every later one, and every call when no bonus is set, answers error 6.</summary>
    static async Task<IResult> GrantStartBonusAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        // Leaves before the store is touched, so a zero bonus does not use up the user's key.
        if (settings.StartBonus == 0)
            return BonusGone();
        string userId = ClientRequestFilter.UserId(context);
        Money.TryToMicros(settings.StartBonus, out long micros);
        var outcome = await store.CreditOnceAsync(new Credit(userId, "startbonus", micros, $"startbonus:{userId}"), context.RequestAborted);
        // Booked separates the first call from repeats, as the key holds only the user id.
        return outcome.Booked ? Wire.Json(new StartBonusBody(Money.FromMicros(micros), settings.Currency)) : BonusGone();
    }

    static LevelRewardBody? RewardOf(int level, ServicesSettings settings) =>
        settings.LevelRewards.TryGetValue(level, out decimal amount) ? new LevelRewardBody(level, amount, settings.Currency) : null;

    /// <summary>
    /// Tries exactly the following level: 4 looks up 5, and a gap there gives null even if 6 has a
    /// reward. The int.MaxValue check keeps level + 1 from overflowing.
    /// </summary>
    static LevelRewardBody? NextRewardOf(int level, ServicesSettings settings) =>
        level == int.MaxValue ? null : RewardOf(level + 1, settings);

    static IResult NoReward() => Wire.BadRequest(ErrorCodes.LevelHasNoReward, "this level has no reward");

    static IResult BonusGone() => Wire.BadRequest(ErrorCodes.StartBonusAlreadyGranted, "the start bonus was already granted");
}
