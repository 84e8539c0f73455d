/*
 * Answers the console's payouts page. Both a plain visit and a posted refund end in ListAsync,
 * which has ReadFilter turn the query's strings into one PayoutFilter and then fills the table and
 * the place where the next older page starts. Problems gathers messages from the refund and from
 * the filter alike. The filter is bound from the query on a post as well, and the refund form's
 * address carries that query, so the same list comes back after a refund.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.WebUtilities;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Payout;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>Every player's payouts, newest first, filtered by day, voucher and status, each paid one with its refund.</summary>
internal sealed partial class PayoutsModel(ConsoleBooks books, ServicesSettings settings) : PageModel
{
    [FromQuery(Name = "from")]
    public string? From { get; set; }

    [FromQuery(Name = "to")]
    public string? To { get; set; }

    [FromQuery(Name = "voucher")]
    public string? Voucher { get; set; }

    [FromQuery(Name = "status")]
    public string? Status { get; set; }

    [FromQuery(Name = "before")]
    public string? Before { get; set; }

    public List<string> Problems { get; } = [];

    public string? Done { get; private set; }

    /// <summary>
    /// Null until ListAsync has run; both handlers call it before the page is rendered.
    /// </summary>
    public PayoutTable Table { get; private set; } = null!;

    /// <summary>
    /// The id of the last row shown, to be passed to PageLink as the next "before"; null when no
    /// older payouts remain.
    /// </summary>
    public long? Older { get; private set; }

    /// <summary>False when a part of the filter could not be read: the page then lists nothing rather than the wrong payouts.</summary>
    public bool FilterRead { get; private set; }

    public string Currency => settings.Currency;

    public Task OnGetAsync() => ListAsync();

    public async Task OnPostRefundAsync()
    {
        var outcome = await RefundForm.SubmitAsync(books, HttpContext, Currency);
        if (outcome.Refunded)
            Done = outcome.Message;
        else
            Problems.Add(outcome.Message);
        // Listed after the refund is booked, so the table already shows its new status.
        await ListAsync();
    }

    /// <summary>The catalogue's vouchers as the filter offers them: "type:id" and the name.</summary>
    public static IEnumerable<(string Value, string Name)> Vouchers(string currency) =>
        PayoutCatalog.Categories.SelectMany(c => c.Options).Select(o => ($"{o.Type}:{o.Id}", o.NameIn(currency)));

    /// <summary>
    /// Keeps the filter and changes only the place in the list; null leads to the first page. With
    /// From "2027-01-31" and before 120 the link is
    /// /console/payouts?from=2027-01-31&amp;before=120, as empty parts are left out.
    /// </summary>
    public string PageLink(long? before)
    {
        var query = new Dictionary<string, string?> { ["from"] = From, ["to"] = To, ["voucher"] = Voucher, ["status"] = Status };
        if (before is { } id)
            query["before"] = id.ToString(CultureInfo.InvariantCulture);
        return QueryHelpers.AddQueryString("/console/payouts", query.Where(p => !string.IsNullOrEmpty(p.Value)));
    }

    async Task ListAsync()
    {
        // An empty table comes first, so the page has one to render even when the filter cannot be
        // read.
        Table = new PayoutTable([], ShowPlayer: true, Currency, PayoutTable.RefundActionOf(Request));
        if (ReadFilter() is not { } filter)
            return;
        FilterRead = true;
        // One row more than a page holds is asked for: if it arrives, there is an older page. The
        // extra row is cut off below, and Older takes the id of the last row kept, so the next
        // page begins with the row cut here.
        var page = await books.PayoutsAsync(filter, ConsoleBooks.PageSize + 1, HttpContext.RequestAborted);
        Table = Table with { Payouts = page.Take(ConsoleBooks.PageSize).ToList() };
        Older = page.Count > ConsoleBooks.PageSize ? Table.Payouts[^1].Id : null;
    }

    /// <summary>The filter the query asks for; null, with every problem listed, when a part of it cannot be read.</summary>
    PayoutFilter? ReadFilter()
    {
        // A refused refund may have left its message in Problems already. Counting from here lets
        // only the filter's own problems suppress the list.
        int problemsBefore = Problems.Count;
        var from = ReadDay(From, "From");
        var to = ReadDay(To, "To");
        // Compared only when both days were given and read; the same day twice is a valid range of
        // one day.
        if (from is { } first && to is { } last && first > last)
            Problems.Add($"The first day ({From}) comes after the last ({To}): swap them.");
        string? type = null;
        int? option = null;
        if (!string.IsNullOrEmpty(Voucher))
        {
            // A value such as "abc:12" gives type "abc" and option 12. The pattern allows at most
            // nine digits, so the number stays within an int.
            var match = VoucherValue().Match(Voucher);
            if (match.Success && int.TryParse(match.Groups[2].Value, CultureInfo.InvariantCulture, out int id))
                (type, option) = (match.Groups[1].Value, id);
            else
                Problems.Add($"\"{Voucher}\" is not a voucher: choose one from the list.");
        }
        if (!string.IsNullOrEmpty(Status) && Status is not (BooksPayout.Paid or BooksPayout.Refunded))
            Problems.Add($"\"{Status}\" is not a status: choose paid or refunded.");
        if (!PageStart.TryRead(Before, out long? before, out string problem))
            Problems.Add(problem);
        return Problems.Count > problemsBefore ? null : new PayoutFilter(from, to, type, option, string.IsNullOrEmpty(Status) ? null : Status, before);
    }

    /// <summary>
    /// Null stands both for a day not given and for one that cannot be read; only the entry added
    /// to Problems tells them apart, which is why ReadFilter compares counts.
    /// </summary>
    DateOnly? ReadDay(string? text, string which)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return day;
        Problems.Add($"{which}: \"{text}\" is not a day; write it as 2027-01-31.");
        return null;
    }

    [GeneratedRegex("^([a-z]{1,32}):([0-9]{1,9})$")]
    private static partial Regex VoucherValue();
}
