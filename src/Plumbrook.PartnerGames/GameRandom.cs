namespace Plumbrook.PartnerGames;

/// <summary>
/// A small seeded generator (xorshift), so a game from one seed plays out the same on every machine and in every
/// runtime version, which art and videos rely on.
/// </summary>
public struct GameRandom
{
    uint state;

    public GameRandom(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
        // Close seeds start close; a few rounds spread them apart.
        for (int i = 0; i < 8; i++) Next();
    }

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>In [0, 1).</summary>
    public float Value() => (Next() >> 8) / 16777216f;

    /// <summary>In [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public int Range(int min, int max) => min + (int)(Next() % (uint)(max - min));

    public float Range(float min, float max) => min + (max - min) * Value();
}
