using System.Text;
using System.Text.Json;
using Plumbrook.Platform;
using Velmora.Corvana;

namespace Velmora.Backend;

/// <summary>
/// What the wallet and payout clients share: JSON as the services speak it, the error texts, and one exchange
/// that always ends in exactly one main-thread action.
/// </summary>
internal static class BackendHttp
{
    /// <summary>Members by JSON name (exact first, then ignoring case); unknown members ignored; compact output.</summary>
    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    public static T? Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, Json);

    public static StringContent JsonContent<T>(T body) =>
        new(JsonSerializer.Serialize(body, Json), Encoding.UTF8, "application/json");

    /// <summary>The service's money arrives as a double: the exact decimal rounded to 15 significant digits.</summary>
    public static decimal ToDecimal(double amount) => (decimal)amount;

    /// <summary>"failed processing response `url`: reason (StatusName)"; the status as a number when it has no name.</summary>
    public static Exception ResponseError(HttpResponseMessage response, Exception? inner = null)
    {
        string url = response.RequestMessage?.RequestUri?.OriginalString ?? "";
        string message = string.Format("failed processing response `{0}`: {1}", url, LogText.Printable(response.ReasonPhrase ?? "")) +
                         string.Format(" ({0})", response.StatusCode);
        return new HttpRequestException(message, inner, response.StatusCode);
    }

    static Exception NoResponse(string url, Exception transport) =>
        new HttpRequestException($"no response from `{url}`: {transport.Message}", transport);

    /// <summary>
    /// Hands the request to the client and returns; an error while handing it over reaches the caller. When the
    /// exchange ends (on a worker thread, body read in full, so the client's time-out bounds all of it)
    /// <paramref name="read"/> turns the response into the action to run on the main thread. A transport failure,
    /// or an error raised while reading, queues <paramref name="failure"/> instead: one action per exchange.
    /// </summary>
    public static void Send(HttpClient client, HttpRequestMessage request, Func<HttpResponseMessage, Task<Action>> read,
        Action<Exception> failure)
    {
        string url = request.RequestUri?.OriginalString ?? "";
        var pending = client.SendAsync(request);
        _ = CompleteAsync(pending, request, url, read, failure);
    }

    static async Task CompleteAsync(Task<HttpResponseMessage> pending, HttpRequestMessage request, string url,
        Func<HttpResponseMessage, Task<Action>> read, Action<Exception> failure)
    {
        Action outcome;
        using (request) outcome = await OutcomeAsync(pending, url, read, failure).ConfigureAwait(false);
        Dispatcher.RunOnMainThread(outcome);
    }

    static async Task<Action> OutcomeAsync(Task<HttpResponseMessage> pending, string url,
        Func<HttpResponseMessage, Task<Action>> read, Action<Exception> failure)
    {
        HttpResponseMessage response;
        try { response = await pending.ConfigureAwait(false); }
        catch (Exception e)
        {
            var error = NoResponse(url, e);
            return () => failure(error);
        }
        using (response)
        {
            try { return await read(response).ConfigureAwait(false); }
            catch (Exception e) { return Failed(response, failure, e); }
        }
    }

    /// <summary>The queued failure for a response outside 200–299, or for one that could not be read.</summary>
    public static Action Failed(HttpResponseMessage response, Action<Exception> failure, Exception? inner = null)
    {
        var error = ResponseError(response, inner);
        return () => failure(error);
    }
}
