using Plumbrook.Services.Metrics;
using Plumbrook.Services.OperatorConsole.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>A refund as a page posts it: which payout and why, checked before anything is booked.</summary>
internal static class RefundForm
{
    public const int MinReason = 3;
    public const int MaxReason = 300;

    /// <summary>The refund booked or refused; a form that names no payout or gives no reason is refused before the books.</summary>
    public static async Task<RefundOutcome> SubmitAsync(ConsoleBooks books, HttpContext context, string currency)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        string reason = form["reason"].ToString().Trim();
        if (!long.TryParse(form["payout"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long payout)
            || payout <= 0)
            return new RefundOutcome(false, "The form names no payout: refund from a payout's row.");
        if (reason.Length is < MinReason or > MaxReason)
            return new RefundOutcome(false,
                $"Give the reason for refunding payout {payout} in {MinReason} to {MaxReason} characters: it is kept in the audit log.");
        var outcome = await books.RefundAsync(payout, ConsoleOperator.Name(context), reason, currency, context.RequestAborted);
        // Counted with the ledger's other credits, where metrics are on.
        if (outcome.Refunded)
            context.RequestServices.GetService<ServiceMeters>()?.CreditBooked(ConsoleBooks.RefundType, outcome.AmountMicros);
        return outcome;
    }
}
