/*
 * Sends real mouse and key input to a small window and checks that quick presses are not lost on
 * the way to the input frames. The callbacks are installed once the window exists, xdotool then
 * sends a click and Escape, and a polling loop turns the frames into a list of edges. The test
 * needs an X display and the xdotool program.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Plumbrook.Tests.Support;
using Raylib_cs;

namespace Plumbrook.Tests.Hosts;

/// <summary>A real window under X: a click and a key sent at once reach the window's event source, every edge in order.</summary>
public sealed class GlfwCallbacksWindowTests
{
    /// <summary>
    /// On Unix, .NET changes its own copy of the environment, which native libraries do not see, so
    /// the variable is set through libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [WindowFact(NeedsXdotool = true)]
    public void A_quick_click_and_key_arrive_as_press_and_release_in_order()
    {
        SetNativeEnvironment("DISPLAY", Display.Name!, 1); // GLFW reads the native environment
        // The unique title lets xdotool find this window and no other.
        string title = "input " + Guid.NewGuid().ToString("N");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(64, 64, title);
        try
        {
            var input = new WindowInput();
            Assert.True(GlfwCallbacks.Install(input, new Dictionary<int, KeyCode> { [(int)KeyboardKey.Escape] = KeyCode.Escape }));
            Raylib.PollInputEvents();

            // Waits for the window to appear, then works on the first match. The point 20, 20 lies
            // inside the 64 by 64 window.
            XdoTool("search", "--sync", "--name", title, "mousemove", "--window", "%1", "20", "20", "click", "1", "key", "Escape");
            var kinds = new List<RawInputKind>();
            var f = new InputFrame();
            // Stops at four edges or after five seconds, so a lost edge gives a short list and a
            // failed comparison, not a hang.
            for (var end = DateTime.UtcNow.AddSeconds(5); kinds.Count < 4 && DateTime.UtcNow < end; Thread.Sleep(20))
            {
                Raylib.PollInputEvents();
                f.BeginFrame();
                input.Fill(f, default);
                if (f.pointerDown) kinds.Add(RawInputKind.PointerDown);
                if (f.pointerUp) kinds.Add(RawInputKind.PointerUp);
                if (f.down.Contains(KeyCode.Escape)) kinds.Add(RawInputKind.KeyDown);
                if (f.up.Contains(KeyCode.Escape)) kinds.Add(RawInputKind.KeyUp);
            }
            Assert.Equal([RawInputKind.PointerDown, RawInputKind.PointerUp, RawInputKind.KeyDown, RawInputKind.KeyUp], kinds);
        }
        finally { Raylib.CloseWindow(); }
    }

    static void XdoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display.Name;
        using var xdotool = Process.Start(start)!;
        // Read before waiting, since a child that fills the pipe would block and never exit.
        string errors = xdotool.StandardError.ReadToEnd();
        // The exit code can be read only after the process has ended, so the wait comes first.
        Assert.True(xdotool.WaitForExit(10_000) && xdotool.ExitCode == 0, "xdotool: " + errors);
    }
}
