/*
 * Lists the claims that wait for an operator and takes the decision on one. A GET turns three
 * query values into a page start and loads from it. A POST checks the form through ReadClaim,
 * hands the decision to WaitingClaims together with its audit line, then loads the first page
 * again. DecideAsync relies on Player and ClaimId having passed ReadClaim, so that call must come
 * first. What went wrong or got done reaches the page through Problem, Done and ReasonProblem.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Http;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// Claims of missing play time that wait for an operator, each with the phone's record beside the vendor's, to
/// approve (the missing seconds are counted and their levels paid) or reject with a reason the player reads.
/// </summary>
internal sealed partial class ClaimsModel(IClaimStore claims, IVendorStore vendor, WalletCreditClient wallet, ServicesSettings settings,
    AuditLog audit) : PageModel
{
    /// <summary>
    /// The store is asked for one claim more than this, and the extra one only tells that a next
    /// page exists.
    /// </summary>
    public const int PageSize = 10;
    public const int ReasonMinLength = 5, ReasonMaxLength = 300;

    /// <summary>
    /// This and the two values below form one position: all three absent means the first page, and
    /// a partial set is refused.
    /// </summary>
    [FromQuery(Name = "sent")]
    public string? StartSent { get; set; }

    [FromQuery(Name = "player")]
    public string? StartPlayer { get; set; }

    [FromQuery(Name = "claim")]
    public string? StartClaim { get; set; }

    [BindProperty]
    public string? Player { get; set; }

    [BindProperty]
    public string? ClaimId { get; set; }

    /// <summary>The seconds the vendor had counted of the session when the page showed the claim.</summary>
    [BindProperty]
    public string? Seen { get; set; }

    [BindProperty]
    public string? Reason { get; set; }

    public IReadOnlyList<(WaitingClaim Waiting, ClaimEvidence Evidence)> Waiting { get; private set; } = [];

    /// <summary>Where the next page starts; null on the last one.</summary>
    public WaitingClaimsStart? Older { get; private set; }

    public bool IsFirstPage { get; private set; } = true;

    public string? Problem { get; private set; }

    public string? Done { get; private set; }

    /// <summary>What is wrong with the reason typed for the claim <see cref="ClaimId"/> of <see cref="Player"/>.</summary>
    public string? ReasonProblem { get; private set; }

    public static string GameName(string packageName) => PartnerCatalog.Find(packageName)?.Name ?? packageName;

    public bool IsTheClaimPosted(WaitingClaim claim) => claim.UserId == Player && claim.Claim.Request.ClaimId == ClaimId;

    public async Task OnGetAsync()
    {
        // A refused start leaves the list empty and the store unread, with Problem saying why.
        if (!TryReadStart(out var start))
            return;
        await LoadAsync(start);
    }

    public async Task OnPostApproveAsync()
    {
        if (ReadClaim() is { } seen)
            await DecideAsync(new OperatorDecision(ConsoleOperator.Name(HttpContext), Approve: true, SqlClaimStore.ApprovedReason, seen));
        await LoadAsync(null);
    }

    public async Task OnPostRejectAsync()
    {
        if (ReadClaim() is { } seen)
        {
            // Runs of white space, line breaks included, become one space before the length is
            // measured: "  too   late " counts as the 8 characters of "too late". The control
            // character check below therefore meets only those that are not white space.
            string reason = Spaces().Replace(Reason ?? "", " ").Trim();
            ReasonProblem = reason.Length < ReasonMinLength ? $"Write the reason the player will read: at least {ReasonMinLength} characters."
                : reason.Length > ReasonMaxLength ? $"The player reads at most {ReasonMaxLength} characters; this reason has {reason.Length}."
                : reason.Any(char.IsControl) ? "The reason holds a character that cannot be shown; type it again."
                : null;
            if (ReasonProblem is null)
                await DecideAsync(new OperatorDecision(ConsoleOperator.Name(HttpContext), Approve: false, reason, seen));
        }
        await LoadAsync(null);
    }

    /// <summary>The posted claim's seen seconds, or null with <see cref="Problem"/> set when the form was not one of this page's.</summary>
    long? ReadClaim()
    {
        // Both parts must pass before they go to the store and the audit record. The seconds take
        // plain digits only: "-5", " 5" and "1,000" are refused, so the value returned is never
        // negative.
        if (!UserIds.IsWellFormed(Player) || ClaimId is null || !ClaimEndpoints.Id().IsMatch(ClaimId))
            Problem = "The form names no claim: open the claims page again and use its buttons.";
        else if (!long.TryParse(Seen, NumberStyles.None, CultureInfo.InvariantCulture, out long seen))
            Problem = "The form does not say what the vendor had counted when it was shown: open the claims page again.";
        else
            return seen;
        return null;
    }

    async Task DecideAsync(OperatorDecision decision)
    {
        string record = $"claim {Player}/{ClaimId}";
        // The audit line of a fresh decision is written in the decision's own transaction, so
        // neither is kept without the other.
        var outcome = await WaitingClaims.DecideAsync(Player!, ClaimId!, decision, claims, vendor, wallet, settings,
            (connection, transaction, decided) => AuditLog.WriteAsync(connection, transaction,
                new AuditRecord(decision.Operator, decision.Approve ? "claim approved" : "claim rejected", record, Detail(decided)),
                settings.ConsoleClock, HttpContext.RequestAborted),
            HttpContext.RequestAborted);
        bool decidedNow = outcome.Result is { DecidedNow: true };
        if (!decidedNow)
            await audit.WriteAsync(new AuditRecord(decision.Operator, decision.Approve ? "claim approval refused" : "claim rejection refused", record,
                outcome.Refusal ?? ""), HttpContext.RequestAborted);
        // A fresh approval can land here too: when the wallet fails, the decision stays and the
        // refusal asks for another approval, so the audit log says approved while the page shows a
        // problem.
        if (outcome.Refusal is not null)
            Problem = outcome.Refusal;
        else
            Done = decision.Approve
                ? $"Claim {ClaimId} of {Player} approved: {Detail(outcome.Result!.Claim)}."
                : $"Claim {ClaimId} of {Player} rejected. The player reads: \"{decision.Reason}\"";
        if (decidedNow)
            Reason = null;
    }

    static string Detail(ClaimRecord claim) =>
        claim.Status == ClaimStatus.Rejected ? claim.Reason : $"{claim.SecondsCounted} s counted, {claim.Coins} coins";

    bool TryReadStart(out WaitingClaimsStart? start)
    {
        // True with a null start means the first page; false means Problem is set and nothing
        // should be loaded.
        start = null;
        if (StartSent is null && StartPlayer is null && StartClaim is null)
            return true;
        if (!long.TryParse(StartSent, NumberStyles.None, CultureInfo.InvariantCulture, out long sent) || !UserIds.IsWellFormed(StartPlayer)
            || StartClaim is null || !ClaimEndpoints.Id().IsMatch(StartClaim))
        {
            Problem = "This is not a place in the list of claims: follow the list's own links.";
            return false;
        }
        start = new WaitingClaimsStart(sent, StartPlayer, StartClaim);
        IsFirstPage = false;
        return true;
    }

    async Task LoadAsync(WaitingClaimsStart? start)
    {
        var page = await claims.WaitingAsync(start, PageSize + 1, HttpContext.RequestAborted);
        var shown = new List<(WaitingClaim, ClaimEvidence)>();
        // Evidence is read one claim after another, so a larger PageSize means as many more store
        // calls per page.
        foreach (var waiting in page.Take(PageSize))
            shown.Add((waiting, await claims.EvidenceAsync(waiting.UserId, waiting.Claim, settings.VendorPlayTimeFactor, HttpContext.RequestAborted)));
        Waiting = shown;
        // With 11 claims returned, the tenth, page[9], is the last one shown and the next page
        // starts below it; with 10 or fewer there is no next page.
        var last = page.Count > PageSize ? page[PageSize - 1] : null;
        Older = last is null ? null : new WaitingClaimsStart(last.Claim.CreatedAtMs, last.UserId, last.Claim.Request.ClaimId);
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
