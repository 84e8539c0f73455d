namespace Plumbrook.Platform;

/// <summary>The tracking SDK's answer for this install: the user id and where the install came from.</summary>
public sealed record ScoutlineAttribution(string userId, ScoutlineNetwork network, ScoutlineChannel channel);
