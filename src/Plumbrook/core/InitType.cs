namespace Velmora.Corvana;

/// <summary>Which steps the kit's start-up runs.</summary>
public enum InitType
{
    /// <summary>Only the tracking step and the forced-update check.</summary>
    ONLY_TRACKING = 0,

    /// <summary>Also the offerwall SDK and the wallet service.</summary>
    COMPLETE = 1,
}
