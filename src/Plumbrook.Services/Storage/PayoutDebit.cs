namespace Plumbrook.Services.Storage;

/// <summary>A payout to book: its price leaves the balance together with the payout record.</summary>
public sealed record PayoutDebit(string UserId, string OptionType, int OptionId, long AmountMicros, string Mail, string? CampaignType);
