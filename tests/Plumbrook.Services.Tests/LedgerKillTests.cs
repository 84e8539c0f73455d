using System.Net;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>The services in a process of their own, killed while payouts pour in, then started again on the same file.</summary>
public sealed class LedgerKillTests : IDisposable
{
    /// <summary>
    /// Each round credits 5 × 10,000, so all five bring in 250,000.
    /// </summary>
    const int Rounds = 5, Payers = 64, CreditsPerRound = 5;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-kill-" + Guid.NewGuid().ToString("N"));
    readonly string url = $"http://127.0.0.1:{ServicesProcess.FreePort()}";

    [Fact]
    public async Task EveryPayoutAnsweredBeforeAKillIsInTheLedgerAfterARestart()
    {
        string user = ServiceUnderTest.NewUser();
        int answered = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using var process = await ServicesProcess.StartAsync(dataDir, url: url);
            await using var service = process.Client();
            // More than the payers can spend before the kill: every payout in flight is one the balance covers.
            for (int credit = 0; credit < CreditsPerRound; credit++)
                Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync(user, 10_000m, $"round-{round}-{credit}")).Status);

            using var killed = new CancellationTokenSource();
            var payers = Enumerable.Range(0, Payers).Select(_ => PayUntilKilledAsync(service, user, killed.Token)).ToArray();
            await Task.Delay(300 + 100 * round);
            await process.KillAsync();
            killed.Cancel();
            answered += (await Task.WhenAll(payers)).Sum();
        }

        using (var process = await ServicesProcess.StartAsync(dataDir, url: url))
        {
            await using var service = process.Client();
            int booked = (await service.EntriesAsync(user)).Count(e => e.Type == "payout");
            // Payouts on their way when the process died may have been booked without an answer, never the reverse.
            Assert.InRange(booked, answered, answered + Rounds * Payers);
            Assert.True(answered > 0, "no payout was answered before the kills");
            Assert.Equal(Rounds * CreditsPerRound * 10_000m - booked, await service.ConsistentBalanceAsync(user));
        }
    }

    /// <summary>Pays out one unit after the other; counts the answered ones until the services are gone.</summary>
    static async Task<int> PayUntilKilledAsync(ServiceUnderTest service, string user, CancellationToken killed)
    {
        int paid = 0;
        // A payer waits for each answer before it pays again, so a kill leaves at most one
        // unanswered payout per payer. Over five rounds that is 5 × 64 = 320, the margin the test
        // allows.
        while (!killed.IsCancellationRequested)
        {
            Reply reply;
            try
            {
                reply = await service.PayoutAsync(user, "donation", 1);
            }
            catch (HttpRequestException)
            {
                break; // the process died under this request
            }
            // An answer other than OK fails the test, as only a broken connection counts as the
            // end of the services.
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            paid++;
        }
        return paid;
    }

    public void Dispose()
    {
        // The directory is missing if the services never got as far as creating it.
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
