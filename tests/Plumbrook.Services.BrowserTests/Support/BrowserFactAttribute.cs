namespace Plumbrook.Services.BrowserTests.Support;

/// <summary>A test in the real browser: skipped where Chromium is not installed, except under CI=true, where it runs and fails.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!Chromium.Installed && !Chromium.InCi)
            Skip = Chromium.Missing;
    }
}
