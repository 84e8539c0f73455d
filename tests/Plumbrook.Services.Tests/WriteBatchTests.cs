/*
 * Runs payouts and raw writes through one SQLite database and checks how the writes queued
 * together commit, fail and answer. A test first holds the writer with a write whose task it
 * completes itself, queues more writes behind it, then releases the gate so that they run as a
 * batch. Balances, ledger entries and the answer of each task then tell which writes took effect.
 * Schema migrations and the store's initialization come before the first credit. Two of the tests
 * reopen the file, so that their last checks read the disk and not the state of the first
 * connection.
 */
using Microsoft.Data.Sqlite;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;

namespace Plumbrook.Services.Tests;

/// <summary>Writes queued together on SQLite share one transaction, yet each keeps its own checks and answer.</summary>
public sealed class WriteBatchTests : IDisposable
{
    /// <summary>
    /// Amounts are counted in micros, so 3 * Coin is a balance of 3,000,000.
    /// </summary>
    const long Coin = 1_000_000;

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and no ledger is
    /// carried over from another test.
    /// </summary>
    readonly string file = Path.Combine(Path.GetTempPath(), "plumbrook-batch-" + Guid.NewGuid().ToString("N"), "ledger.db");

    [Fact]
    public async Task AFailingPayoutInABatchLeavesTheOthersCommittedAndAnswered()
    {
        // Declared outside the block below because the payout ids are compared after the database
        // has been closed and reopened.
        var outcomes = new Task<PayoutOutcome>[5];
        await using (var database = await SqliteDatabase.OpenAsync(file, default))
        {
            await SchemaMigrations.RunAsync(database, default);
            var store = new SqlWalletStore(database);
            await store.InitializeAsync("USD", default);
            await store.CreditOnceAsync(new Credit("alice", "orvel", 3 * Coin, "alice-1"), default);
            await store.CreditOnceAsync(new Credit("bob", "orvel", 1 * Coin, "bob-1"), default);

            // Holds the writer, so every payout below waits in the queue and they all commit together.
            var gate = new TaskCompletionSource<int>();
            // This write does not finish before the gate is set, and the payouts are deliberately
            // not awaited until then: awaiting one here would hang the test.
            var held = database.WriteAsync((_, _) => gate.Task, default);
            outcomes[0] = store.PayOutAsync(Debit("alice", "alice@example.com"), default);
            // No mail breaks a NOT NULL column after this payout has already taken its price off the balance.
            outcomes[1] = store.PayOutAsync(Debit("alice", null!), default);
            // Bob holds one coin. This payout brings him to 0 and the next one must see that 0 and
            // be refused, although neither has been committed yet.
            outcomes[2] = store.PayOutAsync(Debit("bob", "bob@example.com"), default);
            outcomes[3] = store.PayOutAsync(Debit("bob", "bob@example.com"), default);
            // Queued after the failure on purpose: Alice goes from 3 to 2 with the first payout,
            // and to 1 here. Had the failed payout kept its debit, this one would answer 0.
            outcomes[4] = store.PayOutAsync(Debit("alice", "alice@example.com"), default);
            gate.SetResult(0);
            await held;

            // The failure reaches only the caller whose payout broke the constraint; the four
            // answers below are read without an exception.
            await Assert.ThrowsAsync<SqliteException>(() => outcomes[1]);
            Assert.Equal(
                [(true, 2 * Coin), (true, 0), (false, 0), (true, 1 * Coin)],
                new[] { outcomes[0], outcomes[2], outcomes[3], outcomes[4] }.Select(t => (t.Result.Paid, t.Result.BalanceMicros)));
        }

        // Opened afresh: what was answered is on disk, and nothing of the failed payout is.
        await using var reopened = await SqliteDatabase.OpenAsync(file, default);
        var ledger = new SqlWalletStore(reopened);
        Assert.Equal((1 * Coin, 0L), (await ledger.GetBalanceAsync("alice", default), await ledger.GetBalanceAsync("bob", default)));
        // Three entries, not four: the credit and the two paid debits. 3 - 1 - 1 gives the balance
        // of 1 checked above.
        Assert.Equal([3 * Coin, -Coin, -Coin], (await ledger.GetEntriesAsync("alice", default)).Select(e => e.AmountMicros));
        Assert.Equal([1 * Coin, -Coin], (await ledger.GetEntriesAsync("bob", default)).Select(e => e.AmountMicros));
        // Of five payouts one threw and one was refused, and the three that paid must each have an
        // id of their own.
        Assert.Equal(3, outcomes.Where(t => t.IsCompletedSuccessfully && t.Result.Paid).Select(t => t.Result.PayoutId).Distinct().Count());
    }

