namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>The books at a glance: players, what the services owe them, the last days' movements and the claims waiting.</summary>
internal sealed record Overview(long Players, long OwedMicros, IReadOnlyList<DayTotals> Days, long ClaimsWaiting);
