namespace Plumbrook.Platform;

/// <summary>
/// One stretch of a partner game in the foreground, as the phone's usage records keep it: when it came to the front
/// and left it on the phone's clock, and the seconds it was in front. The game's own session id goes with it, so
/// the vendor can tell which of its sessions a record speaks of.
/// </summary>
public sealed record UsageSession(string packageName, string sessionId, DateTimeOffset startedAt, DateTimeOffset endedAt, long seconds);
