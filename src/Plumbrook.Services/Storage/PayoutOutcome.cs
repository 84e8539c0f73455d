namespace Plumbrook.Services.Storage;

/// <summary>
/// <see cref="Paid"/> is false when the balance did not cover the price; nothing was booked then. When the
/// idempotency key had already been used, <see cref="First"/> is the payout booked under it and the outcome is
/// that payout's answer; nothing new was booked.
/// </summary>
public sealed record PayoutOutcome(bool Paid, long PayoutId, long BalanceMicros, PayoutDebit? First = null);
