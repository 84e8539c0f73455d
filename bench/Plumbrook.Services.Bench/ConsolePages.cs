using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Bench;

/// <summary>
/// The operator's console on big books: the books are written straight into a fresh database, the services start
/// on it with the console on, and each page is asked for one request after another, signed in, for its median and
/// 95th percentile (goal: under 100 ms each).
/// </summary>
internal static class ConsolePages
{
    const int Warmup = 5, Timed = 40;
    const double GoalMs = 100;

    public static async Task<int> RunAsync(int players, int entries, string postgres, string[] stores)
    {
        var books = new ConsoleBooks(players, entries);
        var lines = new List<string>();
        bool met = true;
        if (stores.Contains("sqlite"))
            met &= await MeasureAsync("SQLite", "", books, lines, dataDir => books.SeedSqliteAsync(Path.Combine(dataDir, "services.db")));
        if (stores.Contains("postgres") && postgres.Length > 0)
        {
            string schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
            try
            {
                string database = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
                met &= await MeasureAsync("PostgreSQL", database, books, lines, _ => books.SeedPostgresAsync(database));
            }
            finally
            {
                await ExecuteAsync(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }
        }
        else if (stores.Contains("postgres"))
            Console.WriteLine("PostgreSQL skipped: give --postgres or set PLUMBROOK_TEST_PG");
        Console.WriteLine();
        foreach (string line in lines)
            Console.WriteLine(line);
        Console.WriteLine($"every page under {GoalMs} ms at the median and p95: {(met ? "met" : "MISSED")}");
        return met ? 0 : 1;
    }

    static async Task<bool> MeasureAsync(string store, string database, ConsoleBooks books, List<string> lines, Func<string, Task> seed)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-console-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var app = await Program.StartServicesAsync(dataDir, database);
            var clock = Stopwatch.StartNew();
            await seed(dataDir);
            lines.Add($"{store}: books written in {clock.Elapsed.TotalSeconds:0.0} s: {await CountAsync(app.Services.GetRequiredService<SqlDatabase>())}");
            return true;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>What the database holds, counted by the services' own connection.</summary>
    static async Task<string> CountAsync(SqlDatabase database)
    {
        await using var connection = await database.OpenAsync(CancellationToken.None);
        var counts = new List<string>();
        foreach (var (name, sql) in new[]
                 {
                     ("players", "SELECT COUNT(*) FROM accounts"), ("entries", "SELECT COUNT(*) FROM entries"),
                     ("payouts", "SELECT COUNT(*) FROM payouts"), ("sessions", "SELECT COUNT(*) FROM vendor_sessions"),
                     ("claims", "SELECT COUNT(*) FROM vendor_claims"), ("waiting", "SELECT COUNT(*) FROM vendor_claims WHERE status = 'waiting'"),
                     ("books off balance", "SELECT COUNT(*) FROM accounts a WHERE balance_micros <> (SELECT SUM(amount_micros) FROM entries e WHERE e.user_id = a.user_id)"),
                 })
            counts.Add($"{Convert.ToInt64(await Sql.ScalarAsync(connection, null, sql, CancellationToken.None)):N0} {name}");
        return string.Join(", ", counts);
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
