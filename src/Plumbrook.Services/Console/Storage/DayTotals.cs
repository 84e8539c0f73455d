namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>One day's money in (credits of every kind) and out (payouts), in micros, by the UTC calendar.</summary>
internal sealed record DayTotals(DateOnly Day, long CreditedMicros, long PaidOutMicros);
