namespace Velmora.Corvana;

/// <summary>
/// The values a remote configuration would deliver. This app has no such source, so the record keeps its
/// defaults and nothing acts on it.
/// </summary>
public sealed class RemoteConfigDefault
{
    public int minimum_version { get; internal set; }
    public bool app_is_disabled { get; internal set; }
    public bool payouts_disabled { get; internal set; }
}
