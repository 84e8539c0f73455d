/*
 * Compares two players in the same database, one with ten entries and one with the number asked
 * for, by three measures: one request each for the whole list, load runs that ask only for entries
 * after the newest, and direct calls to the store. MeasureAsync starts the services, seeds both
 * players and takes the measures in turn, ending with TimeStoreAsync. Both histories end at the
 * shared moment Newest, so the same question can be put for either player. RunAsync does this for
 * each chosen store and prints the lines at the end.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Plumbrook.Services.Bench;

/// <summary>
/// What a returning player's start asks of the wallet, the entries booked after the newest one it counted, for a
/// player with a long history against one with ten entries; the ratio is the cost of the history.
/// </summary>
internal static class History
{
    /// <summary>
    /// Also printed in the result labels, so the texts follow when it changes.
    /// </summary>
    const int ShortHistory = 10;

    /// <summary>
    /// Returns 0 whether or not the ratio goals are met; a miss shows only in the printed lines.
    /// </summary>
    public static async Task<int> RunAsync(Load load, long entries, string postgres, string[] stores)
    {
        var rows = new List<string>();
        if (stores.Contains("sqlite"))
            rows.AddRange(await MeasureAsync("SQLite", "", load, entries,
                (dataDir, user, count) => SeedSqliteAsync(Path.Combine(dataDir, "services.db"), user, count)));
        if (stores.Contains("postgres") && postgres.Length > 0)
        {
            // A schema of its own keeps this run's tables apart from others on the server, and the
            // finally block drops it even when measuring fails.
            string schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
            try
            {
                string database = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
                rows.AddRange(await MeasureAsync("PostgreSQL", database, load, entries, (_, user, count) => SeedPostgresAsync(database, user, count)));
            }
            finally
            {
                await ExecuteAsync(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }
        }
        Console.WriteLine();
        foreach (string row in rows)
            Console.WriteLine(row);
        return 0;
    }

    /// <summary>
    /// The seed function gets the data directory, the user and the number of entries. It inserts an
    /// account too, so it can run only once for a user.
    /// </summary>
    static async Task<List<string>> MeasureAsync(string store, string database, Load load, long entries,
        Func<string, string, long, Task> seed)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-history-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Has to come before the seeding, which relies on tables already being there.
            await using var app = await Program.StartServicesAsync(dataDir, database);
            // Eight random hex digits make the user names of this run its own.
            string baseUrl = ServicesHost.BaseUrl(app), run = Guid.NewGuid().ToString("N")[..8];
            string shortUser = $"bench-short-{run}", longUser = $"bench-long-{run}";
            await seed(dataDir, shortUser, ShortHistory);
            // Started after the short history is written, so the time printed is that of the long
            // one alone.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await seed(dataDir, longUser, entries);
            Console.WriteLine($"{store}: {entries:N0} entries booked in {clock.Elapsed.TotalSeconds:0.0} s");

            // The newest entry of either player is at the same time, so both ask after the same moment.
            string after = Uri.EscapeDataString(DateTime.UnixEpoch.AddMilliseconds(Newest).ToString("O", CultureInfo.InvariantCulture));
            var results = new List<(string Name, Run Run)>();
            var whole = new List<string>();
            // The long timeout is for the whole list of the long history, whose size grows with
            // the number of entries.
            using (var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromMinutes(5) })
                foreach (var (name, user) in new[] { ($"{ShortHistory} entries", shortUser), ($"{entries:N0} entries", longUser) })
                {
                    // What a start asked for before the entries came in pages: the whole list.
                    var request = new HttpRequestMessage(HttpMethod.Get, "/wallet/v0/entries");
                    request.Headers.Add("X-CLIENT-TOKEN", Program.ClientToken);
                    request.Headers.Add("X-USER-ID", user);
                    // Covers the request and the reading of the full body, so the time grows with
                    // the size of the answer.
                    var wholeClock = System.Diagnostics.Stopwatch.StartNew();
                    using var response = await http.SendAsync(request);
                    long bytes = (await response.Content.ReadAsByteArrayAsync()).LongLength;
                    whole.Add($"{store} whole list, {name,-18} {wholeClock.Elapsed.TotalMilliseconds,10:N1} ms for {bytes:N0} bytes (one request)");
                }
            var players = new[] { ($"{ShortHistory} entries", shortUser), ($"{entries:N0} entries", longUser) };
            // A warm-up of at most two seconds for each player, with its figures dropped, so that
            // the short history, measured first, does not bear the cost of a cold start.
            foreach (var (_, user) in players)
                await Wrk.RunAsync($"{baseUrl}/wallet/v0/entries?after={after}", Program.BalanceScript(user), load with { Seconds = Math.Min(2, load.Seconds) });
            // Short, long, short, long: each player's figure is the mean of its two runs, so neither has the machine's quieter moment alone.
            var runs = new List<Run>[] { [], [] };
            // Rounds 0 and 2 go to the short history, rounds 1 and 3 to the long one, at index 0
            // and 1 of both arrays.
            for (int round = 0; round < 4; round++)
                runs[round % 2].Add(await Wrk.RunAsync($"{baseUrl}/wallet/v0/entries?after={after}", Program.BalanceScript(players[round % 2].Item2), load));
            // Requests and failures are added up, while the rate and the percentiles are averaged.
            // Two runs with a p50 of 1.0 and 1.2 ms give 1.1 ms, which is the mean of two medians
            // and not the median of all requests together.
            for (int i = 0; i < 2; i++)
                results.Add((players[i].Item1, new Run(runs[i].Sum(r => r.Requests), runs[i].Average(r => r.PerSecond),
                    runs[i].Average(r => r.P50Ms), runs[i].Average(r => r.P99Ms), runs[i].Sum(r => r.Failures))));
            var lines = results.Select(r =>
                $"{store} returning player, {r.Name,-18} {r.Run.PerSecond,10:N0} req/s   p50 {r.Run.P50Ms,6:0.00} ms   p99 {r.Run.P99Ms,6:0.00} ms   ({r.Run.Failures} failed)").ToList();
            // Long over short, so 1 means the history costs nothing: 1.04 ms against 1.00 ms gives
            // 1.04 and meets the goal, 1.06 ms misses it.
            double ratio = results[1].Run.P50Ms / results[0].Run.P50Ms;
            lines.AddRange(whole);
            // Asks the services' own store object, after the load runs have ended and so without
            // their requests beside it.
            lines.Add(await TimeStoreAsync(store, app.Services.GetRequiredService<Plumbrook.Services.Storage.IWalletStore>(), shortUser, longUser, entries));
            lines.Add($"{store} p50 of the long history / the short one: {ratio:0.00} (goal ≤ 1.05: {(ratio <= 1.05 ? "met" : "MISSED")}); " +
                      $"throughput {results[1].Run.PerSecond / results[0].Run.PerSecond:0.00}");
            return lines;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The store's part alone, without HTTP or load: one call after another, alternating between the players, so the
    /// machine's changes of pace fall on both alike.
    /// </summary>
    static async Task<string> TimeStoreAsync(string store, Plumbrook.Services.Storage.IWalletStore wallet, string shortUser, string longUser,
        long entries)
    {
        const int Calls = 20_000;
        var times = new[] { new List<double>(Calls), new List<double>(Calls) };
        string[] users = [shortUser, longUser];
        // Even calls go to the short history and odd ones to the long, each awaited before the
        // next begins. Of the 40,000 calls the first 2,000 are left out, which leaves 19,000 times
        // for each player.
        for (int i = 0; i < 2 * Calls; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            await wallet.GetEntriesAfterAsync(users[i % 2], Newest, 2000, CancellationToken.None);
            if (i >= 2000) // the first thousand of each warm up
                times[i % 2].Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        // The element at half the count, here the 9,501st smallest of 19,000. A median keeps a few
        // slow calls, such as pauses for garbage collection, from moving the figure.
        double[] medians = times.Select(t => t.Order().ElementAt(t.Count / 2)).ToArray();
        return $"{store} store call alone, median: {ShortHistory} entries {medians[0]:0.0} µs, {entries:N0} entries {medians[1]:0.0} µs, " +
               $"ratio {medians[1] / medians[0]:0.00} (goal ≤ 1.05: {(medians[1] / medians[0] <= 1.05 ? "met" : "MISSED")})";
    }

    // Every seeded history ends at this moment, one entry per millisecond before it.
    static readonly long Newest = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    const string SeedSql = """
        WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count)
        INSERT INTO entries (user_id, type, amount_micros, created_at_ms) SELECT @user, 'orvel', 10000, @newest - @count + i FROM n;
        INSERT INTO accounts (user_id, balance_micros) VALUES (@user, 10000 * @count);
        """;

    /// <summary>
    /// One transaction holds the entries and the account, so a book is there whole or not at all,
    /// and SQLite commits once instead of for each statement. The timeout allows for the services
    /// having the same file open.
    /// </summary>
    static async Task SeedSqliteAsync(string file, string user, long count)
    {
        await using var connection = new SqliteConnection($"Data Source={file};Default Timeout=60");
        await connection.OpenAsync();
        await using var transaction = connection.BeginTransaction();
        await using var command = new SqliteCommand(SeedSql, connection, transaction);
        command.Parameters.AddWithValue("@count", count);
        command.Parameters.AddWithValue("@user", user);
        command.Parameters.AddWithValue("@newest", Newest);
        await command.ExecuteNonQueryAsync();
        await transaction.CommitAsync();
    }

    /// <summary>
    /// Books the same rows as the SQLite seed, with generate_series in place of the recursion.
    /// ANALYZE gives the planner the new sizes before anything is measured, so that it does not
    /// plan for a nearly empty table.
    /// </summary>
    static async Task SeedPostgresAsync(string database, string user, long count)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("""
            INSERT INTO entries (user_id, type, amount_micros, created_at_ms)
                SELECT @user, 'orvel', 10000, @newest - @count + i FROM generate_series(1, @count) AS i;
            INSERT INTO accounts (user_id, balance_micros) VALUES (@user, 10000 * @count);
            ANALYZE entries;
            """, connection);
        command.Parameters.AddWithValue("user", user);
        command.Parameters.AddWithValue("count", count);
        command.Parameters.AddWithValue("newest", Newest);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Used to create and drop the schema, on a connection that lives for that one statement.
    /// </summary>
    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
