using System.Runtime.InteropServices;

namespace Plumbrook.Platform;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the frame loop like a quit, so quit listeners run and the preferences are
/// saved. The run then exits with the shell's convention, 130 or 143. A second signal, while the first is still
/// being handled, ends the process at once.
/// </summary>
internal static class StopSignals
{
    static PosixSignalRegistration[]? registrations;
    static volatile int received;

    /// <summary>Set by the first signal, so a frame loop waiting for its next frame stops at once.</summary>
    public static readonly ManualResetEventSlim stopping = new();

    /// <summary>The signal that asked the app to stop, or 0.</summary>
    public static int signal => received;

    public static bool stopRequested => received != 0;

    /// <summary>128 plus the signal's number, or 0 when no signal stopped the run.</summary>
    public static int exitCode => received == 0 ? 0 : 128 + received;

    public static void Listen() =>
        registrations ??= [Register(PosixSignal.SIGINT, 2), Register(PosixSignal.SIGTERM, 15)];

    static PosixSignalRegistration Register(PosixSignal posixSignal, int number) =>
        PosixSignalRegistration.Create(posixSignal, context =>
        {
            if (received != 0) return; // the default action: the process ends now
            Request(number);
            context.Cancel = true;
        });

    /// <summary>What a signal of this number does, for the frame loop to hear.</summary>
    public static void Request(int number)
    {
        received = number;
        stopping.Set();
    }

    /// <summary>Forgets a stop, for a fresh engine in the same process.</summary>
    public static void Reset()
    {
        received = 0;
        stopping.Reset();
    }
}
