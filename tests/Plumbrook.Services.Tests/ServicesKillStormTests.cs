/*
 * Runs the services as a real process, kills it under concurrent traffic and starts it again on
 * the same data directory and database. In each round the workers in StormAsync send credits and
 * payouts, and note in one shared Ledger what was answered. After the last kill a fresh process
 * gets each noted request again under its idempotency key, and each user's entries are compared
 * with the notes. The replays depend on the ledger holding the same key, user and credit amount
 * that were first sent.
 */
using System.Collections.Concurrent;
using System.Net;
using Plumbrook.Services.Tests.Support;
using Xunit.Abstractions;

namespace Plumbrook.Services.Tests;

/// <summary>
/// The services killed (SIGKILL) while credits and payouts pour in, then started again on the same books: what
/// they answered 2xx is there, what they refused is not, and every balance is the sum of its entries, never
/// below zero. PLUMBROOK_SERVICE_KILLS sets the number of kills (3 by default).
/// </summary>
public sealed class ServicesKillStormTests(ITestOutputHelper output) : IDisposable
{
    const int Workers = 24, Users = 6;

    /// <summary>
    /// Shared by all rounds of one case, so the books outlive each kill. xUnit creates a new
    /// instance per case, which gives each store kind its own directory.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-storm-" + Guid.NewGuid().ToString("N"));

    sealed class Ledger
    {
        /// <summary>Credits answered 200: key → entry id. Payouts answered 200: key → payout id.</summary>
        public readonly ConcurrentDictionary<string, (string User, decimal Amount, long Id)> credits = new(), payouts = new();
        /// <summary>
        /// These are fields because Interlocked.Increment needs a ref to them, which a property
        /// cannot give; the workers update them concurrently.
        /// </summary>
        public int refusedCredits, refusedPayouts, cut;
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task EveryAnsweredCreditAndPayoutOutlivesAKillAndNoRefusedOneIsBooked(StoreKind kind)
    {
        // An unset or unreadable variable gives 3. With 0 no round runs, the ledger stays empty
        // and the test cannot pass.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("PLUMBROOK_SERVICE_KILLS"), out int n) ? n : 3;
        // The schema stays null for SQLite, and await using skips a null. It is disposed after the
        // processes that use it, because their scopes end first.
        await using var schema = kind == StoreKind.Postgres ? await PostgresSchema.CreateAsync() : null;
        string database = schema?.ConnectionString(16) ?? "";
        var users = Enumerable.Range(0, Users).Select(_ => ServiceUnderTest.NewUser()).ToList();
        // Never credited: each of its payouts must be refused, and none may be booked.
        string broke = ServiceUnderTest.NewUser();
        var ledger = new Ledger();
        // The seeds are fixed, and round * 100 + w differs for each worker and round as long as
        // there are at most 100 workers: round 2, worker 5 gets 205. Timing and the keys still
        // vary between runs.
        var random = new Random(7);

        for (int round = 0; round < kills; round++)
        {
            using var process = await ServicesProcess.StartAsync(dataDir, database);
            await using var client = process.Client();
            using var stop = new CancellationTokenSource();
            var workers = Enumerable.Range(0, Workers)
                .Select(w => StormAsync(client, users, broke, ledger, new Random(round * 100 + w), stop.Token)).ToArray();
            await Task.Delay(random.Next(300, 900));
            // The kill comes before the cancellation so that it hits requests still in flight.
            // Cancelling first would let the workers finish their requests and stop, and the kill
            // could find an idle process.
            await process.KillAsync();
            stop.Cancel();
            // Waiting here keeps the client alive until its last worker is done, and rethrows an
            // unexpected answer that a worker met.
            await Task.WhenAll(workers);
        }

        using (var process = await ServicesProcess.StartAsync(dataDir, database))
        await using (var client = process.Client())
        {
            int checks = 0;
            foreach (var (key, credit) in ledger.credits)
            {
                // A replay of a booked credit answers its first booking and books nothing new.
                var replay = await client.CreditAsync(credit.User, credit.Amount, key);
                Expect(HttpStatusCode.OK, replay, "a replayed credit");
                Assert.Equal(credit.Id, replay.Json.GetProperty("entryId").GetInt64());
                checks++;
            }
            foreach (var (key, payout) in ledger.payouts)
            {
                // The body PayAsync sends is constant, so the user and the key are enough to
                // repeat the request exactly.
                var replay = await PayAsync(client, payout.User, key);
                Expect(HttpStatusCode.OK, replay, "a replayed payout");
                Assert.Equal(payout.Id, replay.Json.GetProperty("payoutId").GetInt64());
                checks++;
            }
            foreach (string user in users.Append(broke))
            {
                var entries = await client.EntriesAsync(user);
                decimal balance = await client.ConsistentBalanceAsync(user);
                Assert.True(balance >= 0, $"{user} is at {balance}");
                // A worker has one request open at a time and leaves the round once it is cut, so
                // kills can add at most Workers * kills unanswered payouts: 24 * 3 = 72 by
                // default.
                int answeredPayouts = ledger.payouts.Values.Count(p => p.User == user);
                // A payout in flight at a kill may be booked without its answer, never the reverse.
                Assert.InRange(entries.Count(e => e.Type == "payout"), answeredPayouts, answeredPayouts + Workers * kills);
                // The accepted credits of the storm are at most 2.99, so an entry of this amount
                // would be a refused credit that was booked.
                Assert.DoesNotContain(entries, e => e.Amount == Refused);
                checks += 3;
            }
            Assert.Empty(await client.EntriesAsync(broke));
            // With an empty ledger the replay loops above would pass without checking anything.
            Assert.True(ledger.credits.Count > 0 && ledger.payouts.Count > 0, "nothing was answered before the kills");
            output.WriteLine($"{kind}: {kills} kills survived; answered {ledger.credits.Count} credits and {ledger.payouts.Count} payouts, " +
                             $"refused {ledger.refusedCredits} credits and {ledger.refusedPayouts} payouts, {ledger.cut} cut by a kill; " +
                             $"{checks} ledger checks passed");
        }
    }

