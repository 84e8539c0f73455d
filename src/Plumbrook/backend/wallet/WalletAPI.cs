using System.Globalization;
using Velmora.Corvana;

namespace Velmora.Backend;

/// <summary>
/// Client of the wallet service: balance, movements, level rewards and the one-time start bonus. Each call
/// returns at once and ends in exactly one of its two callbacks, on the main thread (the uuid check of most
/// calls excepted, see there). It never retries; polling belongs to <see cref="WalletManager"/>.
/// </summary>
public static class WalletAPI
{
    const string InvalidUuid = "user uuid is invalid";
    const string TestUuid = "12345678-123456798-1234-123456789011";

    /// <summary>Scheme, host and optional path prefix, no trailing slash; set by the kit at wake-up.</summary>
    public static string BaseUrl = "";

    /// <summary>This app's client token for the environment; set by the kit at wake-up.</summary>
    public static string ApiKey = "";

    /// <summary>One client for every wallet request, with the platform's default settings.</summary>
    public static HttpClient Client { get; internal set; } = HttpClients.ForJson();

    /// <summary>The balance is polled: a repeat is sent from a worker (see <see cref="RepeatedFetch{T}"/>).</summary>
    static readonly RepeatedFetch<WalletBalance> BalanceFetch = new("/wallet/v0/balance",
        static (url, uuid, token) => RequestTo(HttpMethod.Get, url, uuid, token), ReadSimpleResponseAsync<WalletBalance>);

    public static bool IsValidUuid(string? pUuid) => !string.IsNullOrEmpty(pUuid);

    /// <summary>Grants the level's reward; a level without one (error 4) succeeds with both levels absent.</summary>
    public static void GetLevelReward(string pUuid, int pLevel, Action<LevelRewardResponse?> pOnSuccess,
        Action<Exception> pOnFailure)
    {
        if (RejectedAtOnce(pUuid, pOnFailure)) return;
        var request = NewRequest(HttpMethod.Post, "/reward/v0/level", pUuid);
        request.Content = BackendHttp.JsonContent(new LevelRewardPostBody { Level = pLevel });
        BackendHttp.Send(Client, request, async response =>
        {
            if (response.StatusCode == System.Net.HttpStatusCode.BadRequest)
                return await NothingGrantedWhen(response, 4, () => pOnSuccess(new LevelRewardResponse()), pOnFailure);
            if (!response.IsSuccessStatusCode) return BackendHttp.Failed(response, pOnFailure);
            var reward = BackendHttp.Parse<LevelRewardResponse>(await response.Content.ReadAsStringAsync());
            return () =>
            {
                if (reward?.CurrentLevel is { } current)
                    Log.Debug(string.Format("wallet service - reward for level {0} is {1} ...", current.Level,
                        Tools.FormatCurrency(BackendHttp.ToDecimal(current.Amount), current.Currency)));
                pOnSuccess(reward);
            };
        }, pOnFailure);
    }

    public static void GetNextLevelReward(string pUuid, int pLevel, Action<LevelReward?> pOnSuccess,
        Action<Exception> pOnFailure)
    {
        if (RejectedAtOnce(pUuid, pOnFailure)) return;
        var request = NewRequest(HttpMethod.Post, "/reward/v0/preview/level", pUuid);
        request.Content = BackendHttp.JsonContent(new LevelRewardPostBody { Level = pLevel });
        BackendHttp.Send(Client, request, ReadSimpleResponseAsync(pOnSuccess, pOnFailure), pOnFailure);
    }

    /// <summary>
    /// Asks for the start bonus. "No bonus" answers (error 6, or 401) succeed with <see cref="StartingBonus.IsAvailable"/>
    /// false. Even an invalid uuid is reported in a later frame.
    /// </summary>
    public static void GetStartBonus(string pUuid, Action<StartingBonus?> pOnSuccess, Action<Exception> pOnFailure)
    {
        if (!IsValidUuid(pUuid))
        {
            Dispatcher.RunOnMainThread(() => pOnFailure(new ArgumentException(InvalidUuid)));
            return;
        }
        var request = NewRequest(HttpMethod.Post, "/reward/v0/start-bonus", pUuid);
        BackendHttp.Send(Client, request, async response =>
        {
            if (response.StatusCode == System.Net.HttpStatusCode.BadRequest)
                return await NothingGrantedWhen(response, 6, () => pOnSuccess(new StartingBonus()), pOnFailure);
            if (response.StatusCode == System.Net.HttpStatusCode.Unauthorized)
                return () => pOnSuccess(new StartingBonus());
            if (!response.IsSuccessStatusCode) return BackendHttp.Failed(response, pOnFailure);
            var bonus = BackendHttp.Parse<StartingBonus>(await response.Content.ReadAsStringAsync());
            if (bonus != null) bonus.IsAvailable = true;
            return () => pOnSuccess(bonus);
        }, pOnFailure);
    }

    public static void GetWalletBalance(string pUuid, Action<WalletBalance?> pOnSuccess, Action<Exception> pOnFailure)
    {
        if (RejectedAtOnce(pUuid, pOnFailure)) return;
        BalanceFetch.Start(Client, BaseUrl, pUuid, ApiKey, pOnSuccess, pOnFailure);
    }

