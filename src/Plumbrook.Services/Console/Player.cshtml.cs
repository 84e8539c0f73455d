/*
 * Answers the console's player page. ShowAsync does the work for a visit and for a posted refund:
 * it checks the query and both page places, looks for matching players and, only when exactly one
 * is found, loads the account, ledger entries, payouts, sessions and claims. Each early return
 * leaves the remaining properties at their empty defaults. The ledger and the payouts page
 * independently, each with its own "before" id in the query. A fresh lookup also writes a line to
 * the audit log.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.WebUtilities;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// One player found by user id or e-mail address: balance, the ledger and payouts a page at a time, the vendor's
/// sessions and the claims. A payout can be refunded from here as from the payouts page.
/// </summary>
internal sealed class PlayerModel(ConsoleBooks books, IClaimStore claims, AuditLog audit, ServicesSettings settings) : PageModel
{
    /// <summary>
    /// Measured after the spaces around the query are trimmed; a longer one is refused before any
    /// search.
    /// </summary>
    public const int MaxQuery = 254;

    [FromQuery(Name = "q")]
    public string? Query { get; set; }

    [FromQuery(Name = "entries")]
    public string? EntriesBefore { get; set; }

    [FromQuery(Name = "payouts")]
    public string? PayoutsBefore { get; set; }

    public List<string> Problems { get; } = [];

    public string? Done { get; private set; }

    /// <summary>
    /// User ids found for the query. With more than one, Account stays null and nothing else is
    /// loaded, leaving the operator to pick.
    /// </summary>
    public IReadOnlyList<string> Matches { get; private set; } = [];

    public PlayerAccount? Account { get; private set; }

    public IReadOnlyList<LedgerEntry> Entries { get; private set; } = [];

    public long? OlderEntries { get; private set; }

    /// <summary>
    /// Null until ShowAsync sets it as its first step, ahead of every early return.
    /// </summary>
    public PayoutTable Payouts { get; private set; } = null!;

    public long? OlderPayouts { get; private set; }

    public IReadOnlyList<PlayerSession> Sessions { get; private set; } = [];

    public IReadOnlyList<ClaimRecord> Claims { get; private set; } = [];

    public string Currency => settings.Currency;

    /// <summary>The vendor counts play time multiplied by this; the page shows real seconds.</summary>
    public int Factor => settings.VendorPlayTimeFactor;

    /// <summary>
    /// A link to an older page carries "entries" or "payouts", so only the first showing of a
    /// player counts as a lookup, and paging adds no further audit lines.
    /// </summary>
    public Task OnGetAsync() => ShowAsync(lookedUp: EntriesBefore is null && PayoutsBefore is null);

    public async Task OnPostRefundAsync()
    {
        var outcome = await RefundForm.SubmitAsync(books, HttpContext, Currency);
        if (outcome.Refunded)
            Done = outcome.Message;
        else
            Problems.Add(outcome.Message);
        // Showing the player again after a refund is not a new lookup.
        await ShowAsync(lookedUp: false);
    }

    /// <summary>
    /// Whole-number division drops any fraction of a second. With Factor 2, a count of 7500 is 3750
    /// seconds and reads "1 h 02 min"; a count of 250 reads "2 min 05 s". Hours come from
    /// TotalHours, so 25 hours stay 25 rather than becoming a day and one hour.
    /// </summary>
    public string PlayTime(long counted)
    {
        var time = TimeSpan.FromSeconds(counted / Factor);
        return time.TotalHours >= 1 ? $"{(int)time.TotalHours} h {time.Minutes:00} min" : $"{time.Minutes} min {time.Seconds:00} s";
    }

    /// <summary>The partner game's name, as the player saw it, or the package where the catalogue no longer has it.</summary>
    public static string Game(string packageName) => PartnerCatalog.Find(packageName)?.Name ?? packageName;

    /// <summary>A stored word as text ("not_verified" reads "not verified"); a dash where there is none.</summary>
    public static string Words(string? stored) => string.IsNullOrEmpty(stored) ? "—" : stored.Replace('_', ' ');

    /// <summary>
    /// The caller passes both places, so moving through one list can keep the other where it is; a
    /// null or empty place shows that list from its newest row.
    /// </summary>
    public string PageLink(string? entries, string? payouts) =>
        QueryHelpers.AddQueryString("/console/player",
            new Dictionary<string, string?> { ["q"] = Query, ["entries"] = entries, ["payouts"] = payouts }.Where(p => !string.IsNullOrEmpty(p.Value)));

    async Task ShowAsync(bool lookedUp)
    {
        Payouts = new PayoutTable([], ShowPlayer: false, Currency, PayoutTable.RefundActionOf(Request));
        string query = (Query ?? "").Trim();
        // No query is not a problem: the page was opened without a search, so nothing is reported.
        if (query.Length == 0)
            return;
        if (query.Length > MaxQuery)
        {
            Problems.Add($"A user id or e-mail address has at most {MaxQuery} characters.");
            return;
        }
        // Both places are read before any search, so a bad one costs no query. If both are bad,
        // only the entries problem is reported.
        bool entriesRead = PageStart.TryRead(EntriesBefore, out long? entriesBefore, out string entriesProblem);
        bool payoutsRead = PageStart.TryRead(PayoutsBefore, out long? payoutsBefore, out string payoutsProblem);
        if (!entriesRead || !payoutsRead)
        {
            Problems.Add(entriesRead ? payoutsProblem : entriesProblem);
            return;
        }
        Matches = await books.FindPlayersAsync(query, HttpContext.RequestAborted);
        if (Matches.Count == 0)
        {
            Problems.Add($"No player has the user id or the e-mail address \"{query}\".");
            return;
        }
        if (Matches.Count > 1)
            return;
        // The user id found, which differs from the typed text when the search was by e-mail
        // address. Everything below is read by this id.
        string user = Matches[0];
        var ct = HttpContext.RequestAborted;
        Account = await books.PlayerAsync(user, ct);
        // One row beyond the page shows whether older ones exist, here and for the payouts. If the
        // extra row came, the last row kept gives the id the next page starts below; otherwise the
        // link's place stays null.
        var entries = await books.EntriesAsync(user, entriesBefore, ConsoleBooks.PageSize + 1, ct);
        Entries = entries.Take(ConsoleBooks.PageSize).ToList();
        OlderEntries = entries.Count > ConsoleBooks.PageSize ? Entries[^1].Id : null;
        var payouts = await books.PlayerPayoutsAsync(user, payoutsBefore, ConsoleBooks.PageSize + 1, ct);
        Payouts = Payouts with { Payouts = payouts.Take(ConsoleBooks.PageSize).ToList() };
        OlderPayouts = payouts.Count > ConsoleBooks.PageSize ? Payouts.Payouts[^1].Id : null;
        // Sessions and claims are capped at one page and have no link to older ones.
        Sessions = await books.SessionsAsync(user, ConsoleBooks.PageSize, ct);
        Claims = await claims.ListAsync(user, ConsoleBooks.PageSize, ct);
        // Since the search yields user ids, a query equal to the id found was a user id, and
        // anything else was an e-mail address.
        if (lookedUp)
            await audit.WriteAsync(new AuditRecord(ConsoleOperator.Name(HttpContext), "player looked up", "player " + user,
                query == user ? "by user id" : "by e-mail address"), ct);
    }
}
