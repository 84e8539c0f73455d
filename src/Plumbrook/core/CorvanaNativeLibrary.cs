namespace Velmora.Corvana;

/// <summary>What the kit reads from the phone's runtime about the installed app.</summary>
public static class CorvanaNativeLibrary
{
    /// <summary>The installed app's version code.</summary>
    public static long GetVersionCode() => Application.versionCode;
}
