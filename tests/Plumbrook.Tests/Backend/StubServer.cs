using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumbrook.Tests.Backend;

/// <summary>One request as the stub saw it; headers in the order they arrived.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyList<(string name, string value)> Headers, string Body,
    string Query = "")
{
    public string? Header(string name) => Headers.FirstOrDefault(h => h.name == name).value;
}

/// <summary>What the stub answers: a status and a body, or nothing at all (<see cref="Hang"/>).</summary>
public sealed record StubAnswer(int Status, string? Body = null)
{
    public static readonly StubAnswer Hang = new(-1);

    public static StubAnswer Json(string body, int status = 200) => new(status, body);
}

/// <summary>
/// A scripted HTTP server on loopback for the answers the real services never give. Every request is recorded;
/// <see cref="answer"/> decides the reply.
/// </summary>
public sealed class StubServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();

    public readonly string BaseUrl;
    public readonly ConcurrentQueue<SeenRequest> requests = new();
    public volatile Func<SeenRequest, StubAnswer> answer = _ => StubAnswer.Json("{}");

    /// <param name="port">The port to hold; a free one when absent.</param>
    public StubServer(int? port = null)
    {
        port ??= FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        _ = ServeAsync();
    }

    /// <summary>A port nobody listens on right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
        var headers = request.Headers.AllKeys.Select(k => (k!, request.Headers[k]!)).ToList();
        var seen = new SeenRequest(request.HttpMethod, request.Url!.AbsolutePath, headers, body, request.Url.Query);
        requests.Enqueue(seen);
        var reply = answer(seen);
        if (reply == StubAnswer.Hang) return;
        var response = context.Response;
        response.StatusCode = reply.Status;
        if (reply.Body != null)
        {
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            response.ContentType = "application/json";
            response.ContentLength64 = bytes.Length;
            response.OutputStream.Write(bytes);
        }
        response.Close();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Abort();
    }
}
