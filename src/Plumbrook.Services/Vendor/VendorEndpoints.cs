using System.Text.RegularExpressions;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Http;
using Plumbrook.Services.Pictures;
using Plumbrook.Services.Vendor.Storage;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// The offerwall vendor's server that the app's SDK speaks to: partner games, installs, play time and its rewards,
/// consent, user events, click and view reports, and face checks.
/// </summary>
internal static partial class VendorEndpoints
{
    public const string BasePath = "/orvel/v1";
    /// <summary>
    /// Used for both the media route and the addresses ToBody hands out, so the two cannot drift
    /// apart.
    /// </summary>
    const string MediaPath = BasePath + "/media/";
    const int MaxSubIdLength = 128;
    // No session lasts longer than a day; a larger report would hand out every level at once.
    const long MaxSessionSeconds = 24 * 3600;

    static readonly PictureCache Pictures = GamePictures.ForCatalog(PartnerCatalog.Games);
    static readonly HashSet<string> Videos = PartnerCatalog.Games.Select(g => g.VideoFile).ToHashSet();

    public static void Map(IEndpointRouteBuilder app, ServicesSettings settings)
    {
        var sdk = app.MapGroup(BasePath).AddEndpointFilter(new VendorRequestFilter(new TokenCheck(settings.VendorApiKey)));
        sdk.MapPost("/init", StartAsync);
        sdk.MapPost("/consent/tos", (HttpContext context, IVendorStore store) => AcceptAsync(context, store, ConsentKind.Tos));
        sdk.MapPost("/consent/usage", (HttpContext context, IVendorStore store) => AcceptAsync(context, store, ConsentKind.Usage));
        sdk.MapDelete("/consent/usage", WithdrawUsageAsync);
        sdk.MapGet("/apps", ListAppsAsync);
        sdk.MapPost("/apps/{packageName}/install", InstallAsync);
        sdk.MapPost("/apps/{packageName}/playtime", ReportPlayTimeAsync);
        sdk.MapGet("/apps/{packageName}/totals", GetTotalsAsync);
        sdk.MapPost("/apps/{packageName}/click", (string packageName, HttpContext context, IVendorStore store) =>
            ReportAsync(packageName, context, store, AppReportKind.Click));
        sdk.MapPost("/apps/{packageName}/view", (string packageName, HttpContext context, IVendorStore store) =>
            ReportAsync(packageName, context, store, AppReportKind.View));
        sdk.MapPost("/events", RecordEventAsync);
        sdk.MapGet("/face", GetFaceAsync);
        sdk.MapPost("/face", CheckFaceAsync);
        ClaimEndpoints.Map(sdk);
        // Pictures and videos are fetched with a plain GET and no headers, so they stay outside the checks.
        app.MapGet(MediaPath + "{name}", GetMedia);
    }

    static async Task<IResult> StartAsync(HttpContext context, IVendorStore store)
    {
        var (body, error) = await JsonBody.ReadAsync<SubIdsBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        // Absent sub-ids pass this check and are stored as empty strings, since their columns do
        // not accept NULL.
        if (SubIdsError(body.SubId1, body.SubId2) is { } invalid)
            return invalid;
        var consent = await store.StartUserAsync(VendorRequestFilter.UserId(context), body.SubId1 ?? "", body.SubId2 ?? "", context.RequestAborted);
        return Wire.Json(new ConsentBody(consent.TosAccepted, consent.UsageAccepted));
    }

    /// <summary>
    /// Serves both consent routes; the kind is fixed by the route in Map, and no body is read.
    /// </summary>
    static async Task<IResult> AcceptAsync(HttpContext context, IVendorStore store, ConsentKind kind)
    {
        var consent = await store.AcceptAsync(VendorRequestFilter.UserId(context), kind, context.RequestAborted);
        return Wire.Json(new ConsentBody(consent.TosAccepted, consent.UsageAccepted));
    }

    static async Task<IResult> WithdrawUsageAsync(HttpContext context, IVendorStore store)
    {
        var consent = await store.WithdrawUsageAsync(VendorRequestFilter.UserId(context), context.RequestAborted);
        return Wire.Json(new ConsentBody(consent.TosAccepted, consent.UsageAccepted));
    }

