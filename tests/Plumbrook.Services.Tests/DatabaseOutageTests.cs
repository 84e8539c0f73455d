/*
 * Runs the services in process against a real PostgreSQL reached through a TCP proxy, then cuts
 * and restores the proxy to play an outage. The one test goes through a working call, the cut, a
 * spell of failing calls and the recovery, and checks both the HTTP answers and the log. Log lines
 * arrive in a concurrent queue, which the host fills while the test reads it. The schema is made
 * and dropped over a direct connection, so the setup and cleanup do not depend on the proxy.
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
        // The "N" format gives 32 hex digits without hyphens, so the name needs no quotes in SQL;
        // at 44 characters it also stays within PostgreSQL's limit of 63 bytes.
        string schema = "test_outage_" + Guid.NewGuid().ToString("N");
        await Execute(admin, $"CREATE SCHEMA {schema}");
        await using var proxy = new TcpProxy(adminBuilder.Host!, adminBuilder.Port);
        // Everything but the route, the schema and the timeout is taken from the admin settings.
        // Three seconds bounds each attempt to connect, so calls during the outage fail soon
        // instead of hanging.
        var viaProxy = new NpgsqlConnectionStringBuilder(admin) { Host = "127.0.0.1", Port = proxy.Port, SearchPath = schema, Timeout = 3 };
        var lines = new ConcurrentQueue<string>();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders().AddProvider(new CapturingLoggerProvider(lines));
        var dataDir = Directory.CreateTempSubdirectory("plumbrook-outage-").FullName;
        await using var app = await ServicesHost.BuildAsync(builder,
            ServiceUnderTest.Settings(dataDir, viaProxy.ConnectionString), CancellationToken.None);
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read there.
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(ServicesHost.BaseUrl(app)) };
        try
        {
            string user = ServiceUnderTest.NewUser();
            // One good answer first, so that the 503s below can be put down to the cut and not to
            // a faulty setup.
            Assert.Equal(HttpStatusCode.OK, (await Balance(http, user)).StatusCode);

            proxy.Cut();
            var answers = new List<HttpResponseMessage>();
            for (int i = 0; i < 20; i++) answers.Add(await Balance(http, user));
            foreach (var answer in answers) await AssertUnavailable(answer, lines);
            Assert.Contains("\"errorCode\":18", await answers[^1].Content.ReadAsStringAsync());
            // A balancer's health checks and requests that need no database go on meanwhile; none of them means it is back.
            for (int i = 0; i < 10; i++)
            {
                using var health = await http.GetAsync("/healthz");
                Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
                Assert.Equal("database unreachable", await health.Content.ReadAsStringAsync());
                using var proof = await http.GetAsync("/instance/v0/proof?nonce=00112233445566778899aabbccddeeff");
                Assert.Equal(HttpStatusCode.OK, proof.StatusCode);
                await AssertUnavailable(await Balance(http, user), lines);
                // Ten rounds of 150 ms last at least 1.5 seconds, long enough for the
                // once-a-second probe to run while the database is still away.
                await Task.Delay(150);
            }
            // Thirty failed balance calls and ten failed health checks must share this one line.
            Assert.Single(lines, l => l.Contains("database unreachable"));
            Assert.DoesNotContain(lines, l => l.Contains("reachable again"));
            // Stack trace frames in .NET begin with these spaces and "at", so this rules out a
            // logged exception with its trace.
            Assert.DoesNotContain(lines, l => l.Contains("   at "));

            proxy.Restore();
            HttpResponseMessage back;
            // Both waits below share this deadline. When it passes they simply stop, and the
            // assertions after them report the failure.
            var until = DateTime.UtcNow.AddSeconds(20);
            while ((back = await Balance(http, user)).StatusCode != HttpStatusCode.OK && DateTime.UtcNow < until) await Task.Delay(200);
            Assert.Equal(HttpStatusCode.OK, back.StatusCode);
            // The end is told by the once-a-second probe, not by the first request through.
            while (!lines.Any(l => l.Contains("reachable again")) && DateTime.UtcNow < until) await Task.Delay(100);
            Assert.Single(lines, l => l.Contains("database reachable again"));
            Assert.Single(lines, l => l.Contains("database unreachable"));
        }
        finally
        {
            // The services stop first, so nothing is using the schema or the data directory when
            // they are removed. The drop goes straight to the server and works even if the test
            // failed with the proxy cut.
            await app.StopAsync();
            await Execute(admin, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A 503; anything else fails with its body and what the services logged, which tell why.</summary>
    static async Task AssertUnavailable(HttpResponseMessage answer, IEnumerable<string> lines)
    {
        if (answer.StatusCode == HttpStatusCode.ServiceUnavailable) return;
        Assert.Fail($"{(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()} during the outage; the services logged:\n"
                    + string.Join("\n", lines));
    }

    /// <summary>
    /// A balance needs the database, unlike the proof call above, so it serves as the gauge of
    /// whether the outage is felt.
    /// </summary>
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
}
