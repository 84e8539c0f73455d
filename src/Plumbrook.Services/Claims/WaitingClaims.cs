using System.Data.Common;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;

namespace Plumbrook.Services.Claims;

/// <summary>
/// An operator's decision on a claim that waits, then the coins of the levels it reached, booked the way play time
/// and claims book them: under each level's own key, so approving twice, or a report of the same levels, pays once.
/// </summary>
internal static class WaitingClaims
{
    /// <summary>
    /// The decision as the store took or refused it. An approved claim's levels are booked again on every later
    /// try, so a wallet that failed once is retried by approving again. <paramref name="alsoWrite"/> writes in the
    /// decision's transaction.
    /// </summary>
    public static async Task<OperatorDecisionResult> DecideAsync(string userId, string claimId, OperatorDecision decision, IClaimStore claims,
        IVendorStore vendor, WalletCreditClient wallet, ServicesSettings settings, Func<DbConnection, DbTransaction, ClaimRecord, Task>? alsoWrite,
        CancellationToken ct)
    {
        var outcome = await claims.DecideWaitingAsync(userId, claimId, decision, settings.VendorPlayTimeFactor, alsoWrite, ct);
        if (outcome.Result is not { } result || !decision.Approve || result.Claim.Status == ClaimStatus.Rejected
            || PartnerCatalog.Find(result.Claim.Request.PackageName) is not { } game)
            return outcome;
        if (!await VendorEndpoints.CreditLevelsReachedAsync(userId, game, result.SecondsPlayed, result.CreditedLevels, vendor, wallet, ct))
            return outcome with { Refusal = "The decision is kept, but the wallet did not book the coins yet: approve again to try again." };
        return outcome;
    }
}
