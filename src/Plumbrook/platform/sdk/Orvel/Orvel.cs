using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// The offerwall SDK: partner apps, consent, play time, view and click reports and face checks, kept by the
/// vendor's server. Every operation with callbacks returns at once and ends in exactly one callback, called
/// on an SDK worker thread; callers move to the main thread themselves.
/// </summary>
public static class Orvel
{
    public const int EVENT_TOS_SHOWN = 1, EVENT_TOS_ACCEPTED = 2, EVENT_TOS_DECLINED = 3,
        EVENT_USAGE_PERMISSION_ACCEPTED = 4, EVENT_USAGE_PERMISSION_DENIED = 5, EVENT_CAMPAIGNS_SHOWN = 10,
        EVENT_APP_OPEN = 12, EVENT_FIRST_IMPRESSION = 13;

    static readonly HttpClient http = HttpClients.ForJson();
    static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);
    static readonly ConcurrentDictionary<string, bool> reportsInFlight = new();
    static volatile OrvelSession? session;
    static volatile bool tosAccepted, usageAccepted;

    /// <summary>The vendor's server, for example "http://127.0.0.1:5180/orvel/v1"; config/orvel.json by default.</summary>
    public static string serverUrl = OrvelSettings.LoadServerUrl();

    static IOrvelDevice? phone;
    // One change of the vendor's usage record at a time, so a quick on-off ends with the vendor holding "off".
    static SemaphoreSlim usageSync = new(1, 1);

    // Counted up by each reset (tests reset the SDK between hosts): an answer to a call made before one changes
    // nothing after it, so a slow answer meant for the last host never starts or consents the SDK of the next.
    static int run;
    static readonly object resetting = new();

    /// <summary>
    /// The phone outside the app; the simulated device sets it at start. Its usage-access switch is the permission
    /// itself: the SDK reads it live and tells the vendor whenever it changes.
    /// </summary>
    public static IOrvelDevice? device
    {
        get => phone;
        set
        {
            if (phone != null) phone.UsageAccessChanged -= OnUsageAccessChanged;
            phone = value;
            if (phone != null) phone.UsageAccessChanged += OnUsageAccessChanged;
        }
    }

    public static void Init(string apiKey, OrvelOptions options, string subId1, string subId2, Action onSuccess,
        Action<Exception> onFailure)
    {
        var attempt = new OrvelSession(serverUrl.TrimEnd('/'), apiKey, options.userId);
        int started = run;
        Run(async () =>
        {
            if (string.IsNullOrEmpty(attempt.userId)) throw new OrvelException("userId is required");
            if (!Uri.TryCreate(attempt.server, UriKind.Absolute, out _))
                throw new OrvelException($"the SDK has no valid server address (\"{attempt.server}\")");
            var consent = await Send<ConsentRecord>(attempt, HttpMethod.Post, "/init", new { subId1, subId2 });
            lock (resetting)
            {
                if (run != started) throw ResetMeanwhile();
                tosAccepted = consent.tosAccepted;
                usageAccepted = consent.usageAccepted;
            }
            // The phone may have changed the switch while the app was away: the vendor hears the phone's state.
            await SyncUsageAccess(attempt, started);
            lock (resetting)
            {
                if (run != started) throw ResetMeanwhile();
                session = attempt;
            }
        }, onSuccess, onFailure);
    }

    /// <summary>Readies the writing and reading of <see cref="Init"/>'s exchange, which its first call otherwise pays for.</summary>
    public static void PrepareExchanges()
    {
        JsonSerializer.Deserialize<ConsentRecord>("""{"tosAccepted":false,"usageAccepted":false}""", json);
        JsonSerializer.Serialize(new { subId1 = "", subId2 = "" }, json);
    }

    /// <summary>Opens the connection to the vendor's server ahead of the first call (see <see cref="HttpClients.OpenConnection"/>).</summary>
    public static Task OpenConnection() => HttpClients.OpenConnection(http, serverUrl);

    public static bool IsInitialized() => session != null;

    public static bool HasAcceptedTOS() => session != null && tosAccepted;

    /// <summary>The phone's usage-access switch as it is now; without a phone, what the vendor recorded.</summary>
    public static bool HasAcceptedUsagePermission() => session != null && (phone?.HasUsageAccess() ?? usageAccepted);

    public static void SetTosAccepted(Action onSuccess, Action<Exception> onFailure)
    {
        int started = run;
        Run(async () =>
        {
            await Send<ConsentRecord>(Live(), HttpMethod.Post, "/consent/tos", null);
            lock (resetting)
                if (run == started) tosAccepted = true;
        }, onSuccess, onFailure);
    }

    static OrvelException ResetMeanwhile() =>
        new("the SDK was reset before its start was answered", null, OrvelErrorCode.NotInitialized);

    /// <summary>Opens the system's usage-access page; succeeds once the player switched access on there.</summary>
    public static void RequestUsagePermission(bool bringBackAfterAccept, Action onSuccess, Action<Exception> onFailure)
    {
        if (session == null || device == null)
        {
            Run(() => throw (session == null ? new OrvelException(NotInitialised, null, OrvelErrorCode.NotInitialized)
                : new OrvelException("no device to ask on")), onSuccess, onFailure);
            return;
        }
        int started = run;
        device.OpenUsageAccessSettings(bringBackAfterAccept, granted => Run(async () =>
        {
            if (!granted)
                throw new OrvelException("usage access was not granted", null, OrvelErrorCode.UsagePermissionMissing);
            await SyncUsageAccess(Live(), started);
            if (!usageAccepted) throw new OrvelException("the vendor did not record usage access");
        }, onSuccess, onFailure));
    }

    static void OnUsageAccessChanged(bool granted)
    {
        var live = session;
        if (live == null) return;
        int started = run;
        OnSdkThread(async () =>
        {
            try { await SyncUsageAccess(live, started); }
            catch (OrvelException e) { Debug.LogWarning($"orvel: usage access not passed on to the vendor: {e.Message}"); }
        });
    }

    /// <summary>Records the phone's switch at the vendor when the two differ; the switch is read once the turn comes.</summary>
    static async Task SyncUsageAccess(OrvelSession live, int started)
    {
        if (phone == null) return;
        // The reset's own gate: a change still waiting on the last host's vendor holds up nobody after it.
        var gate = usageSync;
        if (run != started) return;
        await gate.WaitAsync();
        try
        {
            bool granted = phone?.HasUsageAccess() ?? usageAccepted;
            if (granted == usageAccepted) return;
            var consent = await Send<ConsentRecord>(live, granted ? HttpMethod.Post : HttpMethod.Delete, "/consent/usage", null);
            lock (resetting)
                if (run == started) usageAccepted = consent.usageAccepted;
        }
        finally { gate.Release(); }
    }

    /// <summary>Readies the offer pages; nothing to do on this platform, kept for callers that must call it first.</summary>
    public static void InitWebView() { }

    public static void RequestPartnerApps(string subId1, string subId2, Action<PartnerApps> onSuccess,
        Action<Exception> onFailure) => RequestApps(false, subId1, subId2, onSuccess, onFailure);

    public static void RequestInstalledPartnerApps(string subId1, string subId2, Action<PartnerApps> onSuccess,
        Action<Exception> onFailure) => RequestApps(true, subId1, subId2, onSuccess, onFailure);

    static void RequestApps(bool installed, string subId1, string subId2, Action<PartnerApps> onSuccess,
        Action<Exception> onFailure)
    {
        PartnerApps? answer = null;
        Run(async () =>
        {
            var query = $"/apps?installed={(installed ? "true" : "false")}&subId1={Uri.EscapeDataString(subId1 ?? "")}" +
                        $"&subId2={Uri.EscapeDataString(subId2 ?? "")}";
            var list = await Send<AppList>(Live(), HttpMethod.Get, query, null);
            answer = new PartnerApps(list.apps.Select(a => new OrvelPartnerApp(a)).ToList());
        }, () => onSuccess(answer!), onFailure);
    }

    /// <summary>
    /// The vendor's figures for one installed partner app (seconds played, coins credited, the next level and the
    /// seconds it still needs) in one answer; fails for an app that is not installed.
    /// </summary>
    public static void RequestPlayTotals(string packageName, Action<OrvelPlayTotals> onSuccess, Action<Exception> onFailure)
    {
        OrvelPlayTotals? answer = null;
        Run(async () =>
        {
            var record = await Send<OrvelTotalsRecord>(Live(), HttpMethod.Get,
                $"/apps/{Uri.EscapeDataString(packageName ?? "")}/totals", null);
            answer = new OrvelPlayTotals(record);
        }, () => onSuccess(answer!), onFailure);
    }

    public static void SendUserEvent(int eventId, string subId1, string subId2) =>
        SendEvent(new { eventId, subId1, subId2 });

    public static void SendUserEvent(int eventId) => SendEvent(new { eventId });

    static void SendEvent(object body)
    {
        var live = session;
        if (live == null)
        {
            Debug.LogWarning("orvel: user event dropped, the SDK is not initialised");
            return;
        }
        OnSdkThread(async () =>
        {
            try { await Send<Empty>(live, HttpMethod.Post, "/events", body); }
            catch (Exception e) { Debug.LogWarning($"orvel: user event not delivered: {e.Message}"); }
        });
    }

    public static void FaceVerificationStatus(FaceVerificationStatusListener listener) =>
        WithFaceStatus(listener.onNotInitialized, listener.onTermsNotAccepted, listener.onError, (_, status) =>
            (status switch
            {
                FaceRecord.Verified => listener.onVerified,
                FaceRecord.Pending => listener.onPendingReview,
                FaceRecord.MaxAttempts => listener.onMaxAttempts,
                FaceRecord.NotVerified => listener.onNotVerified,
                _ => () => listener.onError(new OrvelException($"unknown face-check status \"{status}\"")),
            })());

    /// <summary>Runs a face check on the camera screen unless the vendor's answer makes it needless.</summary>
    public static void FaceVerification(FaceVerificationListener listener) =>
        WithFaceStatus(listener.onNotInitialized, listener.onTermsNotAccepted, listener.onError, (live, status) =>
        {
            switch (status)
            {
                case FaceRecord.Verified: listener.onAlreadyVerified(); return;
                case FaceRecord.Pending: listener.onPendingReview(); return;
                case FaceRecord.MaxAttempts: listener.onMaxAttempts(); return;
            }
            if (device == null) { listener.onError(new OrvelException("no camera on this device")); return; }
            device.OpenFaceCheck(outcome => OnSdkThread(() => FinishFaceCheck(live, outcome, listener)));
        });

    /// <summary>Asks the vendor for the player's face-check state on an SDK thread, unless the SDK cannot ask yet.</summary>
    static void WithFaceStatus(Action onNotInitialized, Action onTermsNotAccepted, Action<Exception> onError,
        Action<OrvelSession, string> then)
    {
        var live = session;
        if (live == null) { OnSdkThread(onNotInitialized); return; }
        if (!tosAccepted) { OnSdkThread(onTermsNotAccepted); return; }
        OnSdkThread(async () =>
        {
            string status;
            try { status = (await Send<FaceRecord>(live, HttpMethod.Get, "/face", null)).status; }
            catch (Exception e) { onError(e); return; }
            then(live, status);
        });
    }

    static async Task FinishFaceCheck(OrvelSession live, FaceCheckOutcome outcome, FaceVerificationListener listener)
    {
        if (outcome == FaceCheckOutcome.Cancelled) { listener.onCancelled(); return; }
        string status;
        try
        {
            var body = new { outcome = outcome == FaceCheckOutcome.Success ? "success" : "liveness_failed" };
            status = (await Send<FaceRecord>(live, HttpMethod.Post, "/face", body)).status;
        }
        catch (Exception e) { listener.onError(e); return; }
        (status switch
        {
            FaceRecord.Verified => listener.onSuccess,
            FaceRecord.Pending => listener.onPendingReview,
            FaceRecord.MaxAttempts => listener.onMaxAttempts,
            _ => listener.onLivenessCheckFailed,
        })();
    }

    /// <summary>A click or view report; a second one for the same app while the first runs is refused.</summary>
    internal static void Report(string kind, OrvelPartnerApp app, string subId1, string subId2, Action onSuccess,
        Action<Exception> onError, Action onAlreadyRunning, bool openAfterwards)
    {
        var key = kind + ":" + app.GetPackageName();
        if (!reportsInFlight.TryAdd(key, true)) { OnSdkThread(onAlreadyRunning); return; }
        Run(async () =>
        {
            try
            {
                var path = $"/apps/{Uri.EscapeDataString(app.GetPackageName())}/{kind}";
                await Send<Empty>(Live(), HttpMethod.Post, path, new { subId1, subId2 });
            }
            finally { reportsInFlight.TryRemove(key, out _); }
            if (openAfterwards) device?.OpenPartnerApp(app);
        }, onSuccess, onError);
    }

    /// <summary>Records an install of the partner app (the store page's install button).</summary>
    public static Task<OrvelPartnerApp> InstallPartnerApp(string packageName) => SendApp(packageName, "install", null);

    /// <summary>
    /// Reports how long one play session of a partner app has lasted so far. The vendor keeps the longest report
    /// per session, so repeating a report never counts time twice.
    /// </summary>
    public static Task<OrvelPartnerApp> ReportPlayTime(string packageName, string sessionId, long seconds) =>
        SendApp(packageName, "playtime", new { sessionId, seconds });

    /// <summary>
    /// Claims a session's play time that the vendor did not count, as the phone's usage records saw the session; the
    /// vendor answers with its decision at once, and the same <paramref name="claimId"/> sent again gets the same answer.
    /// </summary>
    public static Task<OrvelClaim> SendClaim(string claimId, string packageName, string sessionId, DateTimeOffset startedAt,
        DateTimeOffset endedAt, long seconds) =>
        Send<OrvelClaim>(Live(), HttpMethod.Post, "/claims", new
        {
            claimId, packageName, sessionId, startedAt = startedAt.ToUnixTimeMilliseconds(), endedAt = endedAt.ToUnixTimeMilliseconds(), seconds,
        });

    /// <summary>The player's claims, newest first, as the vendor decided them so far.</summary>
    public static async Task<IReadOnlyList<OrvelClaim>> RequestClaims() =>
        (await Send<ClaimList>(Live(), HttpMethod.Get, "/claims", null)).claims;

    /// <summary>The game's sessions of the last 30 days as the vendor counted them, newest first.</summary>
    public static async Task<IReadOnlyList<OrvelCountedSession>> RequestCountedSessions(string packageName) =>
        (await Send<CountedSessionList>(Live(), HttpMethod.Get, $"/apps/{Uri.EscapeDataString(packageName)}/sessions", null)).sessions;

    static async Task<OrvelPartnerApp> SendApp(string packageName, string action, object? body)
    {
        var record = await Send<OrvelAppRecord>(Live(), HttpMethod.Post,
            $"/apps/{Uri.EscapeDataString(packageName)}/{action}", body);
        return new OrvelPartnerApp(record);
    }

    const string NotInitialised = "the Orvel SDK is not initialised";

    static OrvelSession Live() => session ?? throw new OrvelException(NotInitialised, null, OrvelErrorCode.NotInitialized);

    /// <summary>
    /// Runs on an SDK worker thread. Whatever escapes (a caller's callback that throws) is logged rather than lost
    /// in a task nobody waits for.
    /// </summary>
    static void OnSdkThread(Func<Task> body) => Task.Run(async () =>
    {
        try { await body(); }
        catch (Exception e) { Debug.LogException(e); }
    });

    static void OnSdkThread(Action body) => OnSdkThread(() => { body(); return Task.CompletedTask; });

    /// <summary>Runs the work on an SDK thread and then calls exactly one of the two callbacks.</summary>
    static void Run(Func<Task> work, Action onSuccess, Action<Exception> onFailure) => OnSdkThread(async () =>
    {
        try { await work(); }
        catch (Exception e)
        {
            onFailure(e is OrvelException ? e : new OrvelException(e.Message, e));
            return;
        }
        onSuccess();
    });

    static void Run(Action work, Action onSuccess, Action<Exception> onFailure) =>
        Run(() => { work(); return Task.CompletedTask; }, onSuccess, onFailure);

    static async Task<T> Send<T>(OrvelSession live, HttpMethod method, string path, object? body)
    {
        using var request = new HttpRequestMessage(method, live.server + path);
        request.Headers.Add("X-ORVEL-API-KEY", live.apiKey);
        request.Headers.Add("X-ORVEL-USER", live.userId);
        if (body != null) request.Content = JsonContent.Create(body, options: json);
        using var response = await SendOrFail(request, path);
        if (!response.IsSuccessStatusCode) throw await Refusal(response, path);
        if (typeof(T) == typeof(Empty)) return default!;
        try
        {
            return await response.Content.ReadFromJsonAsync<T>(json)
                   ?? throw new OrvelException($"the vendor sent an empty answer to {path}", null, OrvelErrorCode.ServerError);
        }
        catch (JsonException e)
        {
            throw new OrvelException($"the vendor's answer to {path} is not valid", e, OrvelErrorCode.ServerError);
        }
    }

    static async Task<HttpResponseMessage> SendOrFail(HttpRequestMessage request, string path)
    {
        try { return await http.SendAsync(request); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            throw new OrvelException($"the vendor cannot be reached for {path}: {e.Message}", e, OrvelErrorCode.NetworkError);
        }
    }

    /// <summary>The vendor's refusal with the reason its answer gives, when it gives one.</summary>
    static async Task<OrvelException> Refusal(HttpResponseMessage response, string path)
    {
        VendorError? error = null;
        try { error = await response.Content.ReadFromJsonAsync<VendorError>(json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException) { }
        var code = error?.errorCode switch
        {
            12 => OrvelErrorCode.AppNotFound,
            13 => OrvelErrorCode.AppNotInstalled,
            15 => OrvelErrorCode.TermsNotAccepted,
            17 => OrvelErrorCode.UsagePermissionMissing,
            _ => (int)response.StatusCode >= 500 ? OrvelErrorCode.ServerError : OrvelErrorCode.Unknown,
        };
        // Both texts come from the server as it likes them; they end up in log lines and on screen.
        var reason = string.IsNullOrEmpty(error?.error) ? "" : ": " + LogText.Printable(error.error);
        return new OrvelException(
            $"the vendor answered {(int)response.StatusCode} {LogText.Printable(response.ReasonPhrase ?? "")} to {path}{reason}",
            null, code);
    }

    /// <summary>Forgets the session and puts back the shipped settings; a fresh start of the SDK, for tests.</summary>
    internal static void Reset()
    {
        lock (resetting)
        {
            run++;
            serverUrl = OrvelSettings.LoadServerUrl();
            device = null;
            session = null;
            tosAccepted = usageAccepted = false;
            reportsInFlight.Clear();
            usageSync = new SemaphoreSlim(1, 1);
        }
    }

    sealed record OrvelSession(string server, string apiKey, string userId);

    sealed record ConsentRecord(bool tosAccepted, bool usageAccepted);

    sealed record AppList(List<OrvelAppRecord> apps);

    sealed record Empty;

    sealed record ClaimList(List<OrvelClaim> claims);

    sealed record CountedSessionList(List<OrvelCountedSession> sessions);

    sealed record VendorError(int errorCode, string? error);
}
