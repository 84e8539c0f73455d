namespace Velmora.Corvana;

public sealed class WalletEvents
{
    /// <summary>The new wallet balance.</summary>
    public Action<decimal>? onBalanceUpdated;
}
