/*
 * Holds the fixed table of partner game looks and finds one by package name. ByPackage is an index
 * built once from Games, and Find reads only that. ForPackage tries Find first and, for a package
 * with no entry, uses Fnv to choose a position in Games and returns that look under the package's
 * own name.
 */
namespace Plumbrook.PartnerGames;

/// <summary>The partner games there are, by package: the phone plays them and the vendor draws their art from them.</summary>
public static class PartnerGameShelf
{
    /// <summary>
    /// Takes 0xRRGGBB, so H(0x0E1B3D) gives R 14, G 27, B 61 with the default alpha of 255.
    /// </summary>
    static Rgb H(uint rgb) => Rgb.Hex(rgb);

    /// <summary>
    /// Order and count matter: ForPackage turns a hash into a position, so adding, removing or
    /// moving an entry changes the look that unlisted packages get. SortGame and TimingGame index
    /// Kinds up to 2, so entries with those mechanics need at least three kind colours.
    /// </summary>
    public static readonly IReadOnlyList<GameLook> Games =
    [
        new("com.tinmoth.lanternhop", "Lantern Hop", Mechanic.Hop, Skin.Lantern,
            H(0x0E1B3D), H(0x1F3F6E), H(0x3E8E5A), H(0xE8833A), H(0xFFC857), H(0x2A1A10),
            [H(0xFFC857), H(0xE8833A), H(0xF25F5C)],
            "Tap or press Space to hop when a lily pad passes above; ← → step along yours."),
        new("com.quillfern.brickbloom", "Brick Bloom", Mechanic.Match, Skin.Bricks,
            H(0xF9D7E4), H(0xF3A6C2), H(0x8C3B4E), H(0xC2457A), H(0x4F9D55), H(0x3A1724),
            [H(0xE84A7F), H(0xF6B93B), H(0x6A8EE8), H(0x7FCB6B)],
            "← → move the brick, ↓ drops it, or tap a column: three of a colour bloom."),
        new("com.saltmarrow.tidepool", "Tidepool Tycoon", Mechanic.Sort, Skin.Shells,
            H(0x7FD3E8), H(0x2C8FB5), H(0xE9D8A6), H(0xFF7F50), H(0xFFE066), H(0x123B4A),
            [H(0xFF7F66), H(0xFFD166), H(0xA78BFA)],
            "← ↓ → or tap a tank to put each shellfish with its own kind."),
        new("com.orbwright.gearsmith", "Gearsmith", Mechanic.Timing, Skin.Cogs,
            H(0xF2E3C6), H(0xC9A66B), H(0x6E5430), H(0x2E2A24), H(0xE0B040), H(0x2E2A24),
            [H(0xB08D57), H(0x8A6D3B), H(0xC97B3D)],
            "Tap or press Space as the hand crosses the golden arc."),
        new("com.pebblecart.minecartdash", "Minecart Dash", Mechanic.Lane, Skin.Cart,
            H(0x2B2340), H(0x4A3D6B), H(0x5B4636), H(0xB5651D), H(0x8FE3FF), H(0x1B1626),
            [H(0x4DD0E1), H(0xF06292), H(0xFFD54F)],
            "← → or tap a side to switch rails: grab the gems, miss the rocks."),
        new("com.hollowreed.skyorchard", "Sky Orchard", Mechanic.Timing, Skin.Orchard,
            H(0x9ED8F5), H(0xDDF3E4), H(0x4FA36C), H(0x7A4E2D), H(0xFFB703), H(0x3C2A1E),
            [H(0xF25C54), H(0x4FA36C), H(0xFFB703)],
            "Tap or press Space when the fruit reaches the ripe arc."),
        new("com.dunwick.snowpaw", "Snowpaw Rescue", Mechanic.Lane, Skin.Sled,
            H(0xC9D9EE), H(0xF4F8FC), H(0xB7C9E0), H(0xC0392B), H(0x2F6FA3), H(0x23303F),
            [H(0xF39C12), H(0x5B7DB1), H(0xFFFFFF)],
            "← → or tap a side to steer the team: pick up hikers, go round the drifts."),
        new("com.ambertoll.wordkiln", "Word Kiln", Mechanic.Match, Skin.Letters,
            H(0x3B1F14), H(0x6B3420), H(0x8E4A2A), H(0xB5562C), H(0xFF8C42), H(0x2B140B),
            [H(0xF2C57C), H(0x7FB7BE), H(0xD36135), H(0xA5C882)],
            "← → move the tile, ↓ fires it in, or tap a column: three of a glaze fuse."),
        new("com.fernquay.harborhaul", "Harbor Haul", Mechanic.Sort, Skin.Crates,
            H(0xA7D3D6), H(0x2F6F73), H(0x4B5D63), H(0xE76F51), H(0xF4D35E), H(0x1D2D35),
            [H(0xE76F51), H(0x2A9D8F), H(0xE9C46A)],
            "← ↓ → or tap a barge to load each crate onto the barge of its colour."),
        new("com.mistvane.beetlederby", "Beetle Derby", Mechanic.Lane, Skin.Beetle,
            H(0xB8D98A), H(0x7C9A2D), H(0xA47C48), H(0x2E86AB), H(0x5D7A1F), H(0x2B2118),
            [H(0xF6AE2D), H(0x9BE3F0), H(0xE55934)],
            "← → or tap a side to change track: sip the dewdrops, keep off the twigs."),
        new("com.glimmerly.starsort", "Star Sort", Mechanic.Sort, Skin.Stars,
            H(0x0B0D2A), H(0x3B3F8C), H(0x1C1F4A), H(0xFFE08A), H(0xFFE08A), H(0x0B0D2A),
            [H(0xFFD166), H(0x7BDFF2), H(0xF49CBB)],
            "← ↓ → or tap a constellation to send each star to its own colour."),
    ];

    /// <summary>
    /// Must stay below Games: static fields are initialised in textual order, and above it Games
    /// would still be null. ToDictionary throws on a duplicate package name, which would make the
    /// whole class unusable.
    /// </summary>
    static readonly Dictionary<string, GameLook> ByPackage = Games.ToDictionary(g => g.PackageName, StringComparer.Ordinal);

    /// <summary>
    /// Matches the exact, case-sensitive name and returns null when the shelf has no such package.
    /// </summary>
    public static GameLook? Find(string packageName) => ByPackage.GetValueOrDefault(packageName);

    /// <summary>The game of a package, or for one not on the shelf one of these, the same for it every time.</summary>
    public static GameLook ForPackage(string packageName) =>
        Find(packageName) ?? Games[(int)(Fnv(packageName) % (uint)Games.Count)] with { PackageName = packageName, Title = packageName };

    /// <summary>
    /// Gives the same number in every process, which string.GetHashCode does not promise;
    /// ForPackage needs that to keep a package's look across restarts. Being unsigned, its
    /// remainder by Games.Count is a valid index, 0 to 10 with eleven entries.
    /// </summary>
    internal static uint Fnv(string text)
    {
        uint hash = 2166136261;
        // The product is meant to wrap at 32 bits, and each round feeds the next, so character
        // order counts.
        foreach (var c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }
}
