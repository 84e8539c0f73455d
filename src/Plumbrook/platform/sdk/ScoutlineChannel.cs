namespace Plumbrook.Platform;

/// <summary>The attribution channel of an install ("Organic" when no campaign brought it).</summary>
public sealed record ScoutlineChannel(string name);
