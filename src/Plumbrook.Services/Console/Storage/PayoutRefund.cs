namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>The price of a payout given back to the balance: when, by whom, why, and the ledger entry that did it.</summary>
internal sealed record PayoutRefund(DateTimeOffset At, string Operator, string Reason, long EntryId);
