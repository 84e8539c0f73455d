using System.Net;
using System.Text;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>
/// Books written by the services before the schema had versions (Fixtures/: a SQLite file and a PostgreSQL dump of the
/// same players, made once and kept as they are) open with this build: every row is still there, the ledger still adds
/// up, and new bookings go on top.
/// </summary>
public sealed class UpgradeFromFixtureTests
{
    static readonly string[] Tables =
    [
        "meta", "accounts", "entries", "payouts", "payout_keys", "vendor_users", "vendor_installs", "vendor_sessions",
        "vendor_session_starts", "vendor_credits", "vendor_events", "vendor_app_reports",
    ];

    // What the fixture's players hold: start bonus, level rewards, credits, a partner game's level, less their payouts.
    static readonly (string User, decimal Balance)[] Balances = [("player-ada", 2.47m), ("player-bo", 0.6m), ("player-cy", 0.1m)];

    const string LanternHop = "com.tinmoth.lanternhop";

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task EveryRowSurvivesAndTheBooksGoOn(StoreKind kind)
    {
        await using var scratch = await ScratchDatabase.CreateAsync(kind);
        await scratch.LoadFixtureAsync();
        var before = new Dictionary<string, (string[] Columns, List<string> Rows)>();
        await using (var old = await scratch.OpenAsync())
            foreach (string table in Tables)
                before[table] = await ScratchDatabase.RowsAsync(old, table);

        await using var service = await ServiceUnderTest.StartAsync(ServiceUnderTest.Settings(scratch.DataDir, scratch.Setting));

        await using (var upgraded = await scratch.OpenAsync())
            foreach (string table in Tables)
                Assert.Equal(before[table].Rows, (await ScratchDatabase.RowsAsync(upgraded, table, before[table].Columns)).Rows);
        foreach (var (user, balance) in Balances)
            Assert.Equal(balance, await service.ConsistentBalanceAsync(user));
        await AssertLedgerAddsUpAsync(scratch);

        // The key of the fixture's first payout still answers that payout instead of paying again.
        var replay = await PayWithKeyAsync(service, "player-ada", "key-ada-1");
        Assert.Equal(HttpStatusCode.OK, replay.Status);
        Assert.Equal(2.47m, await service.BalanceAsync("player-ada"));
        // The fixture's credit key books nothing a second time; a new one books on top.
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync("player-ada", 5m, "credit-ada-1")).Status);
        Assert.Equal(2.47m, await service.BalanceAsync("player-ada"));
        Assert.Equal(HttpStatusCode.OK, (await service.CreditAsync("player-ada", 1m, "credit-after-upgrade")).Status);
        var payout = await service.PayoutAsync("player-ada", "donation", 1);
        Assert.Equal(HttpStatusCode.OK, payout.Status);
        Assert.Equal(2.47m, payout.Json.GetProperty("balance").GetDecimal());
        Assert.Equal(2.47m, await service.ConsistentBalanceAsync("player-ada"));
        // The partner game's play and its credited level are still the players'.
        foreach (var (user, seconds, coins) in new[] { ("player-ada", 60L, 25L), ("player-bo", 25L, 0L) })
        {
            var totals = VendorRequests.Ok(await service.TotalsAsync(user, LanternHop));
            Assert.Equal((seconds, coins), (totals.GetProperty("secondsPlayed").GetInt64(), totals.GetProperty("coinsCredited").GetInt64()));
        }
        await AssertLedgerAddsUpAsync(scratch);

        await using var after = await scratch.OpenAsync();
        var payouts = (await ScratchDatabase.RowsAsync(after, "payouts", ["id"])).Rows.Select(long.Parse).ToList();
        Assert.Equal(before["payouts"].Rows.Count + 1, payouts.Count);
        Assert.Equal(payouts.Count, payouts.Distinct().Count());
    }

    /// <summary>Each balance is the sum of its entries and never negative; each payout has its debit; each key its payout.</summary>
    static async Task AssertLedgerAddsUpAsync(ScratchDatabase scratch)
    {
        await using var database = await scratch.OpenAsync();
        async Task<List<string>> Query(string sql) => (await ScratchDatabase.RowsAsync(database, $"({sql}) AS checked")).Rows;

        Assert.Empty(await Query(
            "SELECT a.user_id FROM accounts a WHERE a.balance_micros < 0 " +
            "OR a.balance_micros <> (SELECT COALESCE(SUM(e.amount_micros), 0) FROM entries e WHERE e.user_id = a.user_id)"));
        Assert.Empty(await Query(
            "SELECT p.id FROM payouts p LEFT JOIN entries e ON e.id = p.entry_id " +
            "WHERE e.id IS NULL OR e.amount_micros <> -p.amount_micros OR e.user_id <> p.user_id OR e.type <> 'payout'"));
        Assert.Empty(await Query(
            "SELECT k.idempotency_key FROM payout_keys k LEFT JOIN payouts p ON p.id = k.payout_id WHERE p.id IS NULL"));
        // The console finds every payout's player by its address.
        Assert.Empty(await Query(
            "SELECT p.id FROM payouts p LEFT JOIN payout_addresses a ON a.folded_mail = lower(p.mail) AND a.user_id = p.user_id " +
            "WHERE a.user_id IS NULL"));
        Assert.Equal(["3"], await Query("SELECT COUNT(*) FROM accounts"));
    }

    static async Task<Reply> PayWithKeyAsync(ServiceUnderTest service, string user, string key)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/payout/v0/request")
        {
            Content = new StringContent("""{"mail":"player-ada@example.com","campaignType":null,"option":{"type":"donation","id":1}}""",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("X-CLIENT-TOKEN", ServiceUnderTest.ClientToken);
        request.Headers.TryAddWithoutValidation("X-USER-ID", user);
        request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        using var response = await service.Http.SendAsync(request);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), null);
    }
}
