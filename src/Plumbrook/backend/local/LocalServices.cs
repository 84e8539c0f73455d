using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Plumbrook.Services;
using Plumbrook.Services.Http;
using Velmora.Corvana;

namespace Plumbrook.Backend;

/// <summary>
/// Hosts the wallet, payout and vendor services inside the app, on loopback, when the sandbox record points at a
/// local address, so the app alone gives a working wallet. The app still reaches them over HTTP only.
/// <see cref="Start"/> settles everything the clients need before the scene wakes (the tokens, and the address:
/// the record's own when it is free or served by this install's services, a free port when something else holds
/// it) and listens there at once; the services themselves start on a worker thread, and requests that arrive
/// before they run wait in the socket's queue instead of failing.
/// Only services this install can vouch for are ever asked: its own, or ones that prove they hold its token. An
/// address without them (the tokens cannot be made, no port is free, the services cannot start) is refused to the
/// app's clients, so they fail as for services that are down, and is tried again every few seconds; once it has
/// proven services, <see cref="Settled"/> tells the kit to point its clients again.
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

    /// <summary>How long an address without proven services waits before it is tried again.</summary>
    internal static TimeSpan retryInterval = TimeSpan.FromSeconds(5);

    readonly string dataDir;
    readonly object sync = new();
    // For each local origin of the record, where its proven services are; null while it has none.
    readonly Dictionary<string, string?> places = new();
    readonly HashSet<string> told = new();
    readonly HashSet<string> refused = new();
    readonly List<HostedOrigin> hosted = new();
    readonly List<Task> discarding = new();
    readonly CancellationTokenSource stopping = new();
    readonly ConditionalWeakTable<EnvironmentConfig, RecordAsShipped> shipped = new();
    ServiceTokens? tokens;
    bool retrying, tryAgain;
    Task retry = Task.CompletedTask;
    Task? stoppingRunning;

    /// <summary>The services this app started; nothing when none were needed.</summary>
    public static LocalServices? Current { get; private set; }

    /// <summary>Raised on the main thread when an address that had no proven services has them now.</summary>
    public static event Action? Settled;

    /// <summary>The tokens of the data directory; absent when the record points at no local address or they cannot be made.</summary>
    public ServiceTokens? Tokens
    {
        get { lock (sync) return tokens; }
    }

    /// <summary>The addresses this app hosts the services on.</summary>
    public IReadOnlyList<string> HostedUrls
    {
        get { lock (sync) return hosted.Select(h => h.origin).ToList(); }
    }

    /// <summary>Ends when the services hosted at start run and have answered their health check, or have failed to start (logged).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    LocalServices(string dataDir, IEnumerable<string> origins)
    {
        this.dataDir = dataDir;
        foreach (var origin in origins) places[origin] = null;
    }

    /// <summary>
    /// Chooses where this install's services live for each local address of <paramref name="sandbox"/>, with
    /// tokens and database in <paramref name="dataDir"/>, and starts the ones it hosts in the background. Never
    /// throws: what cannot be settled is logged, refused to the clients and tried again later.
    /// </summary>
    public static LocalServices Start(EnvironmentConfig? sandbox, string dataDir)
    {
        var services = new LocalServices(dataDir, LocalOrigins(sandbox));
        if (!services.Settle()) services.KeepTrying();
        lock (services.sync) services.Ready = Task.WhenAll(services.hosted.Select(h => h.started!));
        return Current = services;
    }

    /// <summary>Tries to give every origin proven services; true when all have them.</summary>
    bool Settle()
    {
        if (places.Count == 0) return true;
        ServiceTokens settled;
        lock (sync)
        {
            if (tokens == null)
            {
                try
                {
                    tokens = ServiceTokens.LoadOrCreate(dataDir, line => Debug.LogWarning("local services: " + line));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    foreach (var origin in places.Keys.ToList())
                        Unproven(origin, $"the tokens in {dataDir} can neither be read nor made ({e.Message})");
                    return false;
                }
            }
            settled = tokens;
        }
        bool all = true;
        foreach (var origin in Unsettled())
        {
            var uri = new Uri(origin);
            var claim = LocalAddress.Listen(uri);
            bool held = claim == null || claim.origin != origin;
            // Asking the holder of the record's port takes a cold start tens of milliseconds: this install's
            // services start on the free port meanwhile, and are stopped again if the holder proves to be them.
            var early = held && claim != null ? StartEarly(claim, settled) : null;
            if (held && LocalAddress.HeldByOwnServices(uri, settled.ClientToken))
            {
                if (early != null) Discard(early, claim!);
                Proven(origin, origin); // this install's services already run there
                Recovered(origin, origin);
                continue;
            }
            if (claim == null)
            {
                lock (sync) Unproven(origin, $"no free port on {uri.Host} for the local services");
                all = false;
                continue;
            }
            bool retried;
            lock (sync) retried = told.Contains(origin);
            if (held && !retried)
                Debug.Log($"local services: {origin} is held by something that is not this install's services; this one's are on {claim.origin}");
            // Under the lock, so that a start that fails at once is refused only after it was proven here.
            lock (sync)
            {
                claim.started = Task.Run(() => HostAsync(origin, claim, settled, early, stopping.Token));
                hosted.Add(claim);
                Proven(origin, claim.origin);
            }
        }
        return all;
    }

    List<string> Unsettled()
    {
        lock (sync) return places.Where(p => p.Value == null).Select(p => p.Key).ToList();
    }

    void Proven(string origin, string place)
    {
        lock (sync)
        {
            places[origin] = place;
            refused.Remove(place);
        }
        RefusedOrigins.Allow(place);
    }

    /// <summary>Services answer for <paramref name="origin"/> at <paramref name="place"/>: after an outage, said once and told to the kit.</summary>
    void Recovered(string origin, string place)
    {
        lock (sync)
            if (!told.Remove(origin)) return;
        Debug.Log($"local services: this install's services can be reached again, on {place}");
        Dispatcher.RunOnMainThread(() => Settled?.Invoke());
    }

    /// <summary>Refuses <paramref name="origin"/> and the place its services were at; says why once per outage. Call under the lock.</summary>
    void Unproven(string origin, string why)
    {
        string reason = $"no services of this install at {origin}: {why}";
        foreach (var address in new[] { origin, places[origin] })
        {
            if (address == null) continue;
            RefusedOrigins.Refuse(address, reason);
            refused.Add(address);
        }
        places[origin] = null;
        if (told.Add(origin))
            Debug.LogError($"local services: {why}; the app talks to no services at {origin} until this install's own can be reached");
    }

    void KeepTrying()
    {
        lock (sync)
        {
            if (stopping.IsCancellationRequested) return;
            if (retrying)
            {
                // A start that failed while the loop was settling: it goes round once more.
                tryAgain = true;
                return;
            }
            retrying = true;
            retry = Task.Run(RetryAsync);
        }
    }

    async Task RetryAsync()
    {
        try
        {
            while (true)
            {
                await Task.Delay(retryInterval, stopping.Token).ConfigureAwait(false);
                bool settled = Settle();
                lock (sync)
                {
                    if (settled && !tryAgain)
                    {
                        retrying = false;
                        return;
                    }
                    tryAgain = false;
                }
            }
        }
        catch (OperationCanceledException)
        {
            lock (sync) retrying = false; // the app is stopping
        }
    }

    /// <summary>
    /// Points the record at this install's services: the local tokens in place of its placeholder keys (the client
    /// token for the wallet and payout services, the vendor key for the offerwall SDK), and the address its services
    /// are at in place of the one it names. Applied again after <see cref="Settled"/>, it starts from the record as
    /// it was first given. Nothing when no local address is named.
    /// </summary>
    public void ApplyTo(EnvironmentConfig pConfig)
    {
        var record = shipped.GetValue(pConfig, static c => new RecordAsShipped(c));
        record.Restore(pConfig);
        var known = Tokens;
        if (known == null) return; // the addresses stay refused: nothing is sent anywhere
        if (pConfig.WalletApiKey == ClientTokenPlaceholder && IsLocal(pConfig.WalletBaseUrl))
            pConfig.WalletApiKey = known.ClientToken;
        if (pConfig.PayoutApiKey == ClientTokenPlaceholder && IsLocal(pConfig.PayoutBaseUrl))
            pConfig.PayoutApiKey = known.ClientToken;
        if (pConfig.OrvelSDKApiKey == ClientTokenPlaceholder && IsLocal(Orvel.serverUrl))
            pConfig.OrvelSDKApiKey = known.VendorApiKey;
        pConfig.WalletBaseUrl = Moved(pConfig.WalletBaseUrl);
        pConfig.PayoutBaseUrl = Moved(pConfig.PayoutBaseUrl);
        Orvel.serverUrl = Moved(Orvel.serverUrl);
    }

    string Moved(string url)
    {
        if (!IsLocal(url)) return url;
        var uri = new Uri(url);
        lock (sync)
            return places.GetValueOrDefault(Origin(uri)) is { } now && now != Origin(uri) ? now + uri.PathAndQuery.TrimEnd('/') : url;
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

    ServicesSettings Settings(ServiceTokens tokens) => new()
    {
        VendorPlayTimeFactor = AppOptions.current.demo ? DemoPlayTimeFactor : 1,
        // A sample screen shows games played for minutes the moment it opens.
        PlayClock = AppOptions.current.scene != null ? new SampleSessionClock() : TimeProvider.System,
        ClientToken = tokens.ClientToken,
        ServiceToken = tokens.ServiceToken,
        VendorApiKey = tokens.VendorApiKey,
        DataDir = dataDir,
    };

    /// <summary>Starts the services on <paramref name="target"/> before it is known whether they are needed there.</summary>
    Task<WebApplication> StartEarly(HostedOrigin target, ServiceTokens tokens) =>
        Task.Run(() => ServicesHost.StartAsync(Settings(tokens), target.origin, stopping.Token, target.socket));

    /// <summary>Stops services started early that turned out not to be needed, freeing their port; <see cref="Dispose"/> waits for it.</summary>
    void Discard(Task<WebApplication> early, HostedOrigin target)
    {
        lock (sync) discarding.Add(DiscardAsync());

        async Task DiscardAsync()
        {
            try { await StopAsync(await early.ConfigureAwait(false)).ConfigureAwait(false); }
            catch (Exception) { } // a start that failed or was called off leaves nothing to stop, and nobody needs it
            finally { target.socket.Dispose(); }
        }
    }

    /// <summary>Hosts the services on <paramref name="target"/>, taking over those started <paramref name="early"/> when there are.</summary>
    async Task HostAsync(string recordOrigin, HostedOrigin target, ServiceTokens tokens, Task<WebApplication>? early, CancellationToken ct)
    {
        // Asked while the services start: the question waits in the socket's queue, and the client's own first-call
        // costs are paid meanwhile. Its time limit begins once they run.
        using var answerBy = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var health = AskHealthAsync(target.origin, answerBy.Token);
        try
        {
            var app = await (early ?? ServicesHost.StartAsync(Settings(tokens), target.origin, ct, target.socket)).ConfigureAwait(false);
            Interlocked.Exchange(ref target.app, app);
            // Stopping began while the services started: whoever takes the app stops it, so it stops once.
            if (ct.IsCancellationRequested)
            {
                if (Interlocked.Exchange(ref target.app, null) is { } late) await StopAsync(late).ConfigureAwait(false);
                return;
            }
            Debug.Log($"local services: wallet, payout and vendor services hosted on {target.origin}, data in {dataDir}");
            answerBy.CancelAfter(HttpClients.JsonTimeout);
            if (await health.ConfigureAwait(false) is { } problem && !ct.IsCancellationRequested) Debug.LogError(problem);
            Recovered(recordOrigin, target.origin);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { target.socket.Dispose(); }
        catch (Exception e)
        {
            // Refused before the socket closes: once it is closed, anyone may take the port and be asked.
            lock (sync)
            {
                hosted.Remove(target);
                Unproven(recordOrigin, $"the services cannot start on {target.origin} ({e.GetType().Name}: {e.Message})");
            }
            // Closing the socket turns the requests queued on it into prompt failures instead of long waits.
            target.socket.Dispose();
            KeepTrying();
        }
        finally
        {
            answerBy.Cancel();
            await health.ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Asks the services for their health over loopback, as the clients will ask them for money: a database they
    /// cannot reach is told at once, and the first exchange's one-time costs (routes, connection code) are paid
    /// here, on this worker, while the scene is still being built, not in the kit's first call. What is wrong, or
    /// null when they answer that all is well.
    /// </summary>
    static async Task<string?> AskHealthAsync(string origin, CancellationToken ct)
    {
        using var http = HttpClients.ForJson();
        http.Timeout = Timeout.InfiniteTimeSpan; // the caller's token holds the time limit
        try
        {
            using var answer = await http.GetAsync(origin + HealthEndpoint.Path, ct).ConfigureAwait(false);
            return answer.IsSuccessStatusCode ? null
                : $"local services on {origin} answer their health check with {(int)answer.StatusCode}: the wallet cannot reach its database";
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return $"local services on {origin} do not answer their health check within {HttpClients.JsonTimeout.TotalSeconds:0} s";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return $"local services on {origin} do not answer their health check ({e.Message})";
        }
    }

    /// <summary>
    /// Starts stopping the services on a worker, so that they stop while the app closes its window. A start still
    /// under way is called off and not waited for: the process may exit meanwhile and lose nothing, since the
    /// services answer no write before it is on disk.
    /// </summary>
    public void BeginStop() => stoppingRunning ??= Task.Run(StopRunningAsync);

    /// <summary>Waits until the services that ran have stopped (beginning that if nobody did).</summary>
    public void EndStop()
    {
        BeginStop();
        try { stoppingRunning!.GetAwaiter().GetResult(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    async Task StopRunningAsync()
    {
        Task pending;
        lock (sync)
        {
            stopping.Cancel();
            pending = retry;
        }
        try { await pending.ConfigureAwait(false); }
        catch (Exception e) { Debug.LogException(e); }
        List<HostedOrigin> running;
        lock (sync) running = hosted.ToList();
        foreach (var target in running)
            if (Interlocked.Exchange(ref target.app, null) is { } app)
                await StopAsync(app).ConfigureAwait(false);
    }

    /// <summary>Stops first so requests still in flight finish before the stores close under them.</summary>
    static async Task StopAsync(WebApplication app)
    {
        using (var limit = new CancellationTokenSource(StopTimeLimit)) await app.StopAsync(limit.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops the hosted services and waits for a start still under way to end, so their port and files are free.</summary>
    public void Dispose()
    {
        EndStop();
        List<HostedOrigin> stopped;
        lock (sync)
        {
            stopped = hosted.ToList();
            hosted.Clear();
        }
        foreach (var target in stopped)
        {
            try { target.started?.GetAwaiter().GetResult(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        List<Task> discarded;
        lock (sync) discarded = discarding.ToList();
        Task.WhenAll(discarded).GetAwaiter().GetResult();
        lock (sync)
            foreach (var address in refused) RefusedOrigins.Allow(address);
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

    /// <summary>The record's keys and addresses as first given, before this install's tokens and addresses replaced them.</summary>
    sealed class RecordAsShipped(EnvironmentConfig config)
    {
        readonly string walletKey = config.WalletApiKey, payoutKey = config.PayoutApiKey, orvelKey = config.OrvelSDKApiKey;
        readonly string walletUrl = config.WalletBaseUrl, payoutUrl = config.PayoutBaseUrl, orvelUrl = Orvel.serverUrl;

        public void Restore(EnvironmentConfig config)
        {
            (config.WalletApiKey, config.PayoutApiKey, config.OrvelSDKApiKey) = (walletKey, payoutKey, orvelKey);
            (config.WalletBaseUrl, config.PayoutBaseUrl) = (walletUrl, payoutUrl);
            Orvel.serverUrl = orvelUrl;
        }
    }
}
