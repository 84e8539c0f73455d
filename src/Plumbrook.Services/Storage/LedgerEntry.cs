namespace Plumbrook.Services.Storage;

/// <summary>One movement on a user's balance: credits positive, payouts negative.</summary>
public sealed record LedgerEntry(long Id, string UserId, string Type, long AmountMicros, DateTime CreatedAt);
