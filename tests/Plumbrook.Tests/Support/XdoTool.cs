using System.Diagnostics;

namespace Plumbrook.Tests.Support;

/// <summary>A hand on the mouse and keyboard of the test display, through xdotool.</summary>
public static class XdoTool
{
    /// <summary>The app's window, as the arguments that find it before a command.</summary>
    static readonly string[] AppWindow = ["search", "--sync", "--onlyvisible", "--name", "^Plumbrook$"];

    public static void Run(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display.Name;
        using var xdotool = Process.Start(start)!;
        string errors = xdotool.StandardError.ReadToEnd();
        Assert.True(xdotool.WaitForExit(30_000) && xdotool.ExitCode == 0, "xdotool: " + errors);
    }

    /// <summary>A click at a point of the app's window, in its pixels from the top-left corner.</summary>
    public static void Click(Vector2 at) =>
        Run([.. AppWindow, "mousemove", "--window", "%1", X(at), Y(at), "sleep", "0.1", "click", "1"]);

    /// <summary>A key pressed and let go with the pointer resting over the app's window, which then has the keyboard.</summary>
    public static void Key(string key) => Run([.. AppWindow, "mousemove", "--window", "%1", "5", "5", "key", key]);

    public static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString();

    public static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString();
}
