namespace Plumbrook.PartnerGames;

/// <summary>
/// One partner game: its package, title, rules and look. <see cref="Kinds"/> are the colours of the pieces the
/// rules tell apart (bricks, bins, prizes), <see cref="Hero"/> the player's own piece.
/// </summary>
public sealed record GameLook(
    string PackageName, string Title, Mechanic Mechanic, Skin Skin, Rgb SkyTop, Rgb SkyBottom, Rgb Ground, Rgb Hero,
    Rgb Accent, Rgb Ink, Rgb[] Kinds, string Hint)
{
    /// <summary>The seed the art and the promotional video play from, so they come out the same every time.</summary>
    public uint ArtSeed => PartnerGameShelf.Fnv(PackageName);
}
