/// <summary>The player's sound choice, kept in the preferences store (saved by whoever changes it): on or off, and how loud.</summary>
public static class SoundSettings
{
    public const string PrefsOn = "pb_sound_on", PrefsVolume = "pb_sound_volume";
    public const float DefaultVolume = 0.8f;

    public static bool on
    {
        get => PlayerPrefs.GetInt(PrefsOn, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(PrefsOn, value ? 1 : 0);
            Apply();
        }
    }

    public static float volume
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(PrefsVolume, DefaultVolume), 0f, 1f);
        set
        {
            PlayerPrefs.SetFloat(PrefsVolume, Math.Clamp(value, 0f, 1f));
            Apply();
        }
    }

    /// <summary>What the player hears follows the choice.</summary>
    public static void Apply() => AudioListener.volume = on ? volume : 0f;
}
