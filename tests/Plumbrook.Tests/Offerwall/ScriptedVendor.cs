/*
 * Serves scripted HTTP answers from a background task on a free loopback port. Tests set up
 * answers from their own thread while the task reads them, which is why the shared state sits in
 * concurrent collections and a volatile field. Each request is logged, matched by path and
 * answered before the next is taken. A list request takes the next queued reply and remembers it,
 * so the last one repeats when the queue runs dry. Disposing closes the listener, which ends the
 * loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Plumbrook.Tests.UI;

namespace Plumbrook.Tests.Offerwall;

/// <summary>
/// A loopback stand-in for the offerwall vendor whose answers a test scripts: the two partner-app lists (one
/// answer per request, the last repeated), view and click reports, play totals, and pictures for the entries.
/// It records every request it saw.
/// </summary>
public sealed class ScriptedVendor : IDisposable
{
    public readonly record struct Reply(int status, string body)
    {
        /// <summary>
        /// Takes apps already serialised by App and joins them unescaped; no arguments give an
        /// empty list.
        /// </summary>
        public static Reply Apps(params string[] apps) => new(200, "{\"apps\":[" + string.Join(",", apps) + "]}");

        public static Reply Failure(int status = 500) => new(status, "{\"errorCode\":0,\"error\":\"scripted failure\"}");
    }

    readonly HttpListener listener = new();
    readonly ConcurrentQueue<string> requests = new();
    /// <summary>
    /// Keyed by the request's installed flag: true for the installed apps, false for the other
    /// list.
    /// </summary>
    readonly ConcurrentDictionary<bool, ConcurrentQueue<Reply>> lists = new();
    readonly ConcurrentDictionary<bool, Reply> lastList = new();
    public readonly string baseUrl;
    public string orvelUrl => baseUrl + "/orvel/v1";

    /// <summary>Answers of the click reports; success unless set.</summary>
    public volatile int clickStatus = 200;

    /// <summary>Totals by package, as the vendor's JSON answer; an unknown package is refused as not installed.</summary>
    public readonly ConcurrentDictionary<string, string> totals = new();

    /// <summary>
    /// The one image given for every path under /media/, whatever its name.
    /// </summary>
    public static readonly byte[] Picture = PictureFixtures.Png(8, 4, (_, _) => (232, 131, 58, 255));

    public ScriptedVendor()
    {
        // The listener's prefix needs a concrete port, so a probe on port 0 lets the system pick a
        // free one and is stopped before the listener binds to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(baseUrl + "/");
        listener.Start();
        // Both keys get an empty list up front, so NextList finds an entry even when nothing was
        // scripted.
        foreach (var installed in new[] { false, true }) lastList[installed] = Reply.Apps();
        _ = Task.Run(Serve);
    }

    /// <summary>Queues the answers to the next requests of a list; the last one keeps being given.</summary>
    public void Script(bool installed, params Reply[] replies)
    {
        // Replies are appended, so a second call adds behind those not yet given.
        var queue = lists.GetOrAdd(installed, _ => new ConcurrentQueue<Reply>());
        foreach (var reply in replies) queue.Enqueue(reply);
    }

    public string PictureUrl(string name) => $"{baseUrl}/media/{name}.png";

    public string MissingUrl(string name) => $"{baseUrl}/missing/{name}.png";

    /// <summary>One partner app as the vendor sends it; levels are (seconds, coins), counted from 1.</summary>
    public string App(string packageName, bool installed = false, string video = "null", int nextLevel = 1,
        string? icon = null, string? banner = null, params (long seconds, long coins)[] levels)
    {
        // Levels are numbered by position from 1. A nextLevel beyond the last, such as 4 with
        // three levels, finds nothing and is sent as null.
        var config = levels.Select((l, i) => new { level = i + 1, l.seconds, value = l.coins }).ToList();
        var next = config.FirstOrDefault(l => l.level == nextLevel);
        // The property names become the JSON keys, so renaming one changes what the client
        // receives.
        return JsonSerializer.Serialize(new
        {
            packageName, name = "Game " + packageName, description = "About " + packageName,
            iconUrl = icon ?? PictureUrl(packageName + ".icon"), landscapeImageUrl = banner ?? PictureUrl(packageName + ".banner"),
            videoUrl = video, installDate = installed ? DateTime.UtcNow : (DateTime?)null, rewardConfig = config,
            nextRewardLevel = next, remainingUntilNextReward = 30L, secondsPlayed = 0L,
        });
    }

    /// <summary>Requests seen so far, as "METHOD /path?query".</summary>
    public List<string> Requests() => requests.ToList();

    public int Count(string prefix) => requests.Count(r => r.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The flag is spelled out in lower case because a formatted bool would read "True" and match
    /// no logged line.
    /// </summary>
    public int ListRequests(bool installed) => Count($"GET /orvel/v1/apps?installed={(installed ? "true" : "false")}");

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, and that is the normal way out of
            // the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // A failure here costs only this request; the loop goes on to the next.
            try { await Answer(context); }
            catch (Exception) { /* the client went away */ }
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var body = await new StreamReader(request.InputStream).ReadToEndAsync();
        var path = request.Url!.AbsolutePath;
        var line = $"{request.HttpMethod} {request.Url.PathAndQuery}";
        // Logged before the reply is chosen and sent, so a count can rise while the client is
        // still waiting for its answer. Event reports also keep their body, so tests can look into
        // it.
        requests.Enqueue(path.EndsWith("/events") ? line + " " + body : line);
        // Order matters: the click and totals endings must be tried before the general /orvel/v1/
        // arm, which would otherwise answer them with an empty object.
        var reply = path switch
        {
            "/orvel/v1/init" => new Reply(200, "{\"tosAccepted\":true,\"usageAccepted\":true}"),
            "/orvel/v1/apps" => NextList(request.QueryString["installed"] == "true"),
            _ when path.StartsWith("/media/") => new Reply(200, ""),
            _ when path.EndsWith("/click") => clickStatus == 200 ? new Reply(200, "{}") : Reply.Failure(clickStatus),
            _ when path.EndsWith("/totals") => TotalsOf(path),
            _ when path.StartsWith("/orvel/v1/") => new Reply(200, "{}"),
            _ => new Reply(404, ""),
        };
        context.Response.StatusCode = reply.status;
        // Pictures bypass the reply's text body, which is why their arm above leaves it empty.
        var bytes = path.StartsWith("/media/") ? Picture : Encoding.UTF8.GetBytes(reply.body);
        context.Response.ContentType = path.StartsWith("/media/") ? "image/png" : "application/json";
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    Reply NextList(bool installed)
    {
        // Scripting a failure and then a list gives the failure once and the list from then on.
        if (lists.TryGetValue(installed, out var queue) && queue.TryDequeue(out var reply)) lastList[installed] = reply;
        return lastList[installed];
    }

    Reply TotalsOf(string path)
    {
        // The package is the segment before the closing "totals", unescaped so that it matches the
        // keys tests put into the dictionary.
        var packageName = Uri.UnescapeDataString(path.Split('/')[^2]);
        return totals.TryGetValue(packageName, out var answer)
            ? new Reply(200, answer)
            : new Reply(409, "{\"errorCode\":13,\"error\":\"not installed\"}");
    }

    public void Dispose() => listener.Close();
}
