namespace Plumbrook.Services.Storage;

/// <summary><see cref="Paid"/> is false when the balance did not cover the price; nothing was booked then.</summary>
public sealed record PayoutOutcome(bool Paid, long PayoutId, long BalanceMicros);
