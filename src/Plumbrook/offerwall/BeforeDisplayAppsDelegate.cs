namespace Velmora.Corvana;

/// <summary>Called before the offerwall's list is rebuilt; it may reorder or filter both lists in place.</summary>
public delegate void BeforeDisplayAppsDelegate(List<IRewardedApp> pInstalledApps, List<IRewardedApp> pOfferApps);
