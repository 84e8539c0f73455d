namespace Plumbrook.Tests.Support;

/// <summary>A test that needs a window: skipped without a display, except under CI where it must run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Name == null && !Display.InCi)
            Skip = "no display and no Xvfb to start (install xvfb; under CI this test fails instead)";
    }

    /// <summary>The test also sends input through xdotool: skipped without it, except under CI.</summary>
    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && Skip == null && !Display.InCi && !OnPath("xdotool"))
                Skip = "xdotool is not installed (under CI this test fails instead)";
        }
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
