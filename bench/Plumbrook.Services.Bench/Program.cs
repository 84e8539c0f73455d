using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Plumbrook.Services.Bench;

/// <summary>
/// Requests per second and latency of the services on loopback, with load from wrk in its own process: a bare
/// Kestrel "hello" as the limit of this machine, then hello, balance and payout on the services over SQLite and
/// over PostgreSQL, all in one run; before SQLite, the time a sync to disk takes there, the floor under a payout.
/// Usage: dotnet run -c Release --project bench/Plumbrook.Services.Bench [-- --seconds 5 --connections 64 --threads 4 --postgres "Host=…"]
/// (PostgreSQL comes from --postgres or PLUMBROOK_TEST_PG; the run gets a schema of its own, dropped at the end;
/// --stores sqlite or --stores postgres measures one store only, --requests payout or balance,payout only those;
/// --schema-check times only the schema check at start; --scale-out 1,2,4 runs payouts and balances through that many
/// services processes on PostgreSQL behind HAProxy, then kills one of two in the middle of a run; --history 1000000
/// times a returning player's entries call with that many entries against one with ten).
/// </summary>
internal static class Program
{
    internal const string ClientToken = "bench-client-token", ServiceToken = "bench-service-token",
        VendorApiKey = "bench-vendor-key";
    internal const int Payers = 1024;
    static string[] requests = [];

    static async Task<int> Main(string[] args)
    {
        var options = new ConfigurationBuilder().AddCommandLine(args).Build();
        if (args.Contains("--schema-check"))
            return await SchemaCheck.RunAsync();
        string postgres = options["postgres"] ?? Environment.GetEnvironmentVariable("PLUMBROOK_TEST_PG") ?? "";
        var stores = (options["stores"] ?? "sqlite,postgres").Split(',', StringSplitOptions.TrimEntries);
        if (options["console-players"] is { } players)
            return await ConsolePages.RunAsync(int.Parse(players, CultureInfo.InvariantCulture),
                int.Parse(options["console-entries"] ?? "1000000", CultureInfo.InvariantCulture), postgres, stores);
        var load = new Load(
            int.Parse(options["threads"] ?? "4", CultureInfo.InvariantCulture),
            int.Parse(options["connections"] ?? "64", CultureInfo.InvariantCulture),
            double.Parse(options["seconds"] ?? "5", CultureInfo.InvariantCulture));
        requests = (options["requests"] ?? "hello,balance,payout").Split(',', StringSplitOptions.TrimEntries);
        if (!Wrk.Installed())
        {
            Console.Error.WriteLine("wrk is missing: apt-get install -y wrk");
            return 2;
        }
        Console.WriteLine($"wrk: {load.Threads} threads, {load.Connections} connections, {load.Seconds}s per run; {Environment.ProcessorCount} cores");
        if (options["history"] is { } history)
            return await History.RunAsync(load, long.Parse(history, CultureInfo.InvariantCulture), postgres, stores);
        if (options["scale-out"] is { } instances)
        {
            if (postgres.Length == 0)
            {
                Console.Error.WriteLine("--scale-out needs PostgreSQL: give --postgres or set PLUMBROOK_TEST_PG");
                return 2;
            }
            return await ScaleOut.RunAsync(postgres, load, instances.Split(',').Select(int.Parse).ToArray());
        }

        var results = new List<(string Name, Run Run)>();
        Run? diskSync = null;
        if (requests.Contains("hello") || requests.Contains("balance"))
        {
            await using var bare = await StartBareAsync();
            results.Add(("bare Kestrel hello", await MeasureAsync(ServicesHost.BaseUrl(bare) + "/hello", HelloScript(), load)));
        }
        if (stores.Contains("sqlite"))
        {
            diskSync = DiskSync.Measure(Path.GetTempPath(), Math.Min(2, load.Seconds));
            foreach (var (name, run) in await MeasureStoreAsync("SQLite", "", load))
                results.Add(("SQLite " + name, run));
        }
        if (!stores.Contains("postgres"))
            Console.WriteLine("PostgreSQL not asked for");
        else if (postgres.Length > 0)
            foreach (var (name, run) in await MeasurePostgresAsync(postgres, load))
                results.Add(("PostgreSQL " + name, run));
        else
            Console.WriteLine("PostgreSQL skipped: give --postgres or set PLUMBROOK_TEST_PG");

        foreach (var (name, run) in results)
            Console.WriteLine($"{name,-24} {run.PerSecond,10:N0} req/s   p50 {run.P50Ms,6:0.00} ms   p99 {run.P99Ms,6:0.00} ms   ({run.Requests:N0} requests, {run.Failures} failed)");
        if (diskSync is not null)
            Console.WriteLine($"{$"disk sync of {DiskSync.KiBPerSync} KiB",-24} {diskSync.PerSecond,10:N0} syncs/s   p50 {diskSync.P50Ms,6:0.00} ms   p99 {diskSync.P99Ms,6:0.00} ms   (no services running)");
        var byName = results.ToDictionary(r => r.Name, r => r.Run);
        if (byName.TryGetValue("bare Kestrel hello", out var bareHello))
            foreach (var (name, run) in results.Where(r => r.Name.EndsWith(" balance")))
                Console.WriteLine($"{name} / bare hello: {run.PerSecond / bareHello.PerSecond:0.00}");
        bool met = true;
        if (byName.TryGetValue("SQLite payout", out var sqlitePayout))
        {
            met = sqlitePayout.PerSecond >= 20_000 && sqlitePayout.P99Ms <= 10;
            Console.WriteLine($"SQLite payouts ≥ 20,000/s with p99 ≤ 10 ms: {(met ? "met" : "MISSED")}");
            if (byName.TryGetValue("PostgreSQL payout", out var pgPayout))
            {
                double payouts = pgPayout.PerSecond / sqlitePayout.PerSecond;
                Console.WriteLine($"PostgreSQL payouts / SQLite payouts: {payouts:0.00} (goal ≥ 1: {(payouts >= 1 ? "met" : "MISSED")})");
                met &= payouts >= 1;
            }
        }
        if (byName.TryGetValue("PostgreSQL balance", out var pgBalance) && byName.ContainsKey("SQLite balance"))
        {
            double ratio = pgBalance.PerSecond / byName["SQLite balance"].PerSecond;
            Console.WriteLine($"PostgreSQL balance / SQLite balance: {ratio:0.00} (goal ≥ 0.50: {(ratio >= 0.5 ? "met" : "MISSED")})");
            met &= ratio >= 0.5;
        }
        bool clean = results.All(r => r.Run.Failures == 0);
        if (!clean)
            Console.WriteLine("FAILED REQUESTS in a run above");
        return clean && met ? 0 : 1;
    }