    /// <summary>The games the player has installed, or those not installed yet, in display order.</summary>
    static async Task<IResult> ListAppsAsync(HttpContext context, IVendorStore store, ServicesSettings settings)
    {
        bool installed;
        // The match is exact: a missing parameter reads as an empty string and is refused, as are
        // "True" and a parameter given twice, which reads as "true,true".
        switch (context.Request.Query["installed"].ToString())
        {
            case "true": installed = true; break;
            case "false": installed = false; break;
            default: return Wire.BadRequest(ErrorCodes.InvalidValue, "installed must be true or false");
        }
        var states = await store.GetInstalledAsync(VendorRequestFilter.UserId(context), context.RequestAborted);
        string mediaBase = MediaBase(context, settings);
        // One comparison serves both lists: it keeps games with a state when installed is true and
        // games without one when it is false. The order is that of the catalogue. A game that is
        // not installed has a null state, which ToBody shows as 0 seconds played.
        var apps = PartnerCatalog.Games
            .Where(game => states.ContainsKey(game.PackageName) == installed)
            .Select(game => ToBody(game, states.GetValueOrDefault(game.PackageName), mediaBase, settings))
            .ToList();
        return Wire.Json(new AppListBody(apps));
    }

    static async Task<IResult> InstallAsync(string packageName, HttpContext context, IVendorStore store, ServicesSettings settings)
    {
        if (PartnerCatalog.Find(packageName) is not { } game)
            return UnknownApp();
        // Installing a game again is not an error: the store keeps the first install time and
        // returns the play time so far.
        var state = await store.InstallAsync(VendorRequestFilter.UserId(context), game.PackageName, context.RequestAborted);
        return Wire.Json(ToBody(game, state, MediaBase(context, settings), settings));
    }

