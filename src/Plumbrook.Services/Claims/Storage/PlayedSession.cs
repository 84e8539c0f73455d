namespace Plumbrook.Services.Claims.Storage;

/// <summary>One of the player's sessions as the vendor counted it, in any game: began at (vendor's clock), real seconds.</summary>
internal sealed record PlayedSession(string PackageName, string SessionId, long StartedAtMs, long SecondsCounted);