    /// <summary>A short warm-up run first, so the measured one times optimised code and warm pools.</summary>
    static async Task<Run> MeasureAsync(string url, string script, Load load)
    {
        // The warm-up lasts 2 seconds, or the whole run length if that is shorter, and its result
        // is dropped.
        await Wrk.RunAsync(url, script, load with { Seconds = Math.Min(2, load.Seconds) });
        return await Wrk.RunAsync(url, script, load);
    }

    static async Task<List<(string, Run)>> MeasurePostgresAsync(string admin, Load load)
    {
        // The "N" format gives hex digits without dashes, so the name can stand unquoted in the
        // SQL.
        string schema = "bench_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        try
        {
            // The search path sends unqualified table names to the new schema. The await inside
            // the try matters: returning the bare task would drop the schema while the measurement
            // was still running.
            return await MeasureStoreAsync("PostgreSQL", new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString, load);
        }
        finally
        {
            await ExecuteAsync(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
    }

    static async Task<List<(string, Run)>> MeasureStoreAsync(string store, string database, Load load)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-services-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var app = await StartServicesAsync(dataDir, database);
            string baseUrl = ServicesHost.BaseUrl(app);
            string run = Guid.NewGuid().ToString("N")[..8];
            string reader = $"bench-reader-{run}", payer = $"bench-payer-{run}-";
            using (var http = new HttpClient { BaseAddress = new Uri(baseUrl) })
            {
                await CreditAsync(http, reader, 12.34m);
                foreach (var chunk in Enumerable.Range(0, Payers).Chunk(64))
                    await Task.WhenAll(chunk.Select(i => CreditAsync(http, payer + i, 10_000m)));
            }
            Console.WriteLine($"measuring {store} at {baseUrl}");
            var runs = new List<(string, Run)>();
            if (requests.Contains("hello"))
                runs.Add(("hello", await MeasureAsync(baseUrl + "/hello", HelloScript(), load)));
            if (requests.Contains("balance"))
                runs.Add(("balance", await MeasureAsync(baseUrl + "/wallet/v0/balance", BalanceScript(reader), load)));
            if (requests.Contains("payout"))
                runs.Add(("payout", await MeasureAsync(baseUrl + "/payout/v0/request", PayoutScript(payer), load)));
            return runs;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// An empty script leaves wrk at its default, a plain GET.
    /// </summary>
    static string HelloScript() => "";

    internal static string BalanceScript(string user) => $"""
        wrk.headers["X-CLIENT-TOKEN"] = "{ClientToken}"
        wrk.headers["X-USER-ID"] = "{user}"
        """;

    /// <summary>Each request pays out for the next of the payers, every wrk thread starting at its own place.</summary>
    internal static string PayoutScript(string payerPrefix) => $$$"""
        wrk.method = "POST"
        wrk.body = '{"mail":"bench@example.com","campaignType":null,"option":{"type":"donation","id":1}}'
        wrk.headers["Content-Type"] = "application/json"
        wrk.headers["X-CLIENT-TOKEN"] = "{{{ClientToken}}}"
        local threads = 0
        function setup(thread)
          thread:set("first", threads * 257)
          threads = threads + 1
        end
        local n = nil
        function request()
          n = (n or first) + 1
          wrk.headers["X-USER-ID"] = "{{{payerPrefix}}}" .. (n % {{{Payers}}})
          return wrk.format()
        end
        """;

    static async Task<WebApplication> StartBareAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(Hosted);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/hello", () => "hello");
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        return app;
    }

    // Rooted where the program is, as the services are: rooted in the directory it was started from, the settings'
    // watch on their files would follow every write beneath it, the books' own when that is the temporary directory.
    static WebApplicationOptions Hosted => new() { Args = [], ContentRootPath = AppContext.BaseDirectory };

    internal static async Task<WebApplication> StartServicesAsync(string dataDir, string database, bool console = false)
    {
        var builder = WebApplication.CreateSlimBuilder(Hosted);
        builder.Logging.ClearProviders().AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        var settings = new ServicesSettings
        {
            ClientToken = ClientToken, ServiceToken = ServiceToken, VendorApiKey = VendorApiKey, DataDir = dataDir,
            Database = database, Console = console,
        };
        var app = await ServicesHost.BuildAsync(builder, settings, CancellationToken.None);
        app.MapGet("/hello", () => "hello");
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        return app;
    }

    internal static async Task CreditAsync(HttpClient http, string user, decimal amount)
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

    /// <summary>
    /// Runs one statement on a connection of its own. A schema name can't be passed as a parameter,
    /// so callers write it into the text.
    /// </summary>
    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
