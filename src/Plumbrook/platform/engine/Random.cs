namespace Plumbrook.Platform;

/// <summary>The engine's random numbers; seed it in tests for repeatable runs.</summary>
public static class Random
{
    static System.Random generator = new();

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)generator.NextDouble();

    /// <summary>An integer in [min, max); max itself is never returned (unless min equals max).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)generator.NextDouble() * (maxInclusive - minInclusive);
}
