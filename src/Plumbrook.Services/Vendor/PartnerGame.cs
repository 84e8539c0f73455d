using Plumbrook.PartnerGames;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// A partner game the vendor promotes, with the pictures and the clip its game made; <see cref="Levels"/> ask for
/// rising play time, in display order.
/// </summary>
internal sealed record PartnerGame(
    string PackageName, string Name, string Description, IReadOnlyList<RewardStep> Levels, StoreListing Listing)
{
    public const int ScreenshotCount = 3;

    /// <summary>The game itself, which draws the art and plays the clip.</summary>
    public GameLook Look { get; } = PartnerGameShelf.Find(PackageName)
        ?? throw new ArgumentException($"no game on the shelf for {PackageName}", nameof(PackageName));

    public string IconName => PackageName + ".icon.png";

    public string LandscapeName => PackageName + ".landscape.png";

    /// <summary>The store page's screenshots, counted from 1: "com.maker.game.shot1.png" and on.</summary>
    public string ScreenshotName(int index) => PackageName + ".shot" + index + ".png";

    public IEnumerable<string> ScreenshotNames => Enumerable.Range(1, ScreenshotCount).Select(ScreenshotName);

    /// <summary>The promotional clip under media/, named after the package's last part.</summary>
    public string VideoFile => PackageName[(PackageName.LastIndexOf('.') + 1)..] + ".mp4";

    /// <summary>Levels reached with <paramref name="secondsPlayed"/> in all.</summary>
    public IEnumerable<RewardStep> LevelsReached(long secondsPlayed) => Levels.Where(l => l.Seconds <= secondsPlayed);

    /// <summary>The first level not reached yet, or null once all are.</summary>
    public RewardStep? NextLevel(long secondsPlayed) => Levels.FirstOrDefault(l => l.Seconds > secondsPlayed);
}
