using System.Collections.Concurrent;
using Velmora.Corvana;

namespace Velmora.Backend;

/// <summary>
/// A wallet GET that a caller repeats on a schedule (the balance poll). The first fetch with a given client,
/// address, user and token is built and handed over on the caller's thread like any other call, so a bad address
/// or header still raises to the caller. A repeat with the same inputs passes the same checks, so it is built,
/// sent and read on a worker instead and costs the caller's frame no allocation; it still ends in exactly one
/// callback on the main thread. Started from the main thread only.
/// </summary>
internal sealed class RepeatedFetch<T> : IThreadPoolWorkItem where T : class
{
    /// <summary>Builds the request for a URL, user and token.</summary>
    public delegate HttpRequestMessage RequestBuilder(string url, string uuid, string token);

    /// <summary>Turns the callbacks into the response reader of the exchange.</summary>
    public delegate Func<HttpResponseMessage, Task<Action>> ReaderBuilder(Action<T?> onSuccess, Action<Exception> onFailure);

    readonly record struct Fetch(HttpClient Client, string Url, string Uuid, string Token, Action<T?> OnSuccess,
        Action<Exception> OnFailure);

    readonly string path;
    readonly RequestBuilder newRequest;
    readonly ReaderBuilder newReader;
    readonly ConcurrentQueue<Fetch> forWorker = new();

    // What was last handed over on the caller's thread without raising.
    HttpClient? checkedClient;
    string? checkedBaseUrl, checkedUuid, checkedToken, checkedUrl;

    public RepeatedFetch(string path, RequestBuilder newRequest, ReaderBuilder newReader)
    {
        this.path = path;
        this.newRequest = newRequest;
        this.newReader = newReader;
    }

    public void Start(HttpClient client, string baseUrl, string uuid, string token, Action<T?> onSuccess,
        Action<Exception> onFailure)
    {
        if (ReferenceEquals(client, checkedClient) && string.Equals(baseUrl, checkedBaseUrl) &&
            string.Equals(uuid, checkedUuid) && string.Equals(token, checkedToken))
        {
            forWorker.Enqueue(new Fetch(client, checkedUrl!, uuid, token, onSuccess, onFailure));
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return;
        }
        string url = baseUrl + path;
        Send(new Fetch(client, url, uuid, token, onSuccess, onFailure));
        (checkedClient, checkedBaseUrl, checkedUuid, checkedToken, checkedUrl) = (client, baseUrl, uuid, token, url);
    }

    void Send(Fetch fetch) =>
        BackendHttp.Send(fetch.Client, newRequest(fetch.Url, fetch.Uuid, fetch.Token),
            newReader(fetch.OnSuccess, fetch.OnFailure), fetch.OnFailure);

    /// <summary>On a worker: every fetch queued so far. One that cannot be handed over (a client disposed meanwhile) fails.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (forWorker.TryDequeue(out var fetch))
        {
            try { Send(fetch); }
            catch (Exception e)
            {
                var failure = fetch.OnFailure;
                Dispatcher.RunOnMainThread(() => failure(e));
            }
        }
    }
}
