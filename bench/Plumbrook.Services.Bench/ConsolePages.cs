/*
 * Measures console pages over HTTP against services started in this process, once for each chosen
 * store. RunAsync prepares the store, for PostgreSQL a schema of its own that is dropped
 * afterwards, and MeasureAsync starts the services, has BigBooks fill their tables, adds an
 * operator, signs in and times the pages. Result lines collect in one list that is printed at the
 * end. The exit code is 0 when no measured page missed the goal and 1 otherwise.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Bench;

/// <summary>
/// The operator's console on big books: the books are written straight into a fresh database, the services start
/// on it with the console on, and each page is asked for one request after another, signed in, for its median and
/// 95th percentile (goal: under 100 ms each).
/// </summary>
internal static partial class ConsolePages
{
    /// <summary>
    /// Each page is asked for 45 times at most, and requests 6 to 45 count.
    /// </summary>
    const int Warmup = 5, Timed = 40;
    const double GoalMs = 100;
    const string Operator = "bench", Password = "bench-password-1";

    /// <summary>Each page as an operator opens it: the long book is the one player with 50,000 entries.</summary>
    static readonly (string Name, string Path)[] Pages =
    [
        ("overview", "/console"),
        ("player by id, long book", "/console/player?q=" + BigBooks.LongBookPlayer),
        ("player by e-mail", "/console/player?q=" + Uri.EscapeDataString(BigBooks.Mail(4242))),
        ("payouts", "/console/payouts"),
        ("payouts, voucher and status", "/console/payouts?voucher=donation:1&status=paid"),
        ("payouts, one week, voucher", $"/console/payouts?from={Day(-14)}&to={Day(-7)}&voucher=donation:1"),
        ("claims", "/console/claims"),
        ("audit", "/console/audit"),
    ];

    /// <summary>
    /// A UTC date as the query string needs it; the invariant culture keeps the machine's calendar
    /// and digits out. The week from 14 to 7 days ago lies inside the 60 days the books cover.
    /// </summary>
    static string Day(int days) => DateTime.UtcNow.AddDays(days).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A store that is not asked for, or PostgreSQL without a connection string, does not count as
    /// a miss.
    /// </summary>
    public static async Task<int> RunAsync(int players, int entries, string postgres, string[] stores)
    {
        var books = new BigBooks(players, entries);
        var lines = new List<string>();
        bool met = true;
        // The &= evaluates its right side even when met is already false, so a miss on SQLite does
        // not keep PostgreSQL from being measured.
        if (stores.Contains("sqlite"))
            met &= await MeasureAsync("SQLite", "", lines, dataDir => books.SeedSqliteAsync(Path.Combine(dataDir, "services.db")));
        if (stores.Contains("postgres") && postgres.Length > 0)
        {
            // A random name keeps runs on one server apart, and letters, digits and an underscore
            // need no quoting in the SQL.
            string schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
            try
            {
                // The services and the seeding both connect with this string, so their unqualified
                // table names land in the bench's schema.
                string database = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
                met &= await MeasureAsync("PostgreSQL", database, lines, _ => books.SeedPostgresAsync(database));
            }
            finally
            {
                // Runs after a failure too, and only once MeasureAsync has disposed of the
                // services that use the schema.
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

    static async Task<bool> MeasureAsync(string store, string database, List<string> lines, Func<string, Task> seed)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-console-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The services start before the seed, which inserts into tables but creates none.
            // Leaving the try block disposes of the app first, and only then does the finally
            // block delete the directory it worked in.
            await using var app = await Program.StartServicesAsync(dataDir, database, console: true);
            var clock = Stopwatch.StartNew();
            await seed(dataDir);
            // The parts of the string are evaluated from left to right, so the clock is read
            // before the counting starts.
            lines.Add($"{store}: books written in {clock.Elapsed.TotalSeconds:0.0} s: {await CountAsync(app.Services.GetRequiredService<SqlDatabase>())}");
            await app.Services.GetRequiredService<OperatorAccounts>().AddAsync(Operator, Password, CancellationToken.None);

            // The cookies carry the sign-in from one request to the next. Redirects are not
            // followed, so a page that sends the operator elsewhere shows as a failure and is not
            // timed as the page it leads to.
            using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
            {
                BaseAddress = new Uri(ServicesHost.BaseUrl(app)),
            };
            await SignInAsync(http);
            bool met = true;
            // The e-mail page asks for player 4242, who has an address row only if more than 4,242
            // players are seeded and that one has a payout.
            foreach (var (name, path) in Pages)
            {
                var (first, times, status, bytes) = await TimeAsync(http, path);
                // Must come before the percentiles, as a page that failed at once has no times to
                // rank.
                if (status != HttpStatusCode.OK)
                {
                    lines.Add($"{store} {name,-30} answered {(int)status}: not timed");
                    met = false;
                    continue;
                }
                double median = Percentile(times, 0.5), p95 = Percentile(times, 0.95);
                // Both figures must be strictly under the goal. The median is never above the p95
                // of the same times, so the SLOW mark below needs to test only the p95.
                met &= median < GoalMs && p95 < GoalMs;
                lines.Add($"{store} {name,-30} median {median,7:0.0} ms   p95 {p95,7:0.0} ms   first {first,7:0.0} ms   ({bytes:N0} bytes)" +
                          (p95 < GoalMs ? "" : "   SLOW"));
            }
            return met;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The page asked for one request after another, each read to its end; the first few warm up and are not
    /// counted, but the very first is told apart (the code's first run, and whatever the page keeps from one showing to the next).
    /// </summary>
    static async Task<(double First, List<double> Times, HttpStatusCode Status, int Bytes)> TimeAsync(HttpClient http, string path)
    {
        var times = new List<double>(Timed);
        double first = 0;
        var status = HttpStatusCode.OK;
        int bytes = 0;
        // Stops at the first answer other than 200 and returns that status with the times so far.
        // The byte count is that of the last answer.
        for (int i = 0; i < Warmup + Timed && status == HttpStatusCode.OK; i++)
        {
            long start = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync(path);
            bytes = (await response.Content.ReadAsByteArrayAsync()).Length;
            status = response.StatusCode;
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i == 0)
                first = ms;
            if (i >= Warmup)
                times.Add(ms);
        }
        return (first, times, status, bytes);
    }

    /// <summary>
    /// Nearest rank, counted from one: of 40 times, the median is the 20th smallest and the p95 the
    /// 38th, so two slower outliers do not touch it. An empty list throws.
    /// </summary>
    static double Percentile(List<double> times, double share) => times.Order().ElementAt((int)Math.Ceiling(share * times.Count) - 1);

    /// <summary>
    /// Fetches the form first, because the post needs both the token in its hidden field and the
    /// cookie that came with it.
    /// </summary>
    static async Task SignInAsync(HttpClient http)
    {
        string form = await http.GetStringAsync("/console/signin");
        // The value stands in an HTML attribute and may be escaped there, so it is decoded before
        // it is sent back.
        string token = WebUtility.HtmlDecode(TokenField().Match(form).Groups[1].Value);
        using var signedIn = await http.PostAsync("/console/signin", new FormUrlEncodedContent(
            [new("Name", Operator), new("Password", Password), new("__RequestVerificationToken", token)]));
        // Success is told by the 302 alone; a form shown again with status 200 counts as a
        // refusal.
        if (signedIn.StatusCode != HttpStatusCode.Redirect)
            throw new InvalidOperationException($"The bench's operator could not sign in: {(int)signedIn.StatusCode}");
    }

    /// <summary>
    /// Matches only when name, type and value follow each other in this order.
    /// </summary>
    [GeneratedRegex("""name="__RequestVerificationToken" type="hidden" value="([^"]+)""")]
    private static partial Regex TokenField();

    /// <summary>What the database holds, counted by the services' own connection.</summary>
    static async Task<string> CountAsync(SqlDatabase database)
    {
        await using var connection = await database.OpenAsync(CancellationToken.None);
        var counts = new List<string>();
        // The last count checks the seed itself and is 0 when each balance equals its sum. An
        // account without entries has a NULL sum, which the comparison does not count.
        foreach (var (name, sql) in new[]
                 {
                     ("players", "SELECT COUNT(*) FROM accounts"), ("entries", "SELECT COUNT(*) FROM entries"),
                     ("payouts", "SELECT COUNT(*) FROM payouts"), ("sessions", "SELECT COUNT(*) FROM vendor_sessions"),
                     ("claims", "SELECT COUNT(*) FROM vendor_claims"), ("waiting", "SELECT COUNT(*) FROM vendor_claims WHERE status = 'waiting'"),
                     ("audit lines", "SELECT COUNT(*) FROM console_audit"),
                     ("books off balance", "SELECT COUNT(*) FROM accounts a WHERE balance_micros <> (SELECT SUM(amount_micros) FROM entries e WHERE e.user_id = a.user_id)"),
                 })
            counts.Add($"{Convert.ToInt64(await Sql.ScalarAsync(connection, null, sql, CancellationToken.None)):N0} {name}");
        return string.Join(", ", counts);
    }

    /// <summary>
    /// Opens a connection for one statement. The text is run as given, since a schema name cannot
    /// be passed as a parameter.
    /// </summary>
    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
