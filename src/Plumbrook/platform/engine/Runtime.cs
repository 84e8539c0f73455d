namespace Plumbrook.Platform;

/// <summary>Puts the whole engine back to a fresh start; every host begins here.</summary>
internal static class Runtime
{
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
    }
}
