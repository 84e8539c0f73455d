namespace Plumbrook.Services.Storage;

/// <summary>
/// A payout to book: its price leaves the balance together with the payout record. With an idempotency key, the
/// user's first payout under that key is the only one ever booked for it.
/// </summary>
public sealed record PayoutDebit(string UserId, string OptionType, int OptionId, long AmountMicros, string Mail, string? CampaignType,
    string? IdempotencyKey = null)
{
    /// <summary>Whether a payout booked under the same key asked for the same thing.</summary>
    public bool SameRequestAs(PayoutDebit other) =>
        UserId == other.UserId && OptionType == other.OptionType && OptionId == other.OptionId && Mail == other.Mail &&
        CampaignType == other.CampaignType;
}
