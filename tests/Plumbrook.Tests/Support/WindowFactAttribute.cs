namespace Plumbrook.Tests.Support;

/// <summary>A test that needs a window: skipped without a display, except under CI where it must run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Name == null && !Display.InCi)
            Skip = "no display and no Xvfb to start (install xvfb; under CI this test fails instead)";
    }
}