    /// <summary>The player's movements, oldest first.</summary>
    public static void GetWalletList(string pUuid, Action<WalletEntry[]?> pOnSuccess, Action<Exception> pOnFailure)
    {
        if (RejectedAtOnce(pUuid, pOnFailure)) return;
        var request = NewRequest(HttpMethod.Get, "/wallet/v0/entries", pUuid);
        BackendHttp.Send(Client, request, ReadSimpleResponseAsync(pOnSuccess, pOnFailure), pOnFailure);
    }

    /// <summary>
    /// A page of the player's movements booked after <paramref name="pAfter"/>, oldest first. Asking again after the
    /// newest movement of a page gives the next one; an empty page is the end. Times without a zone count as UTC.
    /// </summary>
    public static void GetWalletListAfter(string pUuid, DateTime pAfter, Action<WalletEntry[]?> pOnSuccess,
        Action<Exception> pOnFailure)
    {
        if (RejectedAtOnce(pUuid, pOnFailure)) return;
        var utc = pAfter.Kind == DateTimeKind.Local ? pAfter.ToUniversalTime() : DateTime.SpecifyKind(pAfter, DateTimeKind.Utc);
        string after = Uri.EscapeDataString(utc.ToString("O", CultureInfo.InvariantCulture));
        var request = NewRequest(HttpMethod.Get, "/wallet/v0/entries?after=" + after, pUuid);
        BackendHttp.Send(Client, request, ReadSimpleResponseAsync(pOnSuccess, pOnFailure), pOnFailure);
    }

    /// <summary>An invalid uuid fails the call before it returns, on the caller's thread, and nothing is sent.</summary>
    static bool RejectedAtOnce(string pUuid, Action<Exception> pOnFailure)
    {
        if (IsValidUuid(pUuid)) return false;
        pOnFailure(new ArgumentException(InvalidUuid));
        return true;
    }

    /// <summary>The response error: "failed processing response `url`: reason (StatusName)".</summary>
    public static Exception ExceptionFromResponse(HttpResponseMessage pResponse, Exception? pInner = null) =>
        BackendHttp.ResponseError(pResponse, pInner);

    /// <summary>A 2xx answer parsed as <typeparamref name="T"/> (JSON null gives an absent record); anything else fails.</summary>
    static Func<HttpResponseMessage, Task<Action>> ReadSimpleResponseAsync<T>(Action<T?> onSuccess,
        Action<Exception> onFailure) where T : class => async response =>
    {
        if (!response.IsSuccessStatusCode) return BackendHttp.Failed(response, onFailure);
        var record = BackendHttp.Parse<T>(await response.Content.ReadAsStringAsync());
        return () => onSuccess(record);
    };

    /// <summary>
    /// A 400 whose error code says there is nothing to grant succeeds; any other 400 fails. An unreadable body
    /// raises, which the exchange turns into the response error with the reading error inside.
    /// </summary>
    static async Task<Action> NothingGrantedWhen(HttpResponseMessage response, int errorCode, Action nothingGranted,
        Action<Exception> onFailure)
    {
        var error = BackendHttp.Parse<ErrorResponse>(await response.Content.ReadAsStringAsync());
        return error?.ErrorCode == errorCode ? nothingGranted : BackendHttp.Failed(response, onFailure);
    }

    static HttpRequestMessage NewRequest(HttpMethod method, string path, string uuid) =>
        RequestTo(method, BaseUrl + path, uuid, ApiKey);

    static HttpRequestMessage RequestTo(HttpMethod method, string url, string uuid, string token)
    {
        var request = new HttpRequestMessage(method, url);
        request.Headers.Add("X-USER-ID", uuid);
        request.Headers.Add("X-CLIENT-ID", Application.identifier);
        request.Headers.Add("X-CLIENT-TOKEN", token);
        return request;
    }

    /// <summary>Diagnostics: every call once with a sample uuid, outcomes to the engine's debug log.</summary>
    public static void RunTest()
    {
        Debug.Log("WalletAPI TEST");
        Action<Exception> failure = e => Debug.LogError(e.Message);
        Debug.Log("WalletAPI.GetLevelReward");
        GetLevelReward(TestUuid, 0, r => Debug.Log(string.Format("{0}\n{1}", r?.CurrentLevel, r?.NextLevel)), failure);
        Debug.Log("WalletAPI.GetNextLevelReward");
        GetNextLevelReward(TestUuid, 0, r => Debug.Log(string.Format("{0}", r)), failure);
        GetStartBonus(TestUuid, b => Debug.Log(string.Format("{0}", b)), failure);
        Debug.Log("WalletAPI.GetWalletBalance");
        GetWalletBalance(TestUuid, b => Debug.Log(string.Format("{0} {1}", b?.Balance, b?.Currency)), failure);
        Debug.Log("WalletAPI.GetWalletList");
        GetWalletList(TestUuid, entries =>
        {
            foreach (var entry in entries ?? []) Debug.Log(string.Format("{0}", entry));
        }, failure);
    }
}
