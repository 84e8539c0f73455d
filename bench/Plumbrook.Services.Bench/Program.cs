using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Plumbrook.Services.Bench;

/// <summary>
/// Requests per second and latency of the services on loopback, load generator and services in one process:
/// a plain "hello" endpoint of the same host as the baseline, the balance call, and payouts on SQLite.
/// Usage: dotnet run -c Release --project bench/Plumbrook.Services.Bench [-- --seconds 10 --connections 64 --database "Host=…"]
/// (--database measures against PostgreSQL instead of a temporary SQLite file).
/// </summary>
internal static class Program
{
    const string ClientToken = "bench-client-token", ServiceToken = "bench-service-token",
        VendorApiKey = "bench-vendor-key";

    static async Task<int> Main(string[] args)
    {
        var options = new ConfigurationBuilder().AddCommandLine(args).Build();
        double seconds = double.Parse(options["seconds"] ?? "5", CultureInfo.InvariantCulture);
        int connections = int.Parse(options["connections"] ?? "64", CultureInfo.InvariantCulture);
        string database = options["database"] ?? "";
        string store = database.Length == 0 ? "SQLite" : "PostgreSQL";
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-services-bench-" + Guid.NewGuid().ToString("N"));

        try
        {
            await using var app = await StartAsync(dataDir, database);
            string baseUrl = ServicesHost.BaseUrl(app);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = new Uri(baseUrl) };
            var duration = TimeSpan.FromSeconds(seconds);

            string run = Guid.NewGuid().ToString("N")[..8];
            string reader = $"bench-reader-{run}";
            await CreditAsync(http, reader, 12.34m);
            string[] payers = Enumerable.Range(0, connections).Select(i => $"bench-payer-{run}-{i}").ToArray();
            foreach (string payer in payers)
                await CreditAsync(http, payer, 10_000m);

            Console.WriteLine($"{connections} connections, {seconds}s per run, {Environment.ProcessorCount} cores, {store}, services at {baseUrl}");
            await RunAsync(http, connections, TimeSpan.FromSeconds(1), _ => Get("/hello", null)); // warm-up
            await RunAsync(http, connections, TimeSpan.FromSeconds(1), _ => Get("/wallet/v0/balance", reader));
            var hello = await RunAsync(http, connections, duration, _ => Get("/hello", null));
            var balance = await RunAsync(http, connections, duration, _ => Get("/wallet/v0/balance", reader));
            var payout = await RunAsync(http, connections, duration, worker => Payout(payers[worker]));

            Print("hello", hello);
            Print("balance", balance);
            Print($"payout ({store})", payout);
            Console.WriteLine($"balance / hello: {balance.PerSecond / hello.PerSecond:0.00}");
            return hello.Failures + balance.Failures + payout.Failures == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    static async Task<WebApplication> StartAsync(string dataDir, string database)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders().AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        var settings = new ServicesSettings
        {
            ClientToken = ClientToken, ServiceToken = ServiceToken, VendorApiKey = VendorApiKey, DataDir = dataDir,
            Database = database,
        };
        var app = await ServicesHost.BuildAsync(builder, settings, CancellationToken.None);
        app.MapGet("/hello", () => "hello");
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        return app;
    }

    static async Task CreditAsync(HttpClient http, string user, decimal amount)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/internal/v0/credit")
        {
            Content = new StringContent(
                $$"""{"userId":"{{user}}","amount":{{amount.ToString(CultureInfo.InvariantCulture)}},"type":"orvel","idempotencyKey":"{{Guid.NewGuid()}}"}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-SERVICE-TOKEN", ServiceToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    static HttpRequestMessage Get(string path, string? user)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (user is not null)
        {
            request.Headers.Add("X-CLIENT-TOKEN", ClientToken);
            request.Headers.Add("X-USER-ID", user);
        }
        return request;
    }

    static HttpRequestMessage Payout(string user)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/payout/v0/request")
        {
            Content = new StringContent("""{"mail":"bench@example.com","campaignType":null,"option":{"type":"donation","id":1}}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-CLIENT-TOKEN", ClientToken);
        request.Headers.Add("X-USER-ID", user);
        return request;
    }

    /// <summary>Each worker sends one request after the other until the time is up; latencies are kept per worker.</summary>
    static async Task<Run> RunAsync(HttpClient http, int workers, TimeSpan duration, Func<int, HttpRequestMessage> request)
    {
        var latencies = new List<long>[workers];
        int failures = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var own = latencies[worker] = new List<long>(1 << 16);
            while (clock.Elapsed < duration)
            {
                long start = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request(worker));
                await response.Content.ReadAsByteArrayAsync();
                own.Add(Stopwatch.GetTimestamp() - start);
                if (!response.IsSuccessStatusCode)
                    Interlocked.Increment(ref failures);
            }
        })));
        double elapsed = clock.Elapsed.TotalSeconds;
        long[] all = latencies.SelectMany(l => l).Order().ToArray();
        double Percentile(double p) => all[Math.Min(all.Length - 1, (int)(all.Length * p))] * 1000.0 / Stopwatch.Frequency;
        return new Run(all.Length, all.Length / elapsed, Percentile(0.50), Percentile(0.99), failures);
    }

    static void Print(string name, Run run) =>
        Console.WriteLine($"{name,-20} {run.PerSecond,10:N0} req/s   p50 {run.P50Ms,6:0.00} ms   p99 {run.P99Ms,6:0.00} ms   ({run.Requests:N0} requests, {run.Failures} failed)");

    sealed record Run(int Requests, double PerSecond, double P50Ms, double P99Ms, int Failures);
}
