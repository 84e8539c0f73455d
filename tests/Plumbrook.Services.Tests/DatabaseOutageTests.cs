/*
 * Runs the services inside the test against PostgreSQL through a local proxy, cuts the proxy, asks
 * for a balance again and again, then restores it. The services reach the database only by way of
 * the proxy, while setup and cleanup use the admin connection directly and so work during the
 * outage as well. A logger provider collects warnings in a queue that the test reads to count the
 * log lines.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Npgsql;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>The services' PostgreSQL goes away and comes back, behind a proxy that cuts every connection.</summary>
public sealed class DatabaseOutageTests
{
    [PostgresFact]
    public async Task An_outage_answers_503_with_the_error_body_logs_one_line_and_ends_when_the_database_is_back()
    {
        var admin = Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable);
        Assert.False(string.IsNullOrEmpty(admin), $"set {PostgresStoreAttribute.Variable} (see .ci/postgres.sh)");
        var adminBuilder = new NpgsqlConnectionStringBuilder(admin);
        // A Guid in "N" format holds only hex digits, so the name can stand unquoted in the SQL
        // below.
        string schema = "test_outage_" + Guid.NewGuid().ToString("N");
        await Execute(admin, $"CREATE SCHEMA {schema}");
        await using var proxy = new TcpProxy(adminBuilder.Host!, adminBuilder.Port);
        // The search path makes unqualified table names land in the test's own schema, and the
        // three-second timeout limits how long one connection attempt can hold up a request.
        var viaProxy = new NpgsqlConnectionStringBuilder(admin) { Host = "127.0.0.1", Port = proxy.Port, SearchPath = schema, Timeout = 3 };
        var lines = new ConcurrentQueue<string>();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders().AddProvider(new CapturingLoggerProvider(lines));
        var dataDir = Directory.CreateTempSubdirectory("plumbrook-outage-").FullName;
        await using var app = await ServicesHost.BuildAsync(builder,
            ServiceUnderTest.Settings(dataDir, viaProxy.ConnectionString), CancellationToken.None);
        // Port 0 lets the system choose, so the address can only be read after the start.
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(ServicesHost.BaseUrl(app)) };
        try
        {
            string user = ServiceUnderTest.NewUser();
            // A good answer before the cut shows that the way through the proxy works, so later
            // failures come from the outage.
            Assert.Equal(HttpStatusCode.OK, (await Balance(http, user)).StatusCode);

            proxy.Cut();
            var answers = new List<HttpResponseMessage>();
            for (int i = 0; i < 20; i++) answers.Add(await Balance(http, user));
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.StatusCode));
            Assert.Contains("\"errorCode\":18", await answers[^1].Content.ReadAsStringAsync());
            // Twenty failed requests must leave one line: the outage is logged when it begins, not
            // per request.
            Assert.Single(lines, l => l.Contains("database unreachable"));
            // Stack trace frames begin with this text, and the logger below appends the exception,
            // so a logged trace would be found here.
            Assert.DoesNotContain(lines, l => l.Contains("   at "));

            proxy.Restore();
            HttpResponseMessage back;
            // Recovery may take a moment, so the balance is polled every 200 ms for up to 20
            // seconds; the last answer is kept for the assertion.
            var until = DateTime.UtcNow.AddSeconds(20);
            while ((back = await Balance(http, user)).StatusCode != HttpStatusCode.OK && DateTime.UtcNow < until) await Task.Delay(200);
            Assert.Equal(HttpStatusCode.OK, back.StatusCode);
            Assert.Single(lines, l => l.Contains("database reachable again"));
        }
        finally
        {
            // The app stops first, so it no longer uses the schema or the data directory when they
            // are removed.
            await app.StopAsync();
            await Execute(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static Task<HttpResponseMessage> Balance(HttpClient http, string user)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/wallet/v0/balance");
        request.Headers.Add("X-CLIENT-TOKEN", ServiceUnderTest.ClientToken);
        request.Headers.Add("X-USER-ID", user);
        return http.SendAsync(request);
    }

    static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Loggers of all categories write to the one queue, which must be concurrent because requests
    /// log from several threads.
    /// </summary>
    sealed class CapturingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capturing(lines);

        public void Dispose() { }

        sealed class Capturing(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Both outage messages must be logged at Warning or above, or the test will not see
            /// them.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter)
            {
                if (IsEnabled(logLevel)) lines.Enqueue(formatter(state, exception) + (exception == null ? "" : "\n" + exception));
            }
        }
    }
}
