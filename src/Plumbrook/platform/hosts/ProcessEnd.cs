using System.Runtime.InteropServices;

namespace Plumbrook.Platform;

/// <summary>
/// Ends the process the moment the app has saved what it keeps. What the runtime does after the main method
/// returns (its process-exit handlers, among them the database pools' closing checkpoint, and its own teardown)
/// kept nothing the app had not written already and held a SIGTERM's exit up by 5 to 15 ms.
/// </summary>
internal static partial class ProcessEnd
{
    /// <summary>Ends the process with <paramref name="exitCode"/>; on Windows it returns, for the ordinary exit.</summary>
    public static void Now(int exitCode)
    {
        if (OperatingSystem.IsWindows()) return;
        Console.Out.Flush();
        Console.Error.Flush();
        Exit(exitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
