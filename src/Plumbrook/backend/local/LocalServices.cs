using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Plumbrook.Services;
using Plumbrook.Services.Http;
using Velmora.Corvana;

namespace Plumbrook.Backend;

/// <summary>
/// Hosts the wallet, payout and vendor services inside the app, on loopback, when the sandbox record points at a
/// local address, so the app alone gives a working wallet. The app still reaches them over HTTP only.
/// <see cref="Start"/> settles everything the clients need before the scene wakes (the tokens, and the address:
/// the record's own when it is free or served by this install's services, a free port when services of another
/// install hold it) and listens there at once; the services themselves start on a worker thread, and requests
/// that arrive before they run wait in the socket's queue instead of failing.
/// Keys in the record that read <see cref="ClientTokenPlaceholder"/> stand for this install's tokens.
/// </summary>
public sealed class LocalServices : IDisposable
{
    /// <summary>The record's key for "the local services' client token".</summary>
    public const string ClientTokenPlaceholder = "local";

    /// <summary>
    /// With --demo a played second counts as this many: the first piece of furniture arrives after seconds of play
    /// and the cheapest voucher within about a minute.
    /// </summary>
    public const int DemoPlayTimeFactor = 20;

    static readonly TimeSpan StopTimeLimit = TimeSpan.FromSeconds(3);

    readonly List<HostedOrigin> hosted;
    readonly Dictionary<string, string> moved;
    readonly CancellationTokenSource stopping = new();

    /// <summary>The services this app started; nothing when none were needed.</summary>
    public static LocalServices? Current { get; private set; }

    /// <summary>The tokens of the data directory; absent when the record points at no local address.</summary>
    public ServiceTokens? Tokens { get; }

    /// <summary>The addresses this app hosts the services on.</summary>
    public IReadOnlyList<string> HostedUrls => hosted.Select(h => h.origin).ToList();

    /// <summary>Ends when every hosted service runs and has answered its health check, or has failed to start (logged).</summary>
    public Task Ready { get; }

    LocalServices(ServiceTokens? tokens, List<HostedOrigin> hosted, Dictionary<string, string> moved, string dataDir)
    {
        Tokens = tokens;
        this.hosted = hosted;
        this.moved = moved;
        Ready = hosted.Count == 0
            ? Task.CompletedTask
            : Task.WhenAll(hosted.Select(h => h.started = Task.Run(() => HostAsync(h, tokens!, dataDir, stopping.Token))));
    }

