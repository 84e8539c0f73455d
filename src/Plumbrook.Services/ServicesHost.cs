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
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddInMemoryCollection([new("Logging:LogLevel:Default", "Warning")]);
        builder.Logging.ClearProviders().AddSimpleConsole();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (listenSocket != null)
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listenSocket);
        var app = await BuildAsync(builder, settings, ct);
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
    /// Checks the settings, opens and prepares the database and maps every endpoint onto a new app from
    /// <paramref name="builder"/>; the caller may map more and then runs or starts it.
    /// </summary>
    /// <exception cref="ServicesSettingsException">a setting the services cannot run with.</exception>
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, ServicesSettings settings, CancellationToken ct)
    {
        settings.Validate();
        var database = await Databases.OpenAsync(settings, ct);
        try
        {
            await SchemaMigrations.RunAsync(database, ct);
            var walletStore = new SqlWalletStore(database);
            await walletStore.InitializeAsync(settings.Currency, ct);
            var vendorStore = new SqlVendorStore(database, settings.PlayClock);
            var claimStore = new SqlClaimStore(database, settings.PlayClock);

            builder.Services.AddSingleton(settings);
            builder.Services.AddSingleton(_ => database);
            if (settings.Metrics)
            {
                ServicesMetrics.Register(builder);
                builder.Services.AddSingleton(services => ServicesMetrics.Counting(walletStore, services));
                builder.Services.AddSingleton(services => ServicesMetrics.Counting(claimStore, services));
            }
            else
            {
                builder.Services.AddSingleton<IWalletStore>(walletStore);
                builder.Services.AddSingleton<IClaimStore>(claimStore);
            }
            builder.Services.AddSingleton<IVendorStore>(vendorStore);
            if (settings.Console)
                ConsoleSetup.Register(builder, database, settings);
            builder.Services.AddSingleton<WalletCreditClient>();
            builder.Services.AddSingleton(services => new DatabaseHealth(database,
                services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServicesHost)),
                services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping));
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
            });

            var app = builder.Build();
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
                await ConsoleSetup.EnsureKeyAsync(app, database, ct);
            }
            MapEndpoints(app, settings);
            return app;
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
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

    /// <summary>No Ctrl+C or SIGTERM handling of its own: the hosting app decides when its services stop.</summary>
    sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
