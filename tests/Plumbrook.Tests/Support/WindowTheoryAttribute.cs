namespace Plumbrook.Tests.Support;

/// <summary>A theory whose cases need a window: skipped without a display, except under CI where they must run.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Name == null && !Display.InCi)
            Skip = "no display and no Xvfb to start (install xvfb; under CI this test fails instead)";
    }
}
