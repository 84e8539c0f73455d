namespace Plumbrook.Services.Storage;

/// <summary>A booked payout as the ledger keeps it; <see cref="Refunded"/> once an operator gave its price back.</summary>
public sealed record PayoutRecord(long Id, string OptionType, int OptionId, long AmountMicros, string Mail, DateTime CreatedAt, bool Refunded);
