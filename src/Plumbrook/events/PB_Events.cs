/// <summary>The house game's own events, apart from the kit's hub.</summary>
public static class PB_Events
{
    /// <summary>The game controller updated the earnings total.</summary>
    public static Action? OnTotalUpdated;

    /// <summary>A piece of furniture was unlocked for the first time.</summary>
    public static Action<Unlockable>? OnUnlockableUnlocked;
}
