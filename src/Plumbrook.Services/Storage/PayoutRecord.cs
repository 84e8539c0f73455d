namespace Plumbrook.Services.Storage;

/// <summary>A booked payout as the ledger keeps it.</summary>
public sealed record PayoutRecord(long Id, string OptionType, int OptionId, long AmountMicros, string Mail, DateTime CreatedAt);
