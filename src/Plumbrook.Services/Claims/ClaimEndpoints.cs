using System.Text.RegularExpressions;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Http;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;

namespace Plumbrook.Services.Claims;

/// <summary>
/// The player's claims of play time the vendor did not count, answered at once from the vendor's own records, with
/// the vendor's key and player checks and its error bodies.
/// </summary>
internal static partial class ClaimEndpoints
{
    const int ListedClaims = 50, ListedSessions = 50;

    public static void Map(RouteGroupBuilder vendor)
    {
        vendor.MapPost("/claims", SendAsync);
        vendor.MapGet("/claims", ListAsync);
        vendor.MapGet("/apps/{packageName}/sessions", SessionsAsync);
    }

    /// <summary>
    /// Decides the claim, then books the reward levels its time reached as play time books them; a claim sent again
    /// under its id answers what was decided the first time.
    /// </summary>
    static async Task<IResult> SendAsync(HttpContext context, IClaimStore claims, IVendorStore vendor, WalletCreditClient wallet,
        ServicesSettings settings)
    {
        var (body, error) = await JsonBody.ReadAsync<ClaimRequestBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        if (body.ClaimId is null || !Id().IsMatch(body.ClaimId) || body.SessionId is null || !Id().IsMatch(body.SessionId))
            return Wire.BadRequest(ErrorCodes.InvalidValue, "claimId and sessionId must be 1 to 64 letters, digits or . _ : -");
        if (body.Seconds is < 0 or > ClaimRules.MaxSessionSeconds)
            return Wire.BadRequest(ErrorCodes.InvalidValue, $"seconds must be from 0 to {ClaimRules.MaxSessionSeconds}");
        if (body.EndedAt < body.StartedAt)
            return Wire.BadRequest(ErrorCodes.InvalidValue, "endedAt must not come before startedAt");
        if (body.PackageName is null || PartnerCatalog.Find(body.PackageName) is not { } game)
            return Wire.Error(StatusCodes.Status404NotFound, ErrorCodes.UnknownPartnerApp, "no such partner app");

        string userId = VendorRequestFilter.UserId(context);
        var consent = await vendor.GetConsentAsync(userId, context.RequestAborted);
        if (!consent.TosAccepted || !consent.UsageAccepted)
            return Wire.Error(StatusCodes.Status409Conflict, consent.TosAccepted ? ErrorCodes.UsageAccessNotGranted : ErrorCodes.TermsNotAccepted,
                "play time is only counted with the terms accepted and usage access granted");

        var request = new ClaimRequest(body.ClaimId, game.PackageName, body.SessionId, body.StartedAt, body.EndedAt, body.Seconds);
        if (await claims.ReconcileAsync(userId, request, game, settings.VendorPlayTimeFactor, context.RequestAborted) is not { } result)
            return Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.PartnerAppNotInstalled, "the app is not installed");
        if (result.Claim.Request.PackageName != request.PackageName || result.Claim.Request.SessionId != request.SessionId)
            return Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.IdempotencyKeyReused, "this claimId was sent for another session");

        if (!await VendorEndpoints.CreditLevelsReachedAsync(userId, game, result.SecondsPlayed, result.CreditedLevels, vendor, wallet,
                context.RequestAborted))
            return Wire.Error(StatusCodes.Status502BadGateway, ErrorCodes.WalletUnavailable,
                "the claim is decided and kept, but the wallet did not book the reward; sending it again tries again");
        return Wire.Json(ClaimBody.From(result.Claim));
    }

    /// <summary>The game's recent sessions as the vendor counted them, for the player to set beside the phone's records.</summary>
    static async Task<IResult> SessionsAsync(string packageName, HttpContext context, IClaimStore claims, ServicesSettings settings)
    {
        if (PartnerCatalog.Find(packageName) is not { } game)
            return Wire.Error(StatusCodes.Status404NotFound, ErrorCodes.UnknownPartnerApp, "no such partner app");
        var sessions = await claims.SessionsAsync(VendorRequestFilter.UserId(context), game.PackageName, settings.VendorPlayTimeFactor,
            ListedSessions, context.RequestAborted);
        return Wire.Json(new CountedSessionListBody(sessions.Select(CountedSessionBody.From).ToList()));
    }

    static async Task<IResult> ListAsync(HttpContext context, IClaimStore claims)
    {
        var list = await claims.ListAsync(VendorRequestFilter.UserId(context), ListedClaims, context.RequestAborted);
        return Wire.Json(new ClaimListBody(list.Select(ClaimBody.From).ToList()));
    }

    /// <summary>A claim or session id as the app makes them.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9._:\-]{1,64}\z")]
    internal static partial Regex Id();
}
