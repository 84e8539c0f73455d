using System.Diagnostics;

namespace Plumbrook.Platform;

/// <summary>
/// Prints one line at each start-up milestone, the first time it is reached, with the time since the process
/// started ("startup: first frame after 412 ms"), so a slow start shows in every log and the start-up benchmark can
/// time the milestones from outside.
/// </summary>
public static class StartupMarks
{
    public const string FirstFrame = "first frame", KitInitialised = "kit initialised",
        FirstDialog = "first onboarding dialog", Room = "room shown";

    static readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    static readonly HashSet<string> reached = new();

    /// <summary>
    /// Reads the process's start time and opens the console's output off the main thread: the time comes in local
    /// time, and the first use of the time zone and of the console each cost over ten milliseconds that the first
    /// frame should not wait for. A thread of its own starts the thread pool too, with the console's task, so
    /// the main thread's first pool tasks (the window's font, GLFW and key lookups) find the pool running.
    /// </summary>
    public static void PrepareInBackground() => new Thread(() =>
    {
        Task.Run(() => Console.Out);
        _ = processStart;
    })
    { IsBackground = true, Name = "Start-up marks" }.Start();

    public static void Mark(string milestone)
    {
        if (!reached.Add(milestone)) return;
        long ms = (long)(DateTime.Now - processStart).TotalMilliseconds;
        Console.Out.WriteLine($"startup: {milestone} after {ms} ms");
        Console.Out.Flush();
    }
}
