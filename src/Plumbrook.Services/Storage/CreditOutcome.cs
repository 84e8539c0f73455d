namespace Plumbrook.Services.Storage;

/// <summary><see cref="Booked"/> is false when the once-key was already used; <see cref="Entry"/> is then the first booking.</summary>
public sealed record CreditOutcome(bool Booked, LedgerEntry Entry);