    /// <summary>An amount above what one credit may be: always refused.</summary>
    const decimal Refused = 20_000m;

    /// <summary>
    /// Sends one request after another until stopped or cut. The token is looked at only between
    /// requests and is not passed to them, so a running request ends by its answer or by the kill.
    /// </summary>
    static async Task StormAsync(ServiceUnderTest client, List<string> users, string broke, Ledger ledger, Random random,
        CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            // A new key for each request keeps the storm free of replays; those come only in the
            // final checks.
            string user = users[random.Next(users.Count)], key = Guid.NewGuid().ToString();
            try
            {
                // Of the ten values, 0 to 3 are credits, 4 is a credit above the limit, 5 a payout
                // for the user without balance, and 6 to 9 ordinary payouts.
                switch (random.Next(10))
                {
                    case < 4:
                        // Next excludes its upper bound, so the amounts run from 0.01 to 2.99.
                        decimal amount = random.Next(1, 300) / 100m;
                        var credit = await client.CreditAsync(user, amount, key);
                        Expect(HttpStatusCode.OK, credit, "a credit");
                        // Noted only after the answer was read and found to be 200. A credit
                        // booked just before the kill may therefore be missing here, but no
                        // unanswered one is listed.
                        ledger.credits[key] = (user, amount, credit.Json.GetProperty("entryId").GetInt64());
                        break;
                    case 4:
                        var refused = await client.CreditAsync(user, Refused, key);
                        Expect(HttpStatusCode.BadRequest, refused, "a credit above the limit");
                        Interlocked.Increment(ref ledger.refusedCredits);
                        break;
                    case 5:
                        var none = await PayAsync(client, broke, key);
                        Expect(HttpStatusCode.Conflict, none, "a payout without balance");
                        Interlocked.Increment(ref ledger.refusedPayouts);
                        break;
                    default:
                        var payout = await PayAsync(client, user, key);
                        // A conflict is a proper answer here, since the user may not yet have
                        // enough credit. The break leaves the switch and the worker goes on.
                        if (payout.Status == HttpStatusCode.Conflict)
                        {
                            Interlocked.Increment(ref ledger.refusedPayouts);
                            break;
                        }
                        Expect(HttpStatusCode.OK, payout, "a payout");
                        ledger.payouts[key] = (user, 1m, payout.Json.GetProperty("payoutId").GetInt64());
                        break;
                }
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref ledger.cut);
                return; // the process died under this request
            }
        }
    }

    static void Expect(HttpStatusCode status, Reply reply, string what) =>
        Assert.True(reply.Status == status, $"{what} answered {(int)reply.Status} instead of {(int)status}: {reply.Text}");

    /// <summary>
    /// Builds the request by hand so that the caller chooses the idempotency key: a new one books a
    /// payout, a repeated one asks for the earlier answer.
    /// </summary>
    static async Task<Reply> PayAsync(ServiceUnderTest client, string user, string key)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/payout/v0/request")
        {
            Content = new StringContent("""{"mail":"player@example.com","campaignType":null,"option":{"type":"donation","id":1}}""",
                System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("X-CLIENT-TOKEN", ServiceUnderTest.ClientToken);
        request.Headers.TryAddWithoutValidation("X-USER-ID", user);
        request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await client.Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), null);
    }

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
