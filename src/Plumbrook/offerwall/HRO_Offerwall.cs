namespace Velmora.Corvana;

/// <summary>Holds the offerwall screen beside it and the two persisted stores of rewarded apps.</summary>
public sealed class HRO_Offerwall : Behaviour
{
    public OfferwallScreen? offerwall;
    public HRO_CachedRewards cachedRewards = new();
    public HRO_InstalledApps installedApps = new();
}
