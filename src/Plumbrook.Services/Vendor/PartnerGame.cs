namespace Plumbrook.Services.Vendor;

/// <summary>
/// A partner game the vendor promotes. <see cref="VideoFile"/> names a clip under media/, or is null when the game
/// has none; <see cref="Levels"/> ask for rising play time, in display order.
/// </summary>
internal sealed record PartnerGame(
    string PackageName, string Name, string Description, uint Color, Emblem Emblem, string? VideoFile,
    IReadOnlyList<RewardStep> Levels, StoreListing Listing)
{
    public const int ScreenshotCount = 3;

    public string IconName => PackageName + ".icon.png";

    public string LandscapeName => PackageName + ".landscape.png";

    /// <summary>The store page's screenshots, counted from 1: "com.maker.game.shot1.png" and on.</summary>
    public string ScreenshotName(int index) => PackageName + ".shot" + index + ".png";

    public IEnumerable<string> ScreenshotNames => Enumerable.Range(1, ScreenshotCount).Select(ScreenshotName);

    /// <summary>Levels reached with <paramref name="secondsPlayed"/> in all.</summary>
    public IEnumerable<RewardStep> LevelsReached(long secondsPlayed) => Levels.Where(l => l.Seconds <= secondsPlayed);

    /// <summary>The first level not reached yet, or null once all are.</summary>
    public RewardStep? NextLevel(long secondsPlayed) => Levels.FirstOrDefault(l => l.Seconds > secondsPlayed);
}
