using System.Diagnostics;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;

namespace Plumbrook.Services.Bench;

/// <summary>
/// What the schema check costs each start on a SQLite file that is already up to date: the database is opened
/// afresh for every round, as a start opens it, and only the check is timed. The first round pays the JIT and is
/// shown apart.
/// </summary>
internal static class SchemaCheck
{
    const int Rounds = 200;
    const double BudgetMs = 5;

    public static async Task<int> RunAsync()
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumbrook-schema-check-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "services.db");
        try
        {
            await using (var database = await SqliteDatabase.OpenAsync(file, default))
                await SchemaMigrations.RunAsync(database, default);
            var times = new List<double>(Rounds);
            for (int i = 0; i <= Rounds; i++)
            {
                await using var database = await SqliteDatabase.OpenAsync(file, default);
                long start = Stopwatch.GetTimestamp();
                await SchemaMigrations.RunAsync(database, default);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            double first = times[0];
            times.RemoveAt(0);
            times.Sort();
            double median = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
            bool met = p99 < BudgetMs;
            Console.WriteLine($"schema check on an up-to-date SQLite file ({SchemaMigrations.All.Count} steps known): " +
                $"first {first:0.00} ms, then median {median:0.000} ms, p99 {p99:0.000} ms over {Rounds} starts " +
                $"(goal < {BudgetMs} ms: {(met ? "met" : "MISSED")})");
            return met ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
