/*
 * Builds the fixed list of partner games once, when the type is first used, and indexes it by
 * package name for lookups. Callers either walk the list in its order, as the picture and clip
 * writers do, or ask for one game by package. Constructing an entry also looks its game up on the
 * shelf and throws when there is none, so one bad package name makes the whole type fail to
 * initialise, not just that entry.
 */
namespace Plumbrook.Services.Vendor;

/// <summary>
/// The partner games on offer, in display order, with what their store pages say of them; each plays and looks as its
/// game on the shelf does.
/// </summary>
internal static class PartnerCatalog
{
    /// <summary>
    /// The order here is also the row order of the contact sheet. A new entry needs a package name
    /// that the shelf knows and no other entry uses. Its last part must be unique too, because the
    /// clip file is named after that alone: "com.tinmoth.lanternhop" gives "lanternhop.mp4", and a
    /// second package ending the same way would overwrite it.
    /// </summary>
    public static readonly IReadOnlyList<PartnerGame> Games =
    [
        new("com.tinmoth.lanternhop", "Lantern Hop",
            "Hop a paper lantern across the night river without touching the water.",
            Steps((60, 25), (300, 60), (900, 120), (1800, 250)),
            new("Tinmoth Studio", 4.6, 48_210, 62_000_000, "Twelve new river stages with fireflies to collect, and lanterns glow brighter at night.")),
        new("com.quillfern.brickbloom", "Brick Bloom",
            "Match falling bricks into flower patterns before the garden wall fills up.",
            Steps((120, 40), (600, 90), (1500, 200)),
            new("Quillfern Games", 4.4, 131_877, 84_500_000, "A spring garden with tulip patterns, and the wall now warns you two rows before it fills.")),
        new("com.saltmarrow.tidepool", "Tidepool Tycoon",
            "Run a seaside aquarium and breed rare shellfish for the summer crowds.",
            Steps((60, 20), (240, 40), (720, 80), (2400, 300)),
            new("Saltmarrow", 4.2, 22_954, 118_000_000, "Rare pearl oysters, a bigger gift shop and faster loading of the aquarium.")),
        new("com.orbwright.gearsmith", "Gearsmith",
            "Chain cogs together so the old clocktower strikes noon on time.",
            Steps((180, 50), (900, 150), (2700, 400)),
            new("Orbwright Works", 4.7, 9_431, 41_300_000, "Thirty new clockwork puzzles and a hint that shows the next cog to turn.")),
        new("com.pebblecart.minecartdash", "Minecart Dash",
            "Steer a rattling minecart through caves full of gems and rockfalls.",
            Steps((90, 30), (450, 80), (1200, 180)),
            new("Pebblecart Interactive", 4.1, 67_320, 96_700_000, "A crystal cave track, smoother steering and fewer surprise rockfalls on the first level.")),
        new("com.hollowreed.skyorchard", "Sky Orchard",
            "Grow fruit trees on floating islands and trade harvests with the wind traders.",
            Steps((300, 100), (1200, 250), (3600, 600)),
            new("Hollowreed", 4.5, 15_688, 137_200_000, "Cherry trees, a wind trader who buys jam, and saved islands load twice as fast.")),
        new("com.dunwick.snowpaw", "Snowpaw Rescue",
            "Guide a sled dog team through blizzards to bring stranded hikers home.",
            Steps((60, 30), (600, 120), (1800, 300)),
            new("Dunwick Games", 4.8, 204_115, 72_900_000, "A night rescue mode with lanterns on the sled and two new husky puppies to train.")),
        new("com.ambertoll.wordkiln", "Word Kiln",
            "Fire letter tiles into words; longer words glaze into brighter pottery.",
            Steps((150, 45), (750, 110), (2100, 260)),
            new("Ambertoll", 4.3, 5_902, 38_400_000, "A daily word challenge, new glaze colours and a dictionary of every word you fired.")),
        new("com.fernquay.harborhaul", "Harbor Haul",
            "Stack shipping crates onto barges and clear the bay before the tide turns.",
            Steps((120, 35), (480, 75), (1440, 170)),
            new("Fernquay Studio", 4.0, 31_476, 88_100_000, "Storm tides, heavier crates that need two cranes, and fixes for crates stuck on the pier.")),
        new("com.mistvane.beetlederby", "Beetle Derby",
            "Breed, train and race beetles on twig tracks in the backyard league.",
            Steps((240, 70), (960, 180), (2880, 450)),
            new("Mistvane", 3.9, 2_847, 54_600_000, "The autumn league, a rhinoceros beetle to breed and replays of your best races.")),
        new("com.glimmerly.starsort", "Star Sort",
            "Sort falling stars into constellations before dawn breaks.",
            Steps((60, 15), (180, 30), (600, 70)),
            new("Glimmerly", 4.6, 88_032, 29_800_000, "Winter constellations, shooting stars worth double and a calmer night sky theme.")),
    ];

    /// <summary>
    /// Must stay below the list: static fields initialise from top to bottom, so placed above it
    /// this would read null and throw. A package name listed twice throws here as well.
    /// </summary>
    static readonly Dictionary<string, PartnerGame> ByPackage = Games.ToDictionary(g => g.PackageName, StringComparer.Ordinal);

    /// <summary>
    /// Returns null for a package not in the list. The match is exact, including case, and a null
    /// name throws.
    /// </summary>
    public static PartnerGame? Find(string packageName) => ByPackage.GetValueOrDefault(packageName);

    /// <summary>
    /// Numbers the levels from 1 by position, so (60, 25), (300, 60) become level 1 at 60 seconds
    /// for 25 coins and level 2 at 300 seconds for 60. Seconds count total play, not time since the
    /// level before. Nothing sorts or checks the pairs, so write them in rising order: the next
    /// level is the first in the list whose seconds exceed the time played.
    /// </summary>
    static RewardStep[] Steps(params (long Seconds, long Coins)[] steps) =>
        steps.Select((step, i) => new RewardStep(i + 1, step.Seconds, step.Coins)).ToArray();
}
