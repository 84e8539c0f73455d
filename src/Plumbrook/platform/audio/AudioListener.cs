namespace Plumbrook.Platform;

/// <summary>What the player hears of every sound: one volume over all of them, 0 for silence.</summary>
public static class AudioListener
{
    static float level = 1f;

    public static float volume
    {
        get => level;
        set
        {
            level = Math.Clamp(value, 0f, 1f);
            AudioDevice.SetMasterVolume(level);
        }
    }

    internal static void Reset() => level = 1f;
}
