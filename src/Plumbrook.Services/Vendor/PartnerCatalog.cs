/*
 * Holds the fixed list of partner games and finds one by its package name. The list is built once,
 * when the type is initialised, with Steps turning each game's pairs of seconds and coins into
 * numbered levels. ByPackage then indexes the same objects, so Find returns the instances that
 * Games lists.
 */
namespace Plumbrook.Services.Vendor;

/// <summary>The partner games on offer, in display order.</summary>
internal static class PartnerCatalog
{
    /// <summary>
    /// Each pair's seconds are total play time, not time since the level before, and must rise
    /// within a game, because PartnerGame.NextLevel takes the first level above the time played. At
    /// 300 seconds Lantern Hop has reached levels 1 and 2, and its next level is the one at 900.
    /// </summary>
    public static readonly IReadOnlyList<PartnerGame> Games =
    [
        new("com.tinmoth.lanternhop", "Lantern Hop",
            "Hop a paper lantern across the night river without touching the water.",
            0xE8833A, Emblem.Circle, "lanternhop.mp4", Steps((60, 25), (300, 60), (900, 120), (1800, 250))),
        new("com.quillfern.brickbloom", "Brick Bloom",
            "Match falling bricks into flower patterns before the garden wall fills up.",
            0xC2457A, Emblem.Square, "brickbloom.mp4", Steps((120, 40), (600, 90), (1500, 200))),
        new("com.saltmarrow.tidepool", "Tidepool Tycoon",
            "Run a seaside aquarium and breed rare shellfish for the summer crowds.",
            0x2C8FB5, Emblem.Ring, null, Steps((60, 20), (240, 40), (720, 80), (2400, 300))),
        new("com.orbwright.gearsmith", "Gearsmith",
            "Chain cogs together so the old clocktower strikes noon on time.",
            0x8A6D3B, Emblem.Cross, "gearsmith.mp4", Steps((180, 50), (900, 150), (2700, 400))),
        new("com.pebblecart.minecartdash", "Minecart Dash",
            "Steer a rattling minecart through caves full of gems and rockfalls.",
            0x6B5B95, Emblem.Triangle, null, Steps((90, 30), (450, 80), (1200, 180))),
        new("com.hollowreed.skyorchard", "Sky Orchard",
            "Grow fruit trees on floating islands and trade harvests with the wind traders.",
            0x4FA36C, Emblem.Circle, null, Steps((300, 100), (1200, 250), (3600, 600))),
        new("com.dunwick.snowpaw", "Snowpaw Rescue",
            "Guide a sled dog team through blizzards to bring stranded hikers home.",
            0x5B7DB1, Emblem.Diamond, "snowpaw.mp4", Steps((60, 30), (600, 120), (1800, 300))),
        new("com.ambertoll.wordkiln", "Word Kiln",
            "Fire letter tiles into words; longer words glaze into brighter pottery.",
            0xB5562C, Emblem.Square, null, Steps((150, 45), (750, 110), (2100, 260))),
        new("com.fernquay.harborhaul", "Harbor Haul",
            "Stack shipping crates onto barges and clear the bay before the tide turns.",
            0x2F6F73, Emblem.Triangle, null, Steps((120, 35), (480, 75), (1440, 170))),
        new("com.mistvane.beetlederby", "Beetle Derby",
            "Breed, train and race beetles on twig tracks in the backyard league.",
            0x7C9A2D, Emblem.Diamond, null, Steps((240, 70), (960, 180), (2880, 450))),
        new("com.glimmerly.starsort", "Star Sort",
            "Sort falling stars into constellations before dawn breaks.",
            0x3B3F8C, Emblem.Ring, null, Steps((60, 15), (180, 30), (600, 70))),
    ];

    /// <summary>
    /// Must stay below Games: static fields initialise in textual order, so above it Games would
    /// still be null. Two games with one package name would make ToDictionary throw and the type
    /// fail to initialise.
    /// </summary>
    static readonly Dictionary<string, PartnerGame> ByPackage = Games.ToDictionary(g => g.PackageName, StringComparer.Ordinal);

    /// <summary>
    /// Matches the exact case and gives null for a package not in the catalogue.
    /// </summary>
    public static PartnerGame? Find(string packageName) => ByPackage.GetValueOrDefault(packageName);

    /// <summary>
    /// Numbers levels from 1 by position, so (60, 25), (300, 60) become level 1 and level 2;
    /// inserting a pair renumbers those after it.
    /// </summary>
    static RewardStep[] Steps(params (long Seconds, long Coins)[] steps) =>
        steps.Select((step, i) => new RewardStep(i + 1, step.Seconds, step.Coins)).ToArray();
}
