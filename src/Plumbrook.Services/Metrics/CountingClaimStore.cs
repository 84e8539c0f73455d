/*
 * Wraps another claim store and reports decisions to ServiceMeters without changing arguments or
 * results. Both deciding methods await the inner store first and count only afterwards, so a call
 * that throws adds nothing. The reading methods hand the inner task straight back.
 */
using System.Data.Common;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Vendor;

namespace Plumbrook.Services.Metrics;

/// <summary>The claims, counting each decision once: a claim id sent again answers its first decision and counts nothing.</summary>
internal sealed class CountingClaimStore(IClaimStore inner, ServiceMeters meters) : IClaimStore
{
    public async Task<ClaimResult?> ReconcileAsync(string userId, ClaimRequest request, PartnerGame game, int factor, CancellationToken ct)
    {
        var result = await inner.ReconcileAsync(userId, request, game, factor, ct);
        // A null result fails this pattern too and counts nothing. When a claim id is sent twice,
        // the first call adds one under its status and the second, with DecidedNow false, adds
        // none.
        if (result is { DecidedNow: true })
            meters.ClaimDecided(result.Claim.Status);
        return result;
    }

    public Task<IReadOnlyList<CountedSession>> SessionsAsync(string userId, string packageName, int factor, int limit, CancellationToken ct) =>
        inner.SessionsAsync(userId, packageName, factor, limit, ct);

    /// <summary>An operator's decision counts once more, under the outcome it gave the claim that waited.</summary>
    public async Task<OperatorDecisionResult> DecideWaitingAsync(string userId, string claimId, OperatorDecision decision, int factor,
        Func<DbConnection, DbTransaction, ClaimRecord, Task>? alsoWrite, CancellationToken ct)
    {
        var outcome = await inner.DecideWaitingAsync(userId, claimId, decision, factor, alsoWrite, ct);
        // A claim counted as "waiting" and later credited by an operator has added one to each
        // outcome, so the outcomes summed can exceed the number of claims.
        if (outcome.Result is { DecidedNow: true } decided)
            meters.ClaimDecided(decided.Claim.Status);
        return outcome;
    }

    public Task<IReadOnlyList<WaitingClaim>> WaitingAsync(WaitingClaimsStart? start, int limit, CancellationToken ct) =>
        inner.WaitingAsync(start, limit, ct);

    public Task<ClaimEvidence> EvidenceAsync(string userId, ClaimRecord claim, int factor, CancellationToken ct) =>
        inner.EvidenceAsync(userId, claim, factor, ct);

    public Task<IReadOnlyList<ClaimRecord>> ListAsync(string userId, int limit, CancellationToken ct) => inner.ListAsync(userId, limit, ct);
}
