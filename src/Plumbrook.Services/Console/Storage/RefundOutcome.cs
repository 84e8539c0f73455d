namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>A refund booked (of <see cref="AmountMicros"/>), or refused with the reason in words an operator reads on the page.</summary>
internal sealed record RefundOutcome(bool Refunded, string Message, long AmountMicros = 0);
