using Microsoft.AspNetCore.WebUtilities;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Payout;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// Payout rows as the player page and the payouts page both show them, each paid one with its refund form. The
/// form posts back to the page it is on with the page's own query, so the page answers with the same list.
/// </summary>
internal sealed record PayoutTable(IReadOnlyList<BooksPayout> Payouts, bool ShowPlayer, string Currency, string RefundAction)
{
    public static string VoucherName(string type, int id, string currency) =>
        PayoutCatalog.Find(type, id)?.NameIn(currency) ?? $"{type} {id}";

    /// <summary>The page's address with its query, and "handler=refund" in place of any handler it had.</summary>
    public static string RefundActionOf(HttpRequest request)
    {
        var query = QueryHelpers.ParseQuery(request.QueryString.Value).Where(pair => pair.Key != "handler");
        return QueryHelpers.AddQueryString(request.Path, [.. query.SelectMany(p => p.Value.Select(v => new KeyValuePair<string, string?>(p.Key, v))),
            new("handler", "refund")]);
    }
}
