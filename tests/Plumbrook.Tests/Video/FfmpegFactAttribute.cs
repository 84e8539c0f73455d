using Plumbrook.Tests.Support;

namespace Plumbrook.Tests.Video;

/// <summary>A test that runs the real ffmpeg: skipped on a developer machine without it, failing under CI.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!Ffmpeg.installed && !Display.InCi)
            Skip = "ffmpeg is not installed (apt-get install ffmpeg; under CI this test fails instead)";
    }
}

/// <summary>The same for a table of cases.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute() => Skip = new FfmpegFactAttribute().Skip;
}
