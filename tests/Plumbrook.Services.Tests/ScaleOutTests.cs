/*
 * Starts one, two and then four service processes on a shared PostgreSQL schema and races 200
 * payouts through them. The test method owns the processes and the schema, and `RaceAsync` credits
 * the users, sends the payouts and checks the outcome. Since balances and requests are fixed, the
 * number of accepted payouts is known in advance, whatever the timing. Each round gets a schema of
 * its own, so no balance carries over.
 */
using System.Diagnostics;
using System.Net;
using Plumbrook.Services.Tests.Support;
using Xunit.Abstractions;

namespace Plumbrook.Services.Tests;

/// <summary>
/// Several services processes on one PostgreSQL database and nothing else in common: payouts racing through all
/// of them pay exactly what the balances allow.
/// </summary>
public sealed class ScaleOutTests(ITestOutputHelper output) : IDisposable
{
    const int Users = 50, PayoutsPerUser = 4, PoolPerInstance = 8;

    /// <summary>
    /// The random suffix keeps parallel runs apart. Every process of the test gets this same path.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-scale-" + Guid.NewGuid().ToString("N"));

    [PostgresFact]
    public async Task TwoHundredPayoutsOverFiftyUsersPayWhatTheBalancesAllowOnOneTwoAndFourInstances()
    {
        foreach (int instances in new[] { 1, 2, 4 })
        {
            // Declared outside the try block, so it is disposed after the finally block has
            // stopped the processes that use it.
            await using var schema = await PostgresSchema.CreateAsync();
            string database = schema.ConnectionString(PoolPerInstance);
            var running = new List<ServicesProcess>();
            try
            {
                // One at a time: the first creates the tables, the others find them.
                for (int i = 0; i < instances; i++)
                    running.Add(await ServicesProcess.StartAsync(dataDir, database));
                var clients = running.Select(r => r.Client()).ToList();
                await RaceAsync(instances, clients);
                foreach (var client in clients)
                    await client.DisposeAsync();
            }
            finally
            {
                // Runs after a failed start or assertion as well, and stops the processes that
                // made it into the list.
                foreach (var process in running)
                    process.Dispose();
            }
        }
    }

    async Task RaceAsync(int instances, List<ServiceUnderTest> clients)
    {
        // User i holds i % 5 units and asks for 4 payouts of one unit: 100 of the 200 can be paid.
        var users = Enumerable.Range(0, Users).Select(i => (Id: ServiceUnderTest.NewUser(), Units: i % 5)).ToList();
        // All credits go through the first instance, so the others can pay only from what they
        // find in the database. Users with 0 units are skipped and must have every payout refused.
        foreach (var (user, units) in users.Where(u => u.Units > 0))
            Assert.Equal(HttpStatusCode.OK, (await clients[0].CreditAsync(user, units, Guid.NewGuid().ToString())).Status);

        var clock = Stopwatch.StartNew();
        // A user's four payouts are neighbours in the sequence, and `n % clients.Count` deals them
        // out in turn: with four instances each goes to a different one. `ToList` starts them all
        // before the first is awaited.
        var payouts = users.SelectMany(u => Enumerable.Range(0, PayoutsPerUser).Select(_ => u.Id))
            .Select((user, n) => (User: user, Reply: clients[n % clients.Count].PayoutAsync(user, "donation", 1)))
            .ToList();
        await Task.WhenAll(payouts.Select(p => p.Reply));
        clock.Stop();

        // Reading `Result` doesn't block here, because `WhenAll` has already completed every
        // reply.
        var statuses = payouts.GroupBy(p => p.Reply.Result.Status).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine($"{instances} instance(s): {payouts.Count} payouts over {Users} users in {clock.ElapsedMilliseconds} ms: " +
                         string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{(int)s.Key} × {s.Value}")));
        // OK and Conflict must account for all 200, so a server error on any instance fails the
        // test.
        Assert.Equal(payouts.Count, statuses.GetValueOrDefault(HttpStatusCode.OK) + statuses.GetValueOrDefault(HttpStatusCode.Conflict));
        // Ten users each hold 0, 1, 2, 3 and 4 units, which gives 10 × (0 + 1 + 2 + 3 + 4) = 100.
        Assert.Equal(users.Sum(u => Math.Min(PayoutsPerUser, u.Units)), statuses.GetValueOrDefault(HttpStatusCode.OK));
        foreach (var (user, units) in users)
        {
            // Spreads the checks over the instances, so that the result is not read only from the
            // one that booked the credits.
            var check = clients[units % clients.Count];
            Assert.Equal(Math.Min(PayoutsPerUser, units), payouts.Count(p => p.User == user && p.Reply.Result.Status == HttpStatusCode.OK));
            // Nobody holds more than 4 units, so each balance must end at exactly 0.
            Assert.Equal(units - Math.Min(PayoutsPerUser, units), await check.ConsistentBalanceAsync(user));
            Assert.Equal(Math.Min(PayoutsPerUser, units), (await check.EntriesAsync(user)).Count(e => e.Type == "payout"));
        }
    }

    public void Dispose()
    {
        // The directory may never have been created, and deleting a missing one would throw.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