    /// <summary>
    /// Chooses where this install's services live for each local address of <paramref name="sandbox"/>, with
    /// tokens and database in <paramref name="dataDir"/>, and starts the ones it hosts in the background. Never
    /// throws: a service that cannot start is logged and the app goes on without it.
    /// </summary>
    public static LocalServices Start(EnvironmentConfig? sandbox, string dataDir)
    {
        var origins = LocalOrigins(sandbox);
        if (origins.Count == 0) return Current = new LocalServices(null, [], [], dataDir);
        ServiceTokens tokens;
        try { tokens = ServiceTokens.LoadOrCreate(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ServicesSettingsException)
        {
            Debug.LogError($"local services: the tokens in {dataDir} cannot be used ({e.Message}); no wallet this run");
            return Current = new LocalServices(null, [], [], dataDir);
        }
        var hosted = new List<HostedOrigin>();
        var moved = new Dictionary<string, string>();
        foreach (var origin in origins)
        {
            HostedOrigin? claim;
            try { claim = LocalAddress.Claim(new Uri(origin), tokens.ClientToken); }
            catch (InvalidOperationException e)
            {
                Debug.LogError($"local services: {e.Message}; no wallet this run");
                continue;
            }
            if (claim == null) continue; // this install's services already run there
            hosted.Add(claim);
            if (claim.origin != origin)
            {
                moved[origin] = claim.origin;
                Debug.Log($"local services: {origin} is held by services of another install; this one's are on {claim.origin}");
            }
        }
        return Current = new LocalServices(tokens, hosted, moved, dataDir);
    }

    /// <summary>
    /// Points the record at this install's services: the local tokens in place of its placeholder keys (the client
    /// token for the wallet and payout services, the vendor key for the offerwall SDK), and a moved address in
    /// place of the one it names. Nothing when no tokens are known.
    /// </summary>
    public void ApplyTo(EnvironmentConfig pConfig)
    {
        if (Tokens == null) return;
        if (pConfig.WalletApiKey == ClientTokenPlaceholder && IsLocal(pConfig.WalletBaseUrl))
            pConfig.WalletApiKey = Tokens.ClientToken;
        if (pConfig.PayoutApiKey == ClientTokenPlaceholder && IsLocal(pConfig.PayoutBaseUrl))
            pConfig.PayoutApiKey = Tokens.ClientToken;
        if (pConfig.OrvelSDKApiKey == ClientTokenPlaceholder && IsLocal(Orvel.serverUrl))
            pConfig.OrvelSDKApiKey = Tokens.VendorApiKey;
        pConfig.WalletBaseUrl = Moved(pConfig.WalletBaseUrl);
        pConfig.PayoutBaseUrl = Moved(pConfig.PayoutBaseUrl);
        Orvel.serverUrl = Moved(Orvel.serverUrl);
    }

    string Moved(string url)
    {
        if (!IsLocal(url)) return url;
        var uri = new Uri(url);
        return moved.TryGetValue(Origin(uri), out var now) ? now + uri.PathAndQuery.TrimEnd('/') : url;
    }

    /// <summary>The distinct http origins of the record's base addresses that lie on loopback.</summary>
    static List<string> LocalOrigins(EnvironmentConfig? sandbox)
    {
        var origins = new List<string>();
        if (sandbox == null) return origins;
        foreach (var url in new[] { sandbox.WalletBaseUrl, sandbox.PayoutBaseUrl })
        {
            if (!IsLocal(url)) continue;
            string origin = Origin(new Uri(url));
            if (!origins.Contains(origin)) origins.Add(origin);
        }
        return origins;
    }

    static string Origin(Uri uri) => $"http://{uri.Authority}";

    static bool IsLocal(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;

    static async Task HostAsync(HostedOrigin target, ServiceTokens tokens, string dataDir, CancellationToken ct)
    {
        var settings = new ServicesSettings
        {
            VendorPlayTimeFactor = AppOptions.current.demo ? DemoPlayTimeFactor : 1,
            // A sample screen shows games played for minutes the moment it opens.
            PlayClock = AppOptions.current.scene != null ? new SampleSessionClock() : TimeProvider.System,
            ClientToken = tokens.ClientToken,
            ServiceToken = tokens.ServiceToken,
            VendorApiKey = tokens.VendorApiKey,
            DataDir = dataDir,
        };
        try
        {
            target.app = await ServicesHost.StartAsync(settings, target.origin, ct, target.socket).ConfigureAwait(false);
            Debug.Log($"local services: wallet, payout and vendor services hosted on {target.origin}, data in {dataDir}");
            await CheckHealthAsync(target.origin, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { target.socket.Dispose(); }
        catch (Exception e)
        {
            // Closing the socket turns the requests queued on it into prompt failures instead of long waits.
            target.socket.Dispose();
            // A database or settings fault must not keep the app from starting; the wallet step reports the rest.
            Debug.LogError($"local services: cannot host on {target.origin} ({e.GetType().Name}: {e.Message}); no wallet this run");
        }
    }

    /// <summary>
    /// Asks the services just started for their health over loopback, as the clients will ask them for money: a
    /// database they cannot reach is told at once, and the first exchange's one-time costs (routes, connection
    /// code) are paid here, on this worker, while the scene is still being built, not in the kit's first call.
    /// </summary>
    static async Task CheckHealthAsync(string origin, CancellationToken ct)
    {
        using var http = HttpClients.ForJson();
        try
        {
            using var answer = await http.GetAsync(origin + HealthEndpoint.Path, ct).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                Debug.LogError($"local services on {origin} answer their health check with {(int)answer.StatusCode}: the wallet cannot reach its database");
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { } // the app is stopping
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Debug.LogError($"local services on {origin} do not answer their health check ({e.Message})");
        }
    }

    /// <summary>Stops the hosted services, waiting for a start still under way.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        foreach (var target in hosted)
        {
            try { target.started?.GetAwaiter().GetResult(); }
            catch (Exception e) { Debug.LogException(e); }
            if (target.app is not { } app) continue;
            // Stop first so requests still in flight finish before the stores close under them.
            using (var limit = new CancellationTokenSource(StopTimeLimit)) app.StopAsync(limit.Token).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        hosted.Clear();
        if (Current == this) Current = null;
    }

    /// <summary>An address this app serves on: its listening socket, then the services once they run.</summary>
    internal sealed class HostedOrigin(string origin, Socket socket)
    {
        public readonly string origin = origin;
        public readonly Socket socket = socket;
        public Task? started;
        public WebApplication? app;
    }
}
