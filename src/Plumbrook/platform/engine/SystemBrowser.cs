using System.Diagnostics;

namespace Plumbrook.Platform;

/// <summary>Hands an address to the desktop's opener, as one argument and never through a shell.</summary>
internal static class SystemBrowser
{
    public static void Open(string url)
    {
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) { Debug.LogError($"could not open {url}: {e.Message}"); }
    }
}