    /// <summary>
    /// Refuses the report of a player who has not accepted the terms and granted usage access. Otherwise keeps the
    /// session's longest report and credits every level the total play time reached. A level counts as
    /// credited only once the wallet said so, and the wallet books each level's key once, so retries and
    /// concurrent reports never pay twice; when the wallet fails, the next report tries again.
    /// </summary>
    static async Task<IResult> ReportPlayTimeAsync(string packageName, HttpContext context, IVendorStore store,
        WalletCreditClient wallet, ServicesSettings settings)
    {
        if (PartnerCatalog.Find(packageName) is not { } game)
            return UnknownApp();
        var (body, error) = await JsonBody.ReadAsync<PlayTimeBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        if (body.SessionId is null || !SessionId().IsMatch(body.SessionId))
            return Wire.BadRequest(ErrorCodes.InvalidValue, "sessionId must be 1 to 64 letters, digits or . _ : -");
        if (body.Seconds is < 0 or > MaxSessionSeconds)
            return Wire.BadRequest(ErrorCodes.InvalidValue, $"seconds must be from 0 to {MaxSessionSeconds}");

        string userId = VendorRequestFilter.UserId(context);
        // Play time is read from the phone's usage data: without the terms and usage access there is none to count.
        var consent = await store.GetConsentAsync(userId, context.RequestAborted);
        if (!consent.TosAccepted)
            return Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.TermsNotAccepted,
                "the player has not accepted the terms of service, so play time is not counted");
        if (!consent.UsageAccepted)
            return Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.UsageAccessNotGranted,
                "the player has not granted usage access, so play time is not counted");
        var report = await store.RecordPlayTimeAsync(userId, game.PackageName, body.SessionId, body.Seconds,
            settings.VendorPlayTimeFactor, context.RequestAborted);
        if (report is null)
            return NotInstalled();

        if (!await CreditLevelsReachedAsync(userId, game, report.State.SecondsPlayed, report.CreditedLevels, store, wallet, context.RequestAborted))
            return Wire.Error(StatusCodes.Status502BadGateway, ErrorCodes.WalletUnavailable,
                "the play time is kept, but the wallet did not book the reward; the next report tries again");
        return Wire.Json(ToBody(game, report.State, MediaBase(context, settings), settings));
    }

    /// <summary>
    /// Books every level <paramref name="secondsPlayed"/> reached that is not credited yet, under the level's own key,
    /// so play time and claims reaching the same level book it once; false when the wallet did not book one of them.
    /// </summary>
    internal static async Task<bool> CreditLevelsReachedAsync(string userId, PartnerGame game, long secondsPlayed, IReadOnlySet<int> credited,
        IVendorStore store, WalletCreditClient wallet, CancellationToken ct)
    {
        bool allBooked = true;
        foreach (var level in game.LevelsReached(secondsPlayed).Where(l => !credited.Contains(l.Level)))
        {
            if (await wallet.CreditAsync(userId, game.PackageName, level, ct))
                await store.MarkCreditedAsync(userId, game.PackageName, level, ct);
            else
                allBooked = false;
        }
        return allBooked;
    }

    /// <summary>One installed game's figures for the player, in one answer, so every screen shows the same ones.</summary>
    static async Task<IResult> GetTotalsAsync(string packageName, HttpContext context, IVendorStore store, ServicesSettings settings)
    {
        if (PartnerCatalog.Find(packageName) is not { } game)
            return UnknownApp();
        // The store returns null only without an install row, so a game installed but never played
        // answers with zeros.
        if (await store.GetTotalsAsync(VendorRequestFilter.UserId(context), game.PackageName, context.RequestAborted) is not { } totals)
            return NotInstalled();
        long played = totals.State.SecondsPlayed;
        // Null once every level is reached; the body then has no next level and 0 seconds
        // remaining.
        var next = game.NextLevel(played);
        // The time left is rounded up to whole real seconds: with the next level at 600, 550
        // counted seconds and a factor of 20, (600 - 550 + 19) / 20 gives 3, where the exact value
        // is 2.5.
        return Wire.Json(new TotalsBody(game.PackageName, played, totals.CoinsCredited,
            next is null ? null : RewardLevelBody.From(next), RealSecondsUntil(next, played, settings)));
    }

    /// <summary>
    /// Serves clicks and views; the game must be in the catalogue but need not be installed.
    /// </summary>
    static async Task<IResult> ReportAsync(string packageName, HttpContext context, IVendorStore store, AppReportKind kind)
    {
        if (PartnerCatalog.Find(packageName) is not { } game)
            return UnknownApp();
        var (body, error) = await JsonBody.ReadAsync<SubIdsBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        if (SubIdsError(body.SubId1, body.SubId2) is { } invalid)
            return invalid;
        await store.RecordAppReportAsync(VendorRequestFilter.UserId(context), game.PackageName, kind, body.SubId1 ?? "", body.SubId2 ?? "",
            context.RequestAborted);
        return Results.NoContent();
    }

    /// <summary>
    /// The event id is stored as sent, without a check against known events; only the sub-ids'
    /// length is limited.
    /// </summary>
    static async Task<IResult> RecordEventAsync(HttpContext context, IVendorStore store)
    {
        var (body, error) = await JsonBody.ReadAsync<UserEventBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        if (SubIdsError(body.SubId1, body.SubId2) is { } invalid)
            return invalid;
        await store.RecordEventAsync(VendorRequestFilter.UserId(context), body.EventId, body.SubId1 ?? "", body.SubId2 ?? "",
            context.RequestAborted);
        return Results.NoContent();
    }

    static async Task<IResult> GetFaceAsync(HttpContext context, IVendorStore store)
    {
        var face = await store.GetFaceAsync(VendorRequestFilter.UserId(context), context.RequestAborted);
        // AsOf works out the status for the current moment from the stored state. The result is
        // only sent, not written back, so a GET leaves the row unchanged.
        return Wire.Json(new FaceStatusBody(face.AsOf(NowMs()).Status));
    }

    /// <summary>Counts one face check; the player must have accepted the terms, as the SDK checks before it opens the camera.</summary>
    static async Task<IResult> CheckFaceAsync(HttpContext context, IVendorStore store, ServicesSettings settings)
    {
        var (body, error) = await JsonBody.ReadAsync<FaceAttemptBody>(context.Request, context.RequestAborted);
        if (body is null)
            return error!;
        FaceOutcome outcome;
        // The texts must match exactly, including case; an absent or unknown outcome is refused
        // before the store is touched, so it does not count as an attempt.
        switch (body.Outcome)
        {
            case "success": outcome = FaceOutcome.Success; break;
            case "liveness_failed": outcome = FaceOutcome.LivenessFailed; break;
            default: return Wire.BadRequest(ErrorCodes.InvalidValue, "outcome must be success or liveness_failed");
        }
        string userId = VendorRequestFilter.UserId(context);
        // Checked before ChangeFaceAsync, so a refused request leaves the count of failed attempts
        // as it was.
        if (!(await store.GetConsentAsync(userId, context.RequestAborted)).TosAccepted)
            return Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.TermsNotAccepted, "the terms of service are not accepted");
        // The L suffix makes the product a long; as an int it would overflow above 2,147,483
        // seconds, about 24 days.
        long reviewDelayMs = settings.VendorFaceReviewSeconds * 1000L;
        // The store calls the lambda inside its write transaction with the state it has just read
        // there, so the new state builds on the latest attempt, and NowMs is taken after any wait
        // for that transaction.
        var face = await store.ChangeFaceAsync(userId, state => state.After(outcome, NowMs(), reviewDelayMs), context.RequestAborted);
        return Wire.Json(new FaceStatusBody(face.Status));
    }

    /// <summary>
    /// Looks for the name among the pictures first, then among the catalogue's videos. A video
    /// listed in the catalogue but missing on disk gives 404 like an unknown name.
    /// </summary>
    static IResult GetMedia(string name, HttpContext context)
    {
        IResult? media = null;
        if (Pictures.Get(name) is { } png)
            media = Results.Bytes(png, "image/png");
        // Only names from the catalogue reach the file system.
        else if (Videos.Contains(name) && Path.Combine(AppContext.BaseDirectory, "Vendor", "media", name) is var path && File.Exists(path))
            media = Results.File(path, "video/mp4", enableRangeProcessing: true);
        if (media is null)
            return Results.NotFound();
        // Set only when something was found, so the one-day caching is not applied to a 404.
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return media;
    }

    static AppBody ToBody(PartnerGame game, PlayState? state, string mediaBase, ServicesSettings settings)
    {
        long played = state?.SecondsPlayed ?? 0;
        var next = game.NextLevel(played);
        return new AppBody(game.PackageName, game.Name, game.Description, mediaBase + game.IconName, mediaBase + game.LandscapeName,
            mediaBase + game.VideoFile, state?.InstalledAt,
            game.Levels.Select(RewardLevelBody.From).ToList(), next is null ? null : RewardLevelBody.From(next),
            RealSecondsUntil(next, played, settings), played, game.Listing.Maker, game.Listing.Rating, game.Listing.Reviews,
            game.Listing.SizeBytes, game.Listing.WhatsNew, game.ScreenshotNames.Select(name => mediaBase + name).ToList());
    }

    /// <summary>
    /// The seconds the player still has to play for <paramref name="next"/>, on the clock the game counts down: counted
    /// seconds run faster than real ones by the play-time factor, so a part of a real second still to go is a whole one.
    /// </summary>
    static long RealSecondsUntil(RewardStep? next, long played, ServicesSettings settings) =>
        next is null ? 0 : (next.Seconds - played + settings.VendorPlayTimeFactor - 1) / settings.VendorPlayTimeFactor;

    /// <summary>
    /// Media addresses are absolute, because the app fetches them on their own, apart from the SDK
    /// calls.
    /// </summary>
    static string MediaBase(HttpContext context, ServicesSettings settings) => PublicAddress.Of(context, settings) + MediaPath;

    /// <summary>
    /// Returns null when both are acceptable. Absent and empty sub-ids pass; 128 characters are
    /// accepted and 129 refused.
    /// </summary>
    static IResult? SubIdsError(string? subId1, string? subId2) =>
        subId1 is { Length: > MaxSubIdLength } || subId2 is { Length: > MaxSubIdLength }
            ? Wire.BadRequest(ErrorCodes.InvalidValue, $"sub-ids must be at most {MaxSubIdLength} characters")
            : null;

    /// <summary>
    /// A 409 because the game is known and the same request can succeed after an install, unlike
    /// UnknownApp, whose 404 stands for a name outside the catalogue.
    /// </summary>
    static IResult NotInstalled() => Wire.Error(StatusCodes.Status409Conflict, ErrorCodes.PartnerAppNotInstalled, "the app is not installed");

    static IResult UnknownApp() => Wire.Error(StatusCodes.Status404NotFound, ErrorCodes.UnknownPartnerApp, "no such partner app");

    static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Ends in \z and not $, because $ would also match before a final line break and let "abc\n"
    /// through as a session id.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9._:\-]{1,64}\z")]
    private static partial Regex SessionId();
}
