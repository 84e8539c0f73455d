using System.Data.Common;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.Claims.Storage;

/// <summary>The players' claims of missing play time, decided against the vendor's records in the same database.</summary>
internal interface IClaimStore
{
    /// <summary>
    /// Decides the claim and adds the time it counts to its session, in one transaction that waits for the game's
    /// play-time reports, so a report and a claim never count the same seconds. A claim id seen before returns the
    /// stored decision and changes nothing. Null when the game is not installed.
    /// </summary>
    Task<ClaimResult?> ReconcileAsync(string userId, ClaimRequest request, PartnerGame game, int factor, CancellationToken ct);

    /// <summary>
    /// The player's sessions of the game that began in the last 30 days, newest first, at most <paramref name="limit"/>,
    /// with the real seconds counted (the counted seconds over <paramref name="factor"/>).
    /// </summary>
    Task<IReadOnlyList<CountedSession>> SessionsAsync(string userId, string packageName, int factor, int limit, CancellationToken ct);

    /// <summary>
    /// Decides a claim that waits for an operator, under the same lock as the game's play-time reports: an approval
    /// counts the session's seconds the vendor is missing, a rejection counts nothing. Refused, with the reason, when
    /// the claim is not waiting any more or the session's counted seconds differ from those the operator saw.
    /// <paramref name="alsoWrite"/> writes in the same transaction once the decision is taken (the operator's audit line).
    /// </summary>
    Task<OperatorDecisionResult> DecideWaitingAsync(string userId, string claimId, OperatorDecision decision, int factor,
        Func<DbConnection, DbTransaction, ClaimRecord, Task>? alsoWrite, CancellationToken ct);

    /// <summary>Claims of every player that wait for an operator, newest first, below <paramref name="start"/> when given.</summary>
    Task<IReadOnlyList<WaitingClaim>> WaitingAsync(WaitingClaimsStart? start, int limit, CancellationToken ct);

    /// <summary>The vendor's records of the claim's session and of the player's play around it.</summary>
    Task<ClaimEvidence> EvidenceAsync(string userId, ClaimRecord claim, int factor, CancellationToken ct);

    /// <summary>The player's claims, newest first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<ClaimRecord>> ListAsync(string userId, int limit, CancellationToken ct);
}
