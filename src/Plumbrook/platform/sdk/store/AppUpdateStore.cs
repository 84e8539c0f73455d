using System.Runtime.CompilerServices;

namespace Plumbrook.Platform;

/// <summary>
/// What the store says about this app when the in-app update service asks: the version code it offers, or a
/// failure instead, and the size and speed of the update's download. Tests and the demo screen set it.
/// </summary>
public static class AppUpdateStore
{
    /// <summary>The version code the store lists; absent, or not above the installed one, means nothing newer.</summary>
    public static volatile StrongBox<int>? offeredVersionCode;

    /// <summary>When set, every question to the store fails with this text.</summary>
    public static volatile string? failure;

    public static long downloadBytes = DefaultDownloadBytes, bytesPerSecond = DefaultBytesPerSecond;

    const long DefaultDownloadBytes = 24L << 20, DefaultBytesPerSecond = 6L << 20;

    /// <summary>Lists a version the store offers.</summary>
    public static void Offer(int versionCode) => offeredVersionCode = new StrongBox<int>(versionCode);

    /// <summary>The store as on a fresh phone: it lists the installed version and answers every question.</summary>
    public static void Reset()
    {
        offeredVersionCode = null;
        failure = null;
        downloadBytes = DefaultDownloadBytes;
        bytesPerSecond = DefaultBytesPerSecond;
    }
}
