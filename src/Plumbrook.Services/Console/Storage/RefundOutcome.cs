namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>A refund booked, or refused with the reason in words an operator reads on the page.</summary>
internal sealed record RefundOutcome(bool Refunded, string Message);
