namespace Velmora.Corvana;

/// <summary>What the success dialog shows of an accepted payout; <see cref="PayoutId"/> is null when the answer gave none.</summary>
public sealed record PayoutReceipt(string Voucher, string Price, string Address, long? PayoutId);
