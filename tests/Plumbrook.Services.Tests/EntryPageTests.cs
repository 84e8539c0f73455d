using System.Globalization;
using System.Net;
using Plumbrook.Services.Http;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>
/// A history read a page at a time, each page asked for after the newest entry counted so far, counts what a walk
/// of the whole list counts.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class EntryPageTests(ServicesFixture fixture)
{
    const int PageSize = 3;

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task PagesAfterTheNewestCountedEntryCountWhatTheWholeListCounts(StoreKind kind)
    {
        await using var ledger = await Ledger.OpenAsync(kind);
        // Booking times in the order the rows were written: ties inside a page and across its end, and a last row
        // whose clock had gone back. Amount i + 1 for the i-th row.
        long[] times = [10, 20, 20, 30, 40, 40, 40, 50, 5];
        await ledger.BookAsync("alice", times);
        await ledger.BookAsync("bob", [15, 45]);

        var pages = new List<long[]>();
        long after = long.MinValue, total = 0;
        while (true)
        {
            var page = await ledger.Store.GetEntriesAfterAsync("alice", after, PageSize, default);
            if (page.Count == 0)
                break;
            pages.Add(page.Select(MsOf).ToArray());
            (total, after) = Walk(page, total, after);
        }

        Assert.Equal([[5, 10, 20], [30, 40, 40], [50]], pages);
        // Entries in the same millisecond as one counted are passed over, in pages as in the whole list.
        Assert.Equal(Walk(await ledger.Store.GetEntriesAsync("alice", default), 0, long.MinValue), (total, after));
        Assert.Equal((9 + 1 + 2 + 4 + 5 + 8) * 1_000_000L, total);
    }

    [Fact]
    public async Task TheEntriesCallTakesAnIsoTimeAndAnswersOnlyLaterEntries()
    {
        var service = await fixture.ServiceAsync(StoreKind.Sqlite);
        string user = ServiceUnderTest.NewUser();
        for (int i = 1; i <= 3; i++)
        {
            await service.CreditAsync(user, i, Guid.NewGuid().ToString());
            await Task.Delay(5); // a millisecond of its own for each
        }
        var all = await service.EntriesAsync(user);
        var second = DateTimeOffset.Parse(all[1].CreatedAt, CultureInfo.InvariantCulture);

        (string After, HttpStatusCode Status, decimal[] Amounts)[] cases =
        [
            (second.ToString("O", CultureInfo.InvariantCulture), HttpStatusCode.OK, [3m]),
            (second.ToOffset(TimeSpan.FromHours(2)).ToString("O", CultureInfo.InvariantCulture), HttpStatusCode.OK, [3m]),
            (DateTime.MinValue.ToString("O", CultureInfo.InvariantCulture), HttpStatusCode.OK, [1m, 2m, 3m]),
            ("yesterday", HttpStatusCode.BadRequest, []),
        ];
        foreach (var c in cases)
        {
            var reply = await service.SendAsync(HttpMethod.Get, "/wallet/v0/entries?after=" + Uri.EscapeDataString(c.After), user);
            decimal[] amounts = reply.Status == HttpStatusCode.OK
                ? reply.Json.EnumerateArray().Select(e => e.GetProperty("amount").GetDecimal()).ToArray()
                : [];
            Assert.Equal((c.After, c.Status, string.Join(' ', c.Amounts)), (c.After, reply.Status, string.Join(' ', amounts)));
            if (reply.Status == HttpStatusCode.BadRequest)
                Assert.Equal(ErrorCodes.InvalidValue, reply.ErrorCode);
        }
    }

    /// <summary>The game's walk: an entry counts when it is later than the newest counted before it.</summary>
    static (long Total, long Newest) Walk(IEnumerable<LedgerEntry> entries, long total, long newest)
    {
        foreach (var entry in entries)
        {
            if (MsOf(entry) <= newest)
                continue;
            total += entry.AmountMicros;
            newest = MsOf(entry);
        }
        return (total, newest);
    }

    static long MsOf(LedgerEntry entry) => new DateTimeOffset(entry.CreatedAt).ToUnixTimeMilliseconds();

    /// <summary>A ledger of its own on either engine, with rows written straight into it.</summary>
    sealed class Ledger(ScratchDatabase scratch, SqlDatabase database) : IAsyncDisposable
    {
        public SqlWalletStore Store { get; } = new(database);

        public static async Task<Ledger> OpenAsync(StoreKind kind)
        {
            var scratch = await ScratchDatabase.CreateAsync(kind);
            var database = await scratch.OpenAsync();
            await SchemaMigrations.RunAsync(database, default);
            return new Ledger(scratch, database);
        }

        public Task BookAsync(string user, long[] timesMs) =>
            database.WriteAsync(async (connection, transaction) =>
            {
                for (int i = 0; i < timesMs.Length; i++)
                    await Sql.ExecuteAsync(connection, transaction,
                        "INSERT INTO entries (user_id, type, amount_micros, created_at_ms) VALUES (@user, 'orvel', @amount, @created)", default,
                        ("@user", user), ("@amount", (i + 1) * 1_000_000L), ("@created", timesMs[i]));
                return 0;
            }, default);

        public async ValueTask DisposeAsync()
        {
            await database.DisposeAsync();
            await scratch.DisposeAsync();
        }
    }
}
