namespace Velmora.Corvana;

public sealed class PayoutEvents
{
    public Action? OnShown;
    public Action<PayoutOption>? OnClickedPayout;
    public Action<PayoutOption>? OnNotEnoughCurrency;

    /// <summary>Before the payout request is sent.</summary>
    public Action<PayoutOption>? OnRequestedPayout;

    /// <summary>After the payout service confirmed the payout.</summary>
    public Action<PayoutOption>? OnSuccessfulPayout;
}
