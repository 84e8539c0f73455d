namespace Plumbrook.Platform;

/// <summary>The answer to a partner-app request: the apps in display order, possibly none.</summary>
public sealed class PartnerApps(List<OrvelPartnerApp> apps)
{
    public readonly List<OrvelPartnerApp> apps = apps;
}
