using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;

namespace Plumbrook.Services.Tests;

/// <summary>
/// The SQLite writer commits without syncing and syncs the log itself: an answer waits for the sync that covers its
/// write, while the next batch is already committed behind it.
/// </summary>
public sealed class DurableAnswerTests : IDisposable
{
    const long Coin = 1_000_000;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly string file = Path.Combine(Path.GetTempPath(), "plumbrook-durable-" + Guid.NewGuid().ToString("N"), "ledger.db");
    readonly SemaphoreSlim syncing = new(0), released = new(0);
    volatile bool holdSyncs;
    volatile bool failSyncs;
    int syncs;

    /// <summary>The writer's sync of its log, held or failed as the test says.</summary>
    void Sync(FileStream log)
    {
        Interlocked.Increment(ref syncs);
        if (holdSyncs)
        {
            syncing.Release();
            released.Wait();
        }
        if (failSyncs)
            throw new IOException("the disk is gone");
        SqliteLog.DataSync(log);
    }

    [Fact]
    public async Task NoAnswerLeavesWhileTheSyncOfItsWriteIsHeldYetTheNextBatchCommitsMeanwhile()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, Sync, default);
        var store = await AliceWithTenCoinsAsync(database);

        holdSyncs = true;
        var first = store.PayOutAsync(Debit("alice"), default);
        Assert.True(await syncing.WaitAsync(Patience), "the first payout's commit was never synced");
        var next = Enumerable.Range(0, 3).Select(_ => store.PayOutAsync(Debit("alice"), default)).ToArray();
        // Readers see the next batch committed while the first one's sync is still held.
        await WaitUntilAsync(async () => await store.GetBalanceAsync("alice", default) <= 8 * Coin);
        await Task.Delay(200);
        Assert.False(first.IsCompleted, "a payout was answered before the sync of its write");
        Assert.DoesNotContain(next, t => t.IsCompleted);

        released.Release();
        Assert.Equal(9 * Coin, (await first.WaitAsync(Patience)).BalanceMicros);
        // The next batch waits for a sync of its own, begun after its commit.
        Assert.True(await syncing.WaitAsync(Patience), "the next batch's commit was never synced");
        await Task.Delay(200);
        Assert.DoesNotContain(next, t => t.IsCompleted);
        holdSyncs = false;
        released.Release();
        var paid = await Task.WhenAll(next).WaitAsync(Patience);
        Assert.Equal([6 * Coin, 7 * Coin, 8 * Coin], paid.Select(p => p.BalanceMicros).Order());
    }

    [Fact]
    public async Task WritesQueuedOneByOneWhileASyncIsHeldAllCommitAndTheNextSyncAnswersThemTogether()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, Sync, default);
        var store = await AliceWithTenCoinsAsync(database);

        int syncsBefore = Volatile.Read(ref syncs);
        holdSyncs = true;
        var first = store.PayOutAsync(Debit("alice"), default);
        Assert.True(await syncing.WaitAsync(Patience), "the first payout's commit was never synced");
        // Each one queued only once the last is committed, so each is a batch of its own.
        var next = new List<Task<PayoutOutcome>>();
        for (int i = 1; i <= 3; i++)
        {
            next.Add(store.PayOutAsync(Debit("alice"), default));
            long expected = (9 - i) * Coin;
            await WaitUntilAsync(async () => await store.GetBalanceAsync("alice", default) == expected);
        }

        released.Release();
        await first.WaitAsync(Patience);
        Assert.True(await syncing.WaitAsync(Patience), "the later batches were never synced");
        await Task.Delay(200);
        Assert.DoesNotContain(next, t => t.IsCompleted);
        holdSyncs = false;
        released.Release();
        var paid = await Task.WhenAll(next).WaitAsync(Patience);
        Assert.Equal([6 * Coin, 7 * Coin, 8 * Coin], paid.Select(p => p.BalanceMicros).Order());
        // The first payout's sync, then one for all three batches.
        Assert.Equal(syncsBefore + 2, Volatile.Read(ref syncs));
    }

    [Fact]
    public async Task AFailedSyncFailsItsWritesAndEveryLaterOne()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, Sync, default);
        var store = await AliceWithTenCoinsAsync(database);

        failSyncs = true;
        var lost = await Assert.ThrowsAsync<IOException>(() => store.PayOutAsync(Debit("alice"), default));
        Assert.Equal("the disk is gone", lost.InnerException?.Message);
        // The disk may have dropped what the log held, so nothing after it can be answered as durable.
        failSyncs = false;
        await Assert.ThrowsAsync<IOException>(() => store.PayOutAsync(Debit("alice"), default));
    }

    [Fact]
    public async Task AWriteCommittedWhileAnEarlierSyncFailedFailsEvenThoughItsOwnSyncWouldSucceed()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, Sync, default);
        var store = await AliceWithTenCoinsAsync(database);

        holdSyncs = true;
        var first = store.PayOutAsync(Debit("alice"), default);
        Assert.True(await syncing.WaitAsync(Patience), "the first payout's commit was never synced");
        var second = store.PayOutAsync(Debit("alice"), default);
        await WaitUntilAsync(async () => await store.GetBalanceAsync("alice", default) == 8 * Coin);

        failSyncs = true;
        released.Release();
        await Assert.ThrowsAsync<IOException>(() => first.WaitAsync(Patience));
        // The second payout's balance rests on the first, which the disk may have dropped.
        failSyncs = false;
        holdSyncs = false;
        released.Release();
        await Assert.ThrowsAsync<IOException>(() => second.WaitAsync(Patience));
    }

    static async Task<SqlWalletStore> AliceWithTenCoinsAsync(SqliteDatabase database)
    {
        await SchemaMigrations.RunAsync(database, default);
        var store = new SqlWalletStore(database);
        await store.InitializeAsync("USD", default);
        await store.CreditOnceAsync(new Credit("alice", "orvel", 10 * Coin, "alice-1"), default);
        return store;
    }

    static async Task WaitUntilAsync(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition never held");
            await Task.Delay(10);
        }
    }

    static PayoutDebit Debit(string user) => new(user, "donation", 1, Coin, user + "@example.com", null);

    public void Dispose()
    {
        released.Release(100);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
