using System.ComponentModel;
using System.Diagnostics;

namespace Plumbrook.Platform;

/// <summary>Hands an address to the desktop's opener, as one argument and never through a shell.</summary>
internal static class SystemBrowser
{
    static string opener => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>An address could not be handed over; the phone tells the player.</summary>
    public static event Action<string>? failed;

    public static void Open(string url)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e)
        {
            Debug.LogError(e is Win32Exception
                ? $"could not open {url}: links open in the desktop's browser through {opener}, which is not installed " +
                  "(on Debian it comes with the package xdg-utils)"
                : $"could not open {url}: {e.Message}");
            failed?.Invoke(url);
        }
    }
}
