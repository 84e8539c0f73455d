namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// What the books know of a player apart from the lists: the balance, and from the vendor the attribution it was
/// told and the face check's state (null where the player never reached the offerwall).
/// </summary>
internal sealed record PlayerAccount(string UserId, long BalanceMicros, string? SubId1, string? SubId2, string? FaceStatus,
    DateTimeOffset? FirstSeen);
