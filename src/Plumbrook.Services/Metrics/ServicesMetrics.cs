using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Plumbrook.Services.Claims.Storage;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Metrics;

/// <summary>
/// "/metrics" in the Prometheus text format when the settings turn it on: request counts and latencies from the
/// ASP.NET Core instrumentation, and the services' own counters. Off, none of it is registered, so the services
/// start and serve as if it did not exist.
/// </summary>
internal static class ServicesMetrics
{
    public const string Path = "/metrics";

    public static void Register(WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<ServiceMeters>();
        builder.Services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("plumbrook-services"))
            .WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddMeter(ServiceMeters.MeterName)
            // Every scrape sees the counters as they are now; a scrape is cheap enough not to need the exporter's cache.
            .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
    }

    public static IWalletStore Counting(IWalletStore store, IServiceProvider services) =>
        new CountingWalletStore(store, services.GetRequiredService<ServiceMeters>());

    public static IClaimStore Counting(IClaimStore store, IServiceProvider services) =>
        new CountingClaimStore(store, services.GetRequiredService<ServiceMeters>());

    /// <summary>Counts database failures on their way to <paramref name="app"/>'s failure answers; call right after those.</summary>
    public static void UseCounting(WebApplication app) =>
        app.Use(new DatabaseErrorCount(app.Services.GetRequiredService<ServiceMeters>()).InvokeAsync);

    public static void Map(WebApplication app) => app.MapPrometheusScrapingEndpoint(Path);
}
