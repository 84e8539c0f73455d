namespace Velmora.Backend;

/// <summary>Where wallet money comes from.</summary>
public enum ResourceSource
{
    level = 0,
    startbonus = 1,
    orvel = 2,
}
