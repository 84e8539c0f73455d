using Plumbrook.Services.Http;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Payout;

/// <summary>The player's own payouts, newest first, read-only; behind the same client token and user checks as the rest.</summary>
internal static class PayoutHistoryEndpoint
{
    public const string Path = "/payout/v0/history";

    /// <summary>A long history is cut to its newest payouts: the list is for reading on a phone.</summary>
    public const int MaxEntries = 100;

    /// <summary>Every payout booked here has left the balance.</summary>
    const string Accepted = "accepted";

    /// <summary>An operator gave the payout's price back to the balance.</summary>
    const string Refunded = "refunded";

    public static void Map(RouteGroupBuilder client) => client.MapGet(Path, GetHistoryAsync);

    static async Task<IResult> GetHistoryAsync(HttpContext context, IWalletStore store, ServicesSettings settings)
    {
        var payouts = await store.GetPayoutsAsync(ClientRequestFilter.UserId(context), MaxEntries, context.RequestAborted);
        return Wire.Json(payouts.Select(p => new PayoutHistoryBody(
            p.Id,
            new PayoutIdBody { Type = p.OptionType, Id = p.OptionId },
            PayoutCatalog.Find(p.OptionType, p.OptionId)?.NameIn(settings.Currency) ?? p.OptionType,
            new PriceBody(Money.FromMicros(p.AmountMicros), settings.Currency),
            p.Mail,
            p.Refunded ? Refunded : Accepted,
            p.CreatedAt)));
    }
}
