namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>A play session of a partner game as the vendor counted it: its seconds as counted, its first and last report.</summary>
internal sealed record PlayerSession(string PackageName, string SessionId, long SecondsCounted, DateTimeOffset? StartedAt, DateTimeOffset UpdatedAt);
