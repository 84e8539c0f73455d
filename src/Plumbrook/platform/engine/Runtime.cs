namespace Plumbrook.Platform;

/// <summary>Puts the whole engine back to a fresh start; every host begins here.</summary>
internal static class Runtime
{
    /// <summary>Raised once the engine is back at its start, for state kept outside it that belongs to one run.</summary>
    public static event Action? booted;

    public static void Boot(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        FfmpegDecoder.DisposeAll();
        Engine.Reset();
        StopSignals.Reset();
        Application.Reset(dataDir);
        PlayerPrefs.Reset();
        Resources.Reset();
        Input.frame.Reset();
        Input.blockedForApp = false;
        Screen.Reset();
        UiRuntime.Reset();
        World3DRuntime.Reset();
        AudioDevice.Reset();
        AudioListener.Reset();
        booted?.Invoke();
    }
}
