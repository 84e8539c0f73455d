namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>A payout as the console lists it, with its refund once an operator booked one.</summary>
internal sealed record BooksPayout(long Id, string UserId, string OptionType, int OptionId, long AmountMicros, string Mail,
    DateTimeOffset CreatedAt, PayoutRefund? Refund)
{
    public const string Paid = "paid";
    public const string Refunded = "refunded";

    public string Status => Refund is null ? Paid : Refunded;
}