    [Fact]
    public async Task ABatchWhoseTransactionAWriteEndedFailsAsAWholeAndTheNextBatchCommits()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, default);
        await SchemaMigrations.RunAsync(database, default);
        var store = new SqlWalletStore(database);
        await store.InitializeAsync("USD", default);
        await store.CreditOnceAsync(new Credit("alice", "orvel", 3 * Coin, "alice-1"), default);

        // Holds the writer in a batch of its own, so the three writes below make up the next batch together.
        var gate = new TaskCompletionSource<int>();
        // Set from inside the write's callback. Without asynchronous continuations the rest of
        // this test could run inline there, on the writer it means to hold.
        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var held = database.WriteAsync((_, _) =>
        {
            holding.SetResult();
            return gate.Task;
        }, default);
        // Waits until the holding write is really running; otherwise the three writes below could
        // end up in its batch.
        await holding.Task;
        var before = store.PayOutAsync(Debit("alice", "alice@example.com"), default);
        // Ends the batch's transaction under the writer's feet, so no savepoint of the batch can be undone alone.
        var breaker = database.WriteAsync(async (connection, transaction) =>
        {
            // Plain SQL ends the transaction in the database while the writer's transaction object
            // still stands for an open one.
            await Sql.ExecuteAsync(connection, transaction, "ROLLBACK", default);
            return 0;
        }, default);
        var after = store.PayOutAsync(Debit("alice", "alice@example.com"), default);
        gate.SetResult(0);
        await held;

        // The payout before the rollback fails too, since its debit was undone with the
        // transaction. The exception's type is left open.
        foreach (var write in new Task[] { before, breaker, after })
            await Assert.ThrowsAnyAsync<Exception>(() => write);
        var next = await store.PayOutAsync(Debit("alice", "alice@example.com"), default);
        Assert.Equal((true, 2 * Coin), (next.Paid, next.BalanceMicros));
        // One debit only, from the payout of the later batch: 3 - 1 = 2, so neither failed payout
        // left an entry.
        Assert.Equal([3 * Coin, -Coin], (await store.GetEntriesAsync("alice", default)).Select(e => e.AmountMicros));
    }

    [Fact]
    public async Task WritesQueuedWhenTheDatabaseIsDisposedAreAnsweredAndOnDiskAndALaterOneIsRefused()
    {
        var database = await SqliteDatabase.OpenAsync(file, default);
        await SchemaMigrations.RunAsync(database, default);
        var store = new SqlWalletStore(database);
        await store.InitializeAsync("USD", default);
        await store.CreditOnceAsync(new Credit("alice", "orvel", 40 * Coin, "alice-1"), default);

        // Held, so the payouts below are still queued when disposing begins.
        var gate = new TaskCompletionSource<int>();
        var held = database.WriteAsync((_, _) => gate.Task, default);
        // Thirty payouts of one coin from a balance of 40 can all be paid, which leaves the 10
        // checked at the end.
        var queued = Enumerable.Range(0, 30).Select(_ => store.PayOutAsync(Debit("alice", "alice@example.com"), default)).ToArray();
        // Disposal is started but not awaited before the gate opens, because it has to wait for
        // writes that the gate still holds back.
        var disposing = database.DisposeAsync().AsTask();
        gate.SetResult(0);
        await disposing.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(queued, t => Assert.True(t.IsCompletedSuccessfully && t.Result.Paid));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.PayOutAsync(Debit("alice", "alice@example.com"), default));
        await using var reopened = await SqliteDatabase.OpenAsync(file, default);
        Assert.Equal(10 * Coin, await new SqlWalletStore(reopened).GetBalanceAsync("alice", default));
        await held;
    }

    /// <summary>
    /// Each payout costs exactly one coin, which the balances expected above rely on.
    /// </summary>
    static PayoutDebit Debit(string user, string mail) => new(user, "donation", 1, Coin, mail, null);

    public void Dispose()
    {
        // Runs after the test method has ended and its databases are disposed, and takes the whole
        // folder so that files SQLite put beside the ledger go too.
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
