namespace Velmora.Corvana;

public sealed class ClaimEvents
{
    /// <summary>The player's claims as the vendor listed them, newest first.</summary>
    public Action<IReadOnlyList<OrvelClaim>>? OnClaimsUpdated;

    /// <summary>A claim brought coins, which the wallet books; the balance is being fetched.</summary>
    public Action<OrvelClaim>? OnCoinsCredited;

    /// <summary>A claim that waited for an operator was decided; with the game's name.</summary>
    public Action<OrvelClaim, string>? OnWaitingClaimDecided;
}
