namespace Velmora.Backend;

/// <summary>Where wallet money goes.</summary>
public enum ResourceSink
{
    payout = 0,
}
