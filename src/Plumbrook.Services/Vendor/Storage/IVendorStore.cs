namespace Plumbrook.Services.Vendor.Storage;

/// <summary>
/// What the offerwall vendor keeps per player, beside the wallet in the same database. Every change runs in one
/// transaction, so a failed request leaves nothing half written.
/// </summary>
internal interface IVendorStore
{
    /// <summary>Creates the player on the first call and keeps the latest sub-ids.</summary>
    Task<ConsentState> StartUserAsync(string userId, string subId1, string subId2, CancellationToken ct);

    /// <summary>Records the consent; the first acceptance's time stays.</summary>
    Task<ConsentState> AcceptAsync(string userId, ConsentKind kind, CancellationToken ct);

    /// <summary>Forgets the usage access, which the player turned off on the phone; granting it again starts a new time.</summary>
    Task<ConsentState> WithdrawUsageAsync(string userId, CancellationToken ct);

    Task<ConsentState> GetConsentAsync(string userId, CancellationToken ct);

    /// <summary>The player's installed games by package name.</summary>
    Task<IReadOnlyDictionary<string, PlayState>> GetInstalledAsync(string userId, CancellationToken ct);

    /// <summary>Installs the game; installing again keeps the first install date.</summary>
    Task<PlayState> InstallAsync(string userId, string packageName, CancellationToken ct);

    /// <summary>
    /// Keeps the longest report per session, counting at most the real seconds since the session's first report,
    /// times <paramref name="factor"/>; null when the game is not installed, and nothing is written then.
    /// </summary>
    Task<PlayReport?> RecordPlayTimeAsync(string userId, string packageName, string sessionId, long realSeconds, int factor,
        CancellationToken ct);

    /// <summary>The game's play state and credited coins; null when the player has not installed it.</summary>
    Task<GameTotals?> GetTotalsAsync(string userId, string packageName, CancellationToken ct);

    /// <summary>Notes that the wallet booked the level's coins, so later reports do not ask it again.</summary>
    Task MarkCreditedAsync(string userId, string packageName, RewardStep level, CancellationToken ct);

    Task RecordEventAsync(string userId, int eventId, string subId1, string subId2, CancellationToken ct);

    Task RecordAppReportAsync(string userId, string packageName, AppReportKind kind, string subId1, string subId2, CancellationToken ct);

    Task<FaceState> GetFaceAsync(string userId, CancellationToken ct);

    /// <summary>Replaces the face state with <paramref name="change"/> of the stored one, with no other change in between.</summary>
    Task<FaceState> ChangeFaceAsync(string userId, Func<FaceState, FaceState> change, CancellationToken ct);
}
