using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Plumbrook.Services;
using Velmora.Corvana;

namespace Plumbrook.Backend;

/// <summary>
/// Hosts the wallet and payout services inside the app, on loopback, when the sandbox record points at a local
/// address and nothing answers there, so the app alone gives a working wallet. The app still reaches them over
/// HTTP only. Keys in the record that read <see cref="ClientTokenPlaceholder"/> stand for the client token of
/// the data directory's token file, which the kit then copies into the clients.
/// </summary>
public sealed class LocalServices : IDisposable
{
    /// <summary>The record's key for "the local services' client token".</summary>
    public const string ClientTokenPlaceholder = "local";

    static readonly TimeSpan ProbeTimeLimit = TimeSpan.FromSeconds(1), StopTimeLimit = TimeSpan.FromSeconds(3);

    readonly List<WebApplication> hosted;

    /// <summary>The services this app started; nothing when none were needed.</summary>
    public static LocalServices? Current { get; private set; }

    /// <summary>The tokens of the data directory; absent when the record points at no local address.</summary>
    public ServiceTokens? Tokens { get; }

    /// <summary>The addresses this app hosts the services on.</summary>
    public IReadOnlyList<string> HostedUrls => hosted.Select(ServicesHost.BaseUrl).ToList();

    LocalServices(ServiceTokens? tokens, List<WebApplication> hosted)
    {
        Tokens = tokens;
        this.hosted = hosted;
    }

    /// <summary>
    /// Starts the services for each local address of <paramref name="sandbox"/> that nobody answers on, with
    /// tokens and database in <paramref name="dataDir"/>. Never throws: a service that cannot start is logged and
    /// the app goes on without it.
    /// </summary>
    public static LocalServices Start(EnvironmentConfig? sandbox, string dataDir)
    {
        var origins = LocalOrigins(sandbox);
        if (origins.Count == 0) return Current = new LocalServices(null, []);
        ServiceTokens tokens;
        try { tokens = ServiceTokens.LoadOrCreate(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ServicesSettingsException)
        {
            Debug.LogError($"local services: the tokens in {dataDir} cannot be used ({e.Message}); no wallet this run");
            return Current = new LocalServices(null, []);
        }
        var hosted = new List<WebApplication>();
        foreach (var origin in origins)
        {
            if (Answers(origin)) continue;
            var app = Host(origin, tokens, dataDir);
            if (app != null) hosted.Add(app);
        }
        return Current = new LocalServices(tokens, hosted);
    }

    /// <summary>
    /// Puts the local tokens in place of the record's placeholder keys (the client token for the wallet and payout
    /// services, the vendor key for the offerwall SDK); nothing when no tokens are known.
    /// </summary>
    public static void ReplacePlaceholderKeys(EnvironmentConfig pConfig)
    {
        var tokens = Current?.Tokens;
        if (tokens == null) return;
        if (pConfig.WalletApiKey == ClientTokenPlaceholder && IsLocal(pConfig.WalletBaseUrl))
            pConfig.WalletApiKey = tokens.ClientToken;
        if (pConfig.PayoutApiKey == ClientTokenPlaceholder && IsLocal(pConfig.PayoutBaseUrl))
            pConfig.PayoutApiKey = tokens.ClientToken;
        if (pConfig.OrvelSDKApiKey == ClientTokenPlaceholder && IsLocal(Orvel.serverUrl))
            pConfig.OrvelSDKApiKey = tokens.VendorApiKey;
    }

    /// <summary>The distinct http origins of the record's base addresses that lie on loopback.</summary>
    static List<string> LocalOrigins(EnvironmentConfig? sandbox)
    {
        var origins = new List<string>();
        if (sandbox == null) return origins;
        foreach (var url in new[] { sandbox.WalletBaseUrl, sandbox.PayoutBaseUrl })
        {
            if (!IsLocal(url)) continue;
            var uri = new Uri(url);
            string origin = $"http://{uri.Authority}";
            if (!origins.Contains(origin)) origins.Add(origin);
        }
        return origins;
    }

    static bool IsLocal(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;

    /// <summary>Whether something accepts connections there: another app instance, or services started alone.</summary>
    static bool Answers(string origin)
    {
        var uri = new Uri(origin);
        using var client = new TcpClient();
        try { return client.ConnectAsync(uri.Host, uri.Port).Wait(ProbeTimeLimit); }
        catch (Exception e) when (e is AggregateException or SocketException) { return false; }
    }

    static WebApplication? Host(string origin, ServiceTokens tokens, string dataDir)
    {
        var settings = new ServicesSettings
        {
            ClientToken = tokens.ClientToken,
            ServiceToken = tokens.ServiceToken,
            VendorApiKey = tokens.VendorApiKey,
            DataDir = dataDir,
        };
        try
        {
            var app = ServicesHost.StartAsync(settings, origin, CancellationToken.None).GetAwaiter().GetResult();
            Debug.Log($"local services: wallet and payout services hosted on {origin}, data in {dataDir}");
            return app;
        }
        catch (IOException e)
        {
            // Another instance took the port between the probe and the start: it serves the same data directory.
            Debug.LogWarning($"local services: {origin} is taken ({e.Message}); using whoever serves it");
        }
        catch (Exception e)
        {
            // A database or settings fault must not keep the app from starting; the wallet step reports the rest.
            Debug.LogError($"local services: cannot host on {origin} ({e.GetType().Name}: {e.Message}); no wallet this run");
        }
        return null;
    }

    /// <summary>Stops the hosted services.</summary>
    public void Dispose()
    {
        foreach (var app in hosted)
        {
            // Stop first so requests still in flight finish before the stores close under them.
            using (var limit = new CancellationTokenSource(StopTimeLimit)) app.StopAsync(limit.Token).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        hosted.Clear();
        if (Current == this) Current = null;
    }
}
