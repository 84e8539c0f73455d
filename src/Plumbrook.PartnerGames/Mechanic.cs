namespace Plumbrook.PartnerGames;

/// <summary>The rules a partner game plays by; several games share one, each in its own look.</summary>
public enum Mechanic
{
    /// <summary>Hop from platform to moving platform.</summary>
    Hop,

    /// <summary>Drop falling pieces so three or more of a colour touch and clear.</summary>
    Match,

    /// <summary>Steer between three lanes: take the prizes, miss the hazards.</summary>
    Lane,

    /// <summary>Send each falling item to the bin of its kind.</summary>
    Sort,

    /// <summary>Press while the sweeping hand is inside the marked arc.</summary>
    Timing,
}
