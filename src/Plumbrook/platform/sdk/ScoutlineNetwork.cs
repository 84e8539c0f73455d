namespace Plumbrook.Platform;

/// <summary>The attribution network of an install ("Organic" when no campaign brought it).</summary>
public sealed record ScoutlineNetwork(string name);
