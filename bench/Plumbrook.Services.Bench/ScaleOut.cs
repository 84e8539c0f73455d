/*
 * Each measurement starts its own cluster, so it has fresh tables, its own services processes and
 * its own proxy; disposing the cluster clears them before the next one starts. Players must be
 * credited before any load runs. For each count in turn, wrk is driven through the proxy while CPU
 * time is read before and after. A last cluster of two then runs in-process workers instead of
 * wrk, because each payout's key and answered id have to be remembered and compared with the
 * tables. Failures from all these parts meet in one flag, which decides the exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Plumbrook.Services.Bench;

/// <summary>
/// Payouts and balances through 1, 2 and 4 services processes on one PostgreSQL behind HAProxy, which takes an
/// instance in and out by its "/healthz"; then, with two instances, one killed halfway through a run of payouts
/// whose retries carry their Idempotency-Key: every acknowledged payout must be booked once.
/// </summary>
internal static class ScaleOut
{
    const string Haproxy = "/usr/sbin/haproxy";
    // The test server allows 100 connections for everybody; four instances take 80 of them at most.
    const int PoolPerInstance = 20;

    /// <summary>
    /// Returns 2 when HAProxy is not at its fixed path, 1 when a measured wrk run had failures or
    /// the kill run was not sound, and 0 otherwise. Throughput has no goal here, so a slow run
    /// still returns 0.
    /// </summary>
    public static async Task<int> RunAsync(string admin, Load load, int[] counts)
    {
        if (!File.Exists(Haproxy))
        {
            Console.Error.WriteLine("haproxy is missing: apt-get install -y haproxy");
            return 2;
        }
        bool clean = true;
        var rows = new List<string>();
        foreach (int count in counts)
        {
            await using var cluster = await Cluster.StartAsync(admin, count);
            await cluster.CreditPayersAsync();
            foreach (var (name, url, script) in new[]
                     {
                         ("balance", cluster.ProxyUrl + "/wallet/v0/balance", Program.BalanceScript(cluster.Reader)),
                         ("payout", cluster.ProxyUrl + "/payout/v0/request", Program.PayoutScript(cluster.PayerPrefix)),
                     })
            {
                // Warm-up whose result is dropped: with 5 s of load it lasts 2 s, with 1 s it
                // lasts 1 s. CPU use is sampled after it, so the warm-up's work stays out of the
                // figures.
                await Wrk.RunAsync(url, script, load with { Seconds = Math.Min(2, load.Seconds) });
                var cpu = CpuUse.Start(cluster.ServicesIds);
                var run = await Wrk.RunAsync(url, script, load);
                var used = cpu.Stop();
                clean &= run.Failures == 0;
                rows.Add($"{count} instance(s) {name,-8} {run.PerSecond,10:N0} req/s   p50 {run.P50Ms,6:0.00} ms   p99 {run.P99Ms,6:0.00} ms   " +
                         $"({run.Failures} failed; cores used: PostgreSQL {used.Postgres:0.0}, services {used.Services:0.0}, machine {used.Machine:0.0} of {Environment.ProcessorCount})");
                Console.WriteLine(rows[^1]);
            }
        }

        // The kill run gets its own pair whatever the counts say, since it leaves its cluster with
        // a dead instance that no later measurement could use.
        await using (var cluster = await Cluster.StartAsync(admin, 2))
        {
            await cluster.CreditPayersAsync();
            var kill = await KillRunAsync(cluster, load);
            rows.Add(kill.Line);
            Console.WriteLine(kill.Line);
            clean &= kill.Sound;
        }
        Console.WriteLine();
        // Printed a second time as one block, because stderr lines from the services and HAProxy
        // can land between the rows while the runs go on.
        foreach (string row in rows)
            Console.WriteLine(row);
        return clean ? 0 : 1;
    }

    /// <summary>
    /// Payouts from 64 workers, each new one under a key of its own and retried with that key until answered; one
    /// instance is killed halfway. Afterwards the books must hold each acknowledged payout once, under its answer's id.
    /// </summary>
    static async Task<(string Line, bool Sound)> KillRunAsync(Cluster cluster, Load load)
    {
        // One connection allowed per worker, so workers don't queue for each other's connections
        // and that wait doesn't enter the latencies.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = load.Connections })
        {
            BaseAddress = new Uri(cluster.ProxyUrl),
            Timeout = TimeSpan.FromSeconds(10),
        };
        // Key to payout id, as answered. This is the workers' side of the comparison with the
        // books, so a key goes in only after a 200 with an id.
        var acknowledged = new ConcurrentDictionary<string, long>();
        var latencies = new ConcurrentBag<double>();
        long retries = 0, payers = 0;
        var stop = DateTime.UtcNow.AddSeconds(load.Seconds);
        // With 5 s of load the kill falls due at 2.5 s. A worker carries it out at its next
        // attempt, so there is no separate timer.
        var killAt = DateTime.UtcNow.AddSeconds(load.Seconds / 2);
        int killed = 0;
        async Task WorkAsync()
        {
            while (DateTime.UtcNow < stop)
            {
                string key = Guid.NewGuid().ToString("N");
                // The remainder is taken before the text is joined: the counter's first value 1
                // gives payer 1, and 1024 gives payer 0. The numbers stay within 0 to 1023, the
                // payers that were credited.
                string user = cluster.PayerPrefix + Interlocked.Increment(ref payers) % Program.Payers;
                // Started once per payout, outside the retry loop, so a latency includes failed
                // attempts and the pauses between them.
                var clock = Stopwatch.StartNew();
                // Doesn't look at the stop time: a payout begun before it is retried until
                // answered, so a worker never leaves a key behind with its outcome unknown.
                for (int attempt = 1; ; attempt++)
                {
                    // Exchange hands back the old value, so of all the workers that pass the time
                    // check just the first sees 0 and kills; a second kill would leave nothing to
                    // answer.
                    if (DateTime.UtcNow > killAt && Interlocked.Exchange(ref killed, 1) == 0)
                        cluster.KillOne();
                    long? id = await TryPayAsync(http, user, key);
                    if (id is { } paid)
                    {
                        acknowledged[key] = paid;
                        latencies.Add(clock.Elapsed.TotalMilliseconds);
                        break;
                    }
                    Interlocked.Increment(ref retries);
                    // The 99 pauses of 20 ms before this come to about 2 s, well over the 0.4 s or
                    // so HAProxy needs to drop a dead instance. The exception ends the whole run
                    // through WhenAll.
                    if (attempt == 100)
                        throw new InvalidOperationException("a payout found no instance to answer it in 100 tries");
                    await Task.Delay(20);
                }
            }
        }
        var clock = Stopwatch.StartNew();
        // The number of workers is the load's connections, 64 unless set otherwise.
        await Task.WhenAll(Enumerable.Range(0, load.Connections).Select(_ => Task.Run(WorkAsync)));
        double seconds = clock.Elapsed.TotalSeconds;

        var booked = await cluster.BookedPayoutsAsync();
        // Lost means the key is not booked at all, or is booked under another id than the one the
        // client was told.
        int lost = acknowledged.Count(a => !booked.TryGetValue(a.Key, out long id) || id != a.Value);
        // Reported in the line but no part of the verdict below.
        int unacknowledged = booked.Keys.Count(k => !acknowledged.ContainsKey(k));
        long entries = await cluster.PayoutEntriesAsync();
        // The count of entries catches a payout booked twice: 1,000 keys with 1,001 payout entries
        // is not sound. Comparing totals works because the schema is new and this run sends no
        // payout without a key.
        bool sound = lost == 0 && entries == booked.Count;
        var sorted = latencies.Order().ToList();
        string line = $"2 instances, one killed at {load.Seconds / 2:0.#} s: {acknowledged.Count:N0} payouts acknowledged in {seconds:0.0} s " +
                      $"({acknowledged.Count / seconds:N0}/s, p99 {sorted[(int)(sorted.Count * 0.99)]:0.0} ms with retries), {retries} retries; " +
                      $"booked {booked.Count:N0} under their keys, {entries:N0} payout entries; acknowledged but missing or under another id: {lost}; " +
                      $"booked without an answer: {unacknowledged} ({(sound ? "sound" : "LOST OR DOUBLED")}); " +
                      $"HAProxy's checks took an instance out {cluster.TakenOut} time(s)";
        return (line, sound);
    }

    /// <summary>The payout's id when an instance answered it; null for anything a retry should follow.</summary>
    static async Task<long?> TryPayAsync(HttpClient http, string user, string key)
    {
        // Same body as the wrk script's, so both runs ask for the same kind of payout. A request
        // message can be sent once, so each attempt builds a new one.
        var request = new HttpRequestMessage(HttpMethod.Post, "/payout/v0/request")
        {
            Content = new StringContent("""{"mail":"bench@example.com","campaignType":null,"option":{"type":"donation","id":1}}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-CLIENT-TOKEN", Program.ClientToken);
        request.Headers.Add("X-USER-ID", user);
        request.Headers.Add("Idempotency-Key", key);
        try
        {
            using var response = await http.SendAsync(request);
            // Any other status counts as unanswered, including a refusal that will not change;
            // such a payout uses up its 100 tries and ends the run.
            if (response.StatusCode != HttpStatusCode.OK)
                return null;
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return body.RootElement.GetProperty("payoutId").GetInt64();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A broken connection or a timeout doesn't tell whether the payout was booked. The
            // caller must therefore repeat it with the same key, not a new one.
            return null;
        }
    }

    /// <summary>Services processes on a schema of their own, with HAProxy in front of them.</summary>
    sealed class Cluster : IAsyncDisposable
    {
        /// <summary>
        /// Hex digits after a plain prefix, so the name can stand unquoted in the SQL that creates
        /// and drops the schema.
        /// </summary>
        readonly string admin, schema = "bench_" + Guid.NewGuid().ToString("N");
        readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-scale-bench-" + Guid.NewGuid().ToString("N"));
        readonly List<Process> services = [];
        Process? proxy;
        string? proxyConfig;
        int takenOut;

        Cluster(string admin) => this.admin = admin;

        public string ProxyUrl { get; private set; } = "";

        public string Reader { get; } = "bench-reader-" + Guid.NewGuid().ToString("N")[..8];

        public string PayerPrefix { get; } = $"bench-payer-{Guid.NewGuid().ToString("N")[..8]}-";

        /// <summary>
        /// The search path leads unqualified table names to this cluster's schema. The services and
        /// the queries that check the books share this string, so both see the same tables.
        /// </summary>
        string Database => new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = PoolPerInstance }.ConnectionString;

        /// <summary>
        /// The schema must exist before the first instance starts, and the instances' ports must be
        /// known before the proxy's configuration is written. When a step fails, what was already
        /// started is cleaned up and the exception goes on to the caller.
        /// </summary>
        public static async Task<Cluster> StartAsync(string admin, int count)
        {
            var cluster = new Cluster(admin);
            try
            {
                await cluster.ExecuteAsync($"CREATE SCHEMA {cluster.schema}");
                var ports = new List<int>();
                // One after the other: the first applies the schema's steps, the others find them applied.
                for (int i = 0; i < count; i++)
                {
                    int port = FreePort();
                    // Listed before the wait for its health, so an instance that never becomes
                    // healthy is still found and killed by DisposeAsync.
                    cluster.services.Add(StartServices(port, cluster.Database, cluster.dataDir));
                    await WaitHealthyAsync($"http://127.0.0.1:{port}", cluster.services[^1]);
                    ports.Add(port);
                }
                await cluster.StartProxyAsync(ports);
                return cluster;
            }
            catch
            {
                await cluster.DisposeAsync();
                throw;
            }
        }

        static Process StartServices(int port, string database, string dataDir)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                ArgumentList =
                {
                    Path.Combine(AppContext.BaseDirectory, "Plumbrook.Services.dll"), "--urls", $"http://127.0.0.1:{port}",
                    $"--Services:ClientToken={Program.ClientToken}", $"--Services:ServiceToken={Program.ServiceToken}",
                    $"--Services:VendorApiKey={Program.VendorApiKey}", $"--Services:DataDir={dataDir}", $"--Services:Database={database}",
                },
            };
            var process = Process.Start(start)!;
            // Output is read and thrown away: with nobody reading the redirected pipe, it would
            // fill up and block the process. Errors are passed on, marked with the instance's
            // port.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"services :{port}: {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }

        async Task StartProxyAsync(List<int> ports)
        {
            int port = FreePort();
            ProxyUrl = $"http://127.0.0.1:{port}";
            proxyConfig = Path.Combine(Path.GetTempPath(), $"plumbrook-bench-haproxy-{Guid.NewGuid():N}.cfg");
            // Ports 5001 and 5002 give the servers s1 and s2, a line each. The four leading spaces
            // belong to this text, because the template below adds no indentation to the lines put
            // into it.
            var servers = string.Join("\n", ports.Select((p, i) => $"    server s{i + 1} 127.0.0.1:{p} check"));
            // Checks every 200 ms with "fall 2" drop an instance after two failures in a row;
            // "rise 2" wants two successes to take it back. The workers' retries have to bridge
            // that gap, so a slower check needs more tries or longer pauses there.
            await File.WriteAllTextAsync(proxyConfig, $"""
                global
                    maxconn 4000
                    nbthread 4
                defaults
                    mode http
                    timeout connect 1s
                    timeout client 30s
                    timeout server 30s
                    option http-keep-alive
                frontend services
                    bind 127.0.0.1:{port}
                    default_backend instances
                backend instances
                    balance roundrobin
                    option httpchk GET /healthz
                    http-check expect status 200
                    default-server inter 200ms fall 2 rise 2
                {servers}

                """);
            // "-db" keeps HAProxy in the foreground, so this process is the proxy itself and
            // killing it at the end stops it.
            proxy = Process.Start(new ProcessStartInfo(Haproxy)
            {
                ArgumentList = { "-db", "-f", proxyConfig },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            proxy.OutputDataReceived += (_, e) => Heard(e.Data);
            proxy.ErrorDataReceived += (_, e) => Heard(e.Data);
            proxy.BeginOutputReadLine();
            proxy.BeginErrorReadLine();
            // Asked through the proxy, "/healthz" is answered by an instance, so a 200 shows that
            // the whole path works.
            await WaitHealthyAsync(ProxyUrl, proxy);
        }

        /// <summary>
        /// Needs the proxy running. Credits go out 64 at a time, 16 batches for 1,024 payers, and a
        /// refused one throws, so no load runs against players without money.
        /// </summary>
        public async Task CreditPayersAsync()
        {
            using var http = new HttpClient { BaseAddress = new Uri(ProxyUrl) };
            await Program.CreditAsync(http, Reader, 12.34m);
            foreach (var chunk in Enumerable.Range(0, Program.Payers).Chunk(64))
                await Task.WhenAll(chunk.Select(i => Program.CreditAsync(http, PayerPrefix + i, 10_000m)));
        }

        /// <summary>How often HAProxy's checks took an instance out of the rotation.</summary>
        public int TakenOut => takenOut;

        /// <summary>
        /// Called for both output streams, possibly at once, hence the interlocked count. The line
        /// is null when a stream ends.
        /// </summary>
        void Heard(string? line)
        {
            if (line is not { Length: > 0 })
                return;
            Console.Error.WriteLine("haproxy: " + line);
            if (line.Contains(" is DOWN"))
                Interlocked.Increment(ref takenOut);
        }

        /// <summary>
        /// Ends the process at once, without letting it finish the requests it holds. It stays in
        /// the list, where DisposeAsync finds it already exited.
        /// </summary>
        public void KillOne() => services[0].Kill();

        public IReadOnlySet<int> ServicesIds => services.Select(p => p.Id).ToHashSet();

        /// <summary>Each key's payout, as booked.</summary>
        public async Task<Dictionary<string, long>> BookedPayoutsAsync()
        {
            await using var connection = new NpgsqlConnection(Database);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT idempotency_key, payout_id FROM payout_keys", connection);
            await using var reader = await command.ExecuteReaderAsync();
            var booked = new Dictionary<string, long>();
            while (await reader.ReadAsync())
                booked[reader.GetString(0)] = reader.GetInt64(1);
            return booked;
        }

        /// <summary>
        /// Counts entries without regard to keys, which makes it an independent check on the table
        /// of keys.
        /// </summary>
        public async Task<long> PayoutEntriesAsync()
        {
            await using var connection = new NpgsqlConnection(Database);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM entries WHERE type = 'payout'", connection);
            return (long)(await command.ExecuteScalarAsync())!;
        }

        /// <summary>
        /// Uses the admin connection string as given, since the schema doesn't exist yet when it is
        /// created.
        /// </summary>
        async Task ExecuteAsync(string sql)
        {
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }

        /// <summary>
        /// Also runs after a start that failed halfway, so the proxy, its configuration, the schema
        /// and the directory may each be missing. Processes go first: their open connections could
        /// hold up the drop, and they could still be writing to the directory.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            foreach (var process in services.Append(proxy))
            {
                if (process is null)
                    continue;
                try
                {
                    if (!process.HasExited)
                        process.Kill();
                    // Kill only asks for the end; the wait makes sure the process is gone before
                    // its schema and files are.
                    await process.WaitForExitAsync();
                }
                catch (InvalidOperationException)
                {
                }
                process.Dispose();
            }
            if (proxyConfig is not null)
                File.Delete(proxyConfig);
            await ExecuteAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE");
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Serves both an instance and the proxy. Watching the process as well as the address makes a
    /// crash at start fail at once, not after 60 s.
    /// </summary>
    static async Task WaitHealthyAsync(string url, Process process)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"{process.StartInfo.FileName} exited at start ({process.ExitCode})");
            try
            {
                using var response = await http.GetAsync(url + "/healthz");
                if (response.StatusCode == HttpStatusCode.OK)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            // Looked at only after a failed try, so the wait can run over the limit by one
            // request, at most about 2 s.
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new InvalidOperationException(url + " did not answer /healthz within 60 s");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose. The number is needed beforehand for the command line and the
    /// proxy's configuration, and the probe has to stop listening so that the new process can bind
    /// it.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Cores used during a run: by PostgreSQL's processes, by the services' and by the whole machine.</summary>
    /// PostgreSQL serves the whole machine, so its figure includes whatever else uses it meanwhile.
    sealed class CpuUse(IReadOnlySet<int> services)
    {
        static readonly double TicksPerSecond = 100; // USER_HZ on Linux
        readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// The first reading is taken while the object is built, after the clock has started, as
        /// field initialisers run in order.
        /// </summary>
        readonly (double Postgres, double Services, double Machine) start = Read(services);

        public static CpuUse Start(IReadOnlySet<int> services) => new(services);

        public (double Postgres, double Services, double Machine) Stop()
        {
            var end = Read(services);
            double seconds = clock.Elapsed.TotalSeconds;
            // CPU seconds gained over seconds passed gives cores: from 40 to 50 CPU seconds within
            // 5 s is 2.0 cores.
            return ((end.Postgres - start.Postgres) / seconds, (end.Services - start.Services) / seconds, (end.Machine - start.Machine) / seconds);
        }

        static (double Postgres, double Services, double Machine) Read(IReadOnlySet<int> services)
        {
            double postgres = 0, ours = 0;
            foreach (string dir in Directory.EnumerateDirectories("/proc"))
            {
                // Directories in /proc that belong to no process end up in the catch below too,
                // when they have no readable stat file.
                try
                {
                    string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    // The name stands in brackets and may itself hold spaces or brackets, so the
                    // last closing one marks its end and the rest can be split on spaces.
                    int close = stat.LastIndexOf(')');
                    string name = stat[(stat.IndexOf('(') + 1)..close];
                    string[] fields = stat[(close + 2)..].Split(' ');
                    // Counting starts after the name, with the state at 0, so 11 and 12 are the
                    // ticks in user and kernel mode: 250 and 50 make 3.0 s.
                    double seconds = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
                    // PostgreSQL is matched by name, over all its processes; the services by id,
                    // because they run as "dotnet", a name other processes can share.
                    if (name == "postgres")
                        postgres += seconds;
                    else if (int.TryParse(Path.GetFileName(dir), out int id) && services.Contains(id))
                        ours += seconds;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
                {
                    // A process that ended meanwhile.
                }
            }
            string[] cpu = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Skips the "cpu" label and leaves out idle and I/O wait, at 3 and 4. Guest time comes
            // after the eight values taken and is already part of user time. For example, "cpu 100
            // 0 50 800 50 0 0 0" gives 150 ticks, 1.5 s.
            double busy = cpu.Skip(1).Take(8).Select((v, i) => i is 3 or 4 ? 0 : double.Parse(v, CultureInfo.InvariantCulture)).Sum() / TicksPerSecond;
            return (postgres, ours, busy);
        }
    }
}
