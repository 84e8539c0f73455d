using System.Net.Sockets;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Http;
using Plumbrook.Services.Internal;
using Plumbrook.Services.Metrics;
using Plumbrook.Services.OperatorConsole;
using Plumbrook.Services.Payout;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;
using Plumbrook.Services.Vendor;
using Plumbrook.Services.Vendor.Storage;
using Plumbrook.Services.Wallet;

namespace Plumbrook.Services;

/// <summary>Sets up the wallet, payout and offerwall vendor services, either in their own process or inside the app on loopback.</summary>
public static class ServicesHost
{
    /// <summary>
    /// Starts the services on <paramref name="url"/> (port 0 picks a free one; <see cref="BaseUrl"/> tells which),
    /// logging warnings and errors only. Dispose the returned app to stop them. With <paramref name="listenSocket"/>
    /// (bound to the url's address) they serve on that socket, which then belongs to them; a caller that bound and
    /// listened on it early has had connections queued there since, which are served once the services run.
    /// Signals are left to the process that hosts them.
    /// </summary>
    public static async Task<WebApplication> StartAsync(ServicesSettings settings, string url, CancellationToken ct,
        Socket? listenSocket = null)
    {
        settings.Validate();
        // The database opens and its schema is checked while the host is made: each takes tens of milliseconds.
        var opening = OpenStoresSoon(settings, ct);
        WebApplication app;
        try
        {
            var builder = NewBuilder(settings);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            if (listenSocket != null)
                builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listenSocket);
            app = await BuildAsync(builder, settings, opening, ct);
        }
        catch
        {
            await CloseAsync(opening);
            throw;
        }
        app.Urls.Clear();
        app.Urls.Add(url);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return app;
    }

    /// <summary>
    /// A builder with only what the services use: no configuration files or their reload watches, and the console
    /// logger for warnings and errors. The operators' console and the metrics need the defaults of a full host.
    /// </summary>
    static WebApplicationBuilder NewBuilder(ServicesSettings settings)
    {
        var options = new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory };
        WebApplicationBuilder builder;
        if (settings.Console || settings.Metrics)
        {
            builder = WebApplication.CreateSlimBuilder(options);
            builder.Configuration.AddInMemoryCollection([new("Logging:LogLevel:Default", "Warning")]);
            builder.Logging.ClearProviders();
        }
        else
        {
            builder = WebApplication.CreateEmptyBuilder(options);
            builder.WebHost.UseKestrelCore().UseSockets();
            builder.Services.AddRoutingCore();
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }
        builder.Logging.AddSimpleConsole();
        return builder;
    }

    /// <summary>
    /// Checks the settings, opens and prepares the database and maps every endpoint onto a new app from
    /// <paramref name="builder"/>; the caller may map more and then runs or starts it.
    /// </summary>
    /// <exception cref="ServicesSettingsException">a setting the services cannot run with.</exception>
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, ServicesSettings settings, CancellationToken ct)
    {
        settings.Validate();
        var opening = OpenStoresSoon(settings, ct);
        try
        {
            return await BuildAsync(builder, settings, opening, ct);
        }
        catch
        {
            await CloseAsync(opening);
            throw;
        }
    }

    /// <summary>
    /// Maps the services onto an app from <paramref name="builder"/> while <paramref name="opening"/> opens their
    /// stores; nothing here asks for a store before the app is built and the stores are open.
    /// </summary>
    static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, ServicesSettings settings, Task<Stores> opening,
        CancellationToken ct)
    {
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(_ => Opened(opening).database);
        if (settings.Metrics)
        {
            ServicesMetrics.Register(builder);
            builder.Services.AddSingleton(services => ServicesMetrics.Counting(Opened(opening).wallet, services));
            builder.Services.AddSingleton(services => ServicesMetrics.Counting(Opened(opening).claims, services));
        }
        else
        {
            builder.Services.AddSingleton<IWalletStore>(_ => Opened(opening).wallet);
            builder.Services.AddSingleton<IClaimStore>(_ => Opened(opening).claims);
        }
        builder.Services.AddSingleton<IVendorStore>(_ => Opened(opening).vendor);
        if (settings.Console)
            ConsoleSetup.Register(builder, (await opening).database, settings);
        builder.Services.AddSingleton<WalletCreditClient>();
        builder.Services.AddSingleton(services => new DatabaseHealth(Opened(opening).database,
            services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServicesHost)),
            services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
        });

        var app = builder.Build();
        Stores stores;
        try
        {
            stores = await opening;
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        // Made by the container now, so the container closes it with the app, even one that never served a request.
        app.Services.GetRequiredService<SqlDatabase>();
        app.Use(new FailureAnswers(app).InvokeAsync);
        if (settings.Metrics)
        {
            ServicesMetrics.UseCounting(app);
            ServicesMetrics.Map(app);
        }
        if (settings.Console)
        {
            ConsoleSetup.Use(app);
            await ConsoleSetup.EnsureKeyAsync(app, stores.database, ct);
        }
        MapEndpoints(app, settings);
        return app;
    }

    /// <summary>Opens the database, brings its schema up to date and checks its currency, on a worker.</summary>
    static Task<Stores> OpenStoresSoon(ServicesSettings settings, CancellationToken ct) => Task.Run(async () =>
    {
        var database = await Databases.OpenAsync(settings, ct);
        try
        {
            await SchemaMigrations.RunAsync(database, ct);
            var wallet = new SqlWalletStore(database);
            await wallet.InitializeAsync(settings.Currency, ct);
            return new Stores(database, wallet, new SqlVendorStore(database, settings.PlayClock), new SqlClaimStore(database, settings.PlayClock));
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }, CancellationToken.None);

    /// <summary>The stores once open; only asked for after <see cref="BuildAsync(WebApplicationBuilder, ServicesSettings, Task{Stores}, CancellationToken)"/> awaited them.</summary>
    static Stores Opened(Task<Stores> opening) => opening.GetAwaiter().GetResult();

    /// <summary>Closes the database of a start that failed, once it has opened; a failure to open is the start's own, thrown already.</summary>
    static async Task CloseAsync(Task<Stores> opening)
    {
        Stores stores;
        try { stores = await opening; }
        catch (Exception) { return; }
        await stores.database.DisposeAsync();
    }

    /// <summary>The address the started services listen on, e.g. "http://127.0.0.1:43117".</summary>
    public static string BaseUrl(WebApplication app) => app.Urls.First();

    static void MapEndpoints(WebApplication app, ServicesSettings settings)
    {
        var client = app.MapGroup("").AddEndpointFilter(new ClientRequestFilter(new TokenCheck(settings.ClientToken)));
        var service = app.MapGroup("").AddEndpointFilter(new ServiceRequestFilter(new TokenCheck(settings.ServiceToken)));
        WalletEndpoints.Map(client);
        PayoutEndpoints.Map(client, app);
        InternalEndpoints.Map(service);
        VendorEndpoints.Map(app, settings);
        InstanceProof.Map(app, settings);
        HealthEndpoint.Map(app);
    }

    sealed record Stores(SqlDatabase database, SqlWalletStore wallet, SqlVendorStore vendor, SqlClaimStore claims);

    /// <summary>No Ctrl+C or SIGTERM handling of its own: the hosting app decides when its services stop.</summary>
    sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
