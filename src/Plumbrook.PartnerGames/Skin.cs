namespace Plumbrook.PartnerGames;

/// <summary>The things a game draws its mechanic with: one skin per game.</summary>
public enum Skin
{
    Lantern, Bricks, Shells, Cogs, Cart, Orchard, Sled, Letters, Crates, Beetle, Stars,
}
