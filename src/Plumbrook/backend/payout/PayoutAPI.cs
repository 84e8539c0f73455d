using System.Globalization;
using Velmora.Backend;

namespace Velmora.Corvana;

/// <summary>
/// Client of the payout service: the voucher list, payout requests, and the options' pictures. Each service
/// call returns at once and ends in exactly one of its callbacks, on the main thread (the argument checks of
/// <see cref="RequestPayout"/> excepted: they fail at once).
/// </summary>
public static class PayoutAPI
{
    /// <summary>Scheme, host and optional path prefix, no trailing slash; set by the kit at wake-up.</summary>
    public static string BaseUrl = "";

    /// <summary>This app's client token for the environment; set by the kit at wake-up.</summary>
    public static string ApiKey = "";

    /// <summary>One client for payout requests and picture downloads, with the platform's default settings.</summary>
    public static HttpClient Client { get; internal set; } = HttpClients.ForJson();

    /// <summary>Option pictures are larger than the service's answers: their own client, with their own limit.</summary>
    public static HttpClient PictureClient { get; internal set; } = HttpClients.ForPictures();

    /// <summary>The categories with their options; every option learns its <see cref="PayoutOption.Category"/>.</summary>
    public static void GetPayoutOptions(string pUuid, Action<PayoutCategory[]?> pOnSuccess, Action<Exception> pOnFailure)
    {
        if (string.IsNullOrEmpty(pUuid))
        {
            Dispatcher.RunOnMainThread(() => pOnFailure(new ArgumentException("Uuid is invalid.")));
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Get, BaseUrl + "/payout/v0/options");
        AddHeaders(request, pUuid);
        BackendHttp.Send(Client, request, async response =>
        {
            if (!response.IsSuccessStatusCode) return BackendHttp.Failed(response, pOnFailure);
            var categories = BackendHttp.Parse<PayoutCategory[]>(await response.Content.ReadAsStringAsync());
            foreach (var category in categories ?? [])
                foreach (var option in category?.Options ?? [])
                    if (option != null) option.Category = category;
            return () => pOnSuccess(categories);
        }, pOnFailure);
    }

    /// <summary>
    /// Asks for the option to be paid out to the e-mail address; success hands back the same option. When the
    /// service's answer can be read, <paramref name="pOnAnswer"/> gets it first (the payout's id for a receipt);
    /// an answer without a readable body is a success all the same, and <paramref name="pOnAnswer"/> gets null.
    /// With <paramref name="pIdempotencyKey"/> the service books one payout however often the request arrives,
    /// and answers every repeat with that payout.
    /// </summary>
    public static void RequestPayout(PayoutOption pOption, string? pUuid, string? pEmail, string? pNetwork,
        Action<PayoutOption> pOnSuccess, Action<Exception> pOnFailure, Action<PayoutConfirmation?>? pOnAnswer = null,
        string? pIdempotencyKey = null)
    {
        ArgumentNullException.ThrowIfNull(pOption);
        if (string.IsNullOrEmpty(pEmail))
        {
            pOnFailure(new ArgumentException("Email is invalid."));
            return;
        }
        if (string.IsNullOrEmpty(pUuid))
        {
            pOnFailure(new ArgumentException("UUID is invalid."));
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "/payout/v0/request")
        {
            Content = BackendHttp.JsonContent(new PayoutRequestBody { Mail = pEmail, CampaignType = pNetwork, Option = pOption.Id }),
        };
        AddHeaders(request, pUuid);
        if (pIdempotencyKey != null) request.Headers.Add("Idempotency-Key", pIdempotencyKey);
        BackendHttp.Send(Client, request, async response =>
        {
            if (!response.IsSuccessStatusCode) return BackendHttp.Failed(response, pOnFailure);
            var answer = pOnAnswer == null ? null : await ConfirmationOf(response);
            return () =>
            {
                pOnAnswer?.Invoke(answer);
                pOnSuccess(pOption);
            };
        }, pOnFailure);
    }

    /// <summary>The accepted request's answer, or null when its body cannot be read: the payout is booked either way.</summary>
    static async Task<PayoutConfirmation?> ConfirmationOf(HttpResponseMessage response)
    {
        try { return BackendHttp.Parse<PayoutConfirmation>(await response.Content.ReadAsStringAsync()); }
        catch (Exception e) when (e is System.Text.Json.JsonException or HttpRequestException or IOException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The player's payouts, newest first.</summary>
    public static void GetPayoutHistory(string pUuid, Action<PayoutHistoryEntry[]?> pOnSuccess, Action<Exception> pOnFailure)
    {
        if (string.IsNullOrEmpty(pUuid))
        {
            Dispatcher.RunOnMainThread(() => pOnFailure(new ArgumentException("Uuid is invalid.")));
            return;
        }
        var request = new HttpRequestMessage(HttpMethod.Get, BaseUrl + "/payout/v0/history");
        AddHeaders(request, pUuid);
        BackendHttp.Send(Client, request, async response =>
        {
            if (!response.IsSuccessStatusCode) return BackendHttp.Failed(response, pOnFailure);
            var entries = BackendHttp.Parse<PayoutHistoryEntry[]>(await response.Content.ReadAsStringAsync());
            return () => pOnSuccess(entries);
        }, pOnFailure);
    }

    /// <summary>
    /// Downloads the option's picture (no headers) and makes a sprite of it on the main thread. A failed download
    /// fails the task; bytes that are no picture give a blank 1 × 1 sprite and an error line. Nothing is cached.
    /// The task completes on the main thread either way, so code awaiting it carries on there.
    /// </summary>
    public static Task<Sprite> HTTPDownloadPayoutImage(PayoutOption pOption)
    {
        var result = new TaskCompletionSource<Sprite>();
        _ = DownloadAsync(pOption.ImagePath ?? "", result);
        return result.Task;
    }

    static async Task DownloadAsync(string url, TaskCompletionSource<Sprite> result)
    {
        byte[] bytes;
        try { bytes = await PictureClient.GetByteArrayAsync(url).ConfigureAwait(false); }
        catch (Exception e)
        {
            Dispatcher.RunOnMainThread(() => result.SetException(e));
            return;
        }
        // Decoded here, on the worker: a large picture must not stall a frame.
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        try { texture.LoadImage(bytes); }
        catch (ImageDecodeException e)
        {
            Dispatcher.RunOnMainThread(() => Log.Error($"payout picture `{url}` could not be decoded", e));
        }
        Dispatcher.RunOnMainThread(() => result.SetResult(SpriteOf(texture)));
    }

    // Pivot at the bottom-left corner (y runs down in our rectangles).
    static Sprite SpriteOf(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0, 1));

    /// <summary>The five headers of every payout service call, in the order the service expects.</summary>
    public static void AddHeaders(HttpRequestMessage pRequest, string pUuid)
    {
        pRequest.Headers.Add("X-CLIENT-ID", Application.identifier);
        pRequest.Headers.Add("X-CLIENT-TOKEN", ApiKey);
        pRequest.Headers.Add("X-CLIENT-VERSION", CorvanaNativeLibrary.GetVersionCode().ToString(CultureInfo.InvariantCulture));
        pRequest.Headers.Add("X-LOCALE", Tools.Get2LetterISOCodeFromSystemLanguage());
        pRequest.Headers.Add("X-USER-ID", pUuid);
    }

    /// <summary>The response error: "failed processing response `url`: reason (StatusName)".</summary>
    public static Exception ExceptionFromResponse(HttpResponseMessage pResponse, Exception? pInner = null) =>
        BackendHttp.ResponseError(pResponse, pInner);
}
