using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// The one writer of a SQLite file. Writes queued together run in one transaction, which commits without a sync of
/// its own; the writer syncs the log once for every batch committed before the sync began and answers their writes
/// only after it. So the batches queued while one sync runs are committed meanwhile, the next sync covers them all,
/// and no answer leaves before its write is durable. A write that throws fails alone:
/// its batch is undone and run again with each write in a savepoint of its own, so the others keep their answers.
/// </summary>
internal sealed class SqliteWriteQueue(string path, Func<CancellationToken, Task<SqliteConnection>> open, Action<FileStream> syncLog)
    : IDisposable
{
    // Bounds the wait of the last write in a batch behind the ones before it.
    const int MaxBatch = 256;

    readonly ConcurrentQueue<QueuedWrite> queue = new();
    readonly SqliteCheckpoints checkpoints = new(path, open);
    readonly LogSyncThread syncThread = new();
    int draining;
    TaskCompletionSource? wake;
    // Set by a failed sync: what the log held may not be on disk, nor anything written after it, so no later write
    // can be answered as durable until the services start again and SQLite recovers the log.
    volatile Exception? lostLog;

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (lostLog is { } lost)
            return Task.FromException<T>(LogLost(lost));
        var write = new QueuedWrite<T>(work, ct);
        queue.Enqueue(write);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            _ = Task.Run(DrainAsync, CancellationToken.None);
        else if (Volatile.Read(ref wake) is not null)
            Interlocked.Exchange(ref wake, null)?.TrySetResult();
        return write.Task;
    }

    /// <summary>
    /// Commits batches until the queue is empty and the last sync is done, all on one connection that keeps its
    /// statements prepared from one batch to the next; a write queued just as it stops starts the next drain. While
    /// a sync runs, every batch queued meanwhile is committed, and the next sync covers them all.
    /// </summary>
    async Task DrainAsync()
    {
        do
        {
            Writer? writer = null;
            // One sync runs at a time, so each sync begins after the commits it answers.
            Task synced = Task.CompletedTask;
            var unsynced = new List<QueuedWrite>();
            while (true)
            {
                if (synced.IsCompleted && unsynced.Count > 0)
                    (synced, unsynced) = (SyncThenAnswerAsync(writer!.Log, unsynced), []);
                if (!queue.TryDequeue(out var first))
                {
                    if (synced.IsCompleted && unsynced.Count == 0)
                        break;
                    await NextWriteOrSyncAsync(synced);
                    continue;
                }
                var batch = TakeBatch(first);
                if (batch.Count == 0)
                    continue;
                if (lostLog is { } lost)
                {
                    FailAll(batch, LogLost(lost));
                    continue;
                }
                try
                {
                    writer ??= await Writer.OpenAsync(path, open, syncLog);
                    unsynced.AddRange(await CommitAsync(writer.Connection, batch));
                }
                catch (Exception e)
                {
                    // Writes already answered keep their answers, and those committed before wait for their sync.
                    // A batch that failed as a whole may have left its connection in any state, so the next one
                    // starts on a fresh connection.
                    FailAll(batch, e);
                    await SyncAllAsync(writer, synced, unsynced);
                    (synced, unsynced) = (Task.CompletedTask, []);
                    await Writer.CloseAsync(writer);
                    writer = null;
                    continue;
                }
                if (checkpoints.Committed())
                {
                    await SyncAllAsync(writer, synced, unsynced);
                    (synced, unsynced) = (Task.CompletedTask, []);
                    await CatchUpAsync(writer.Connection);
                }
            }
            await Writer.CloseAsync(writer);
            Volatile.Write(ref draining, 0);
        }
        while (!queue.IsEmpty && Interlocked.CompareExchange(ref draining, 1, 0) == 0);
    }

    /// <summary>Waits for the running sync, then syncs and answers what was committed since it began.</summary>
    async Task SyncAllAsync(Writer? writer, Task synced, List<QueuedWrite> unsynced)
    {
        await synced;
        if (unsynced.Count > 0)
            await SyncThenAnswerAsync(writer!.Log, unsynced);
    }

    /// <summary>
    /// While the last batch syncs, the writers it answers queue their next writes; they are committed while that
    /// sync runs instead of after it.
    /// </summary>
    async Task NextWriteOrSyncAsync(Task synced)
    {
        var woken = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref wake, woken);
        // Looked at again once the wake is set, so a write queued in between is not left waiting for the sync.
        if (queue.IsEmpty)
            await Task.WhenAny(synced, woken.Task);
        Interlocked.CompareExchange(ref wake, null, woken);
    }

    /// <summary>The first write and those queued behind it, less the ones whose callers gave up meanwhile.</summary>
    List<QueuedWrite> TakeBatch(QueuedWrite first)
    {
        var batch = new List<QueuedWrite>(Math.Min(MaxBatch, queue.Count + 1));
        var write = first;
        do
        {
            if (!write.FailIfCancelled())
                batch.Add(write);
        }
        while (batch.Count < MaxBatch && queue.TryDequeue(out write));
        return batch;
    }

    Task SyncThenAnswerAsync(SqliteLog log, List<QueuedWrite> committed) => syncThread.RunAsync(() =>
    {
        // Committed while an earlier sync failed: they may rest on what that sync lost.
        if (lostLog is { } lost)
        {
            FailAll(committed, LogLost(lost));
            return;
        }
        try
        {
            log.Sync();
        }
        catch (Exception e)
        {
            lostLog ??= e;
            FailAll(committed, LogLost(e));
            return;
        }
        foreach (var write in committed)
            write.Complete();
    });

    static IOException LogLost(Exception cause) =>
        new("The database's files could not be synced to disk; writes stop until the services start again.", cause);

    /// <summary>
    /// Run once the log holds no commit that is not synced. A failed sync of the pages it copied stops every later
    /// write, as a failed sync of the log does: the next transaction would write the log over while they may not
    /// be on disk.
    /// </summary>
    async Task CatchUpAsync(SqliteConnection connection)
    {
        if (lostLog is not null)
            return;
        try
        {
            await checkpoints.CatchUpAsync(connection);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lostLog ??= e;
        }
    }

    /// <summary>Commits the batch; gives back the writes that did not fail, to answer once the log is synced.</summary>
    static async Task<List<QueuedWrite>> CommitAsync(SqliteConnection connection, List<QueuedWrite> batch)
    {
        if (await TryCommitTogetherAsync(connection, batch))
            return batch;
        return await CommitInSavepointsAsync(connection, batch);
    }

    /// <summary>
    /// The usual path: every write straight in the transaction, with no statements around it. False, with the
    /// transaction undone, when a write threw.
    /// </summary>
    static async Task<bool> TryCommitTogetherAsync(SqliteConnection connection, List<QueuedWrite> batch)
    {
        await using var transaction = connection.BeginTransaction(deferred: false);
        foreach (var write in batch)
        {
            try
            {
                await write.RunAsync(connection, transaction);
            }
            catch (Exception)
            {
                return false; // disposing the transaction undoes the batch
            }
            // A write that ended the transaction would leave the ones after it to commit one by one, unsynced.
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0)
                throw new InvalidOperationException("A queued write ended the batch's transaction.");
        }
        await transaction.CommitAsync(CancellationToken.None);
        return true;
    }

    static async Task<List<QueuedWrite>> CommitInSavepointsAsync(SqliteConnection connection, List<QueuedWrite> batch)
    {
        var done = new List<QueuedWrite>(batch.Count);
        await using (var transaction = connection.BeginTransaction(deferred: false))
        {
            foreach (var write in batch)
            {
                if (await RunInSavepointAsync(write, connection, transaction))
                    done.Add(write);
            }
            await transaction.CommitAsync(CancellationToken.None);
        }
        return done;
    }

    /// <summary>Called once the database's connections are closed.</summary>
    public void Dispose()
    {
        syncThread.Dispose();
        checkpoints.Dispose();
    }

    /// <summary>False when the write threw: it is then undone and answered with its error.</summary>
    static async Task<bool> RunInSavepointAsync(QueuedWrite write, SqliteConnection connection, SqliteTransaction transaction)
    {
        await Sql.ExecuteAsync(connection, transaction, "SAVEPOINT queued_write", CancellationToken.None);
        try
        {
            await write.RunAsync(connection, transaction);
        }
        catch (Exception e)
        {
            // Undoing the savepoint fails only when SQLite already ended the whole transaction; the batch then
            // fails as a whole, as none of its writes is on disk.
            await Sql.ExecuteAsync(connection, transaction, "ROLLBACK TO queued_write", CancellationToken.None);
            await Sql.ExecuteAsync(connection, transaction, "RELEASE queued_write", CancellationToken.None);
            write.Fail(e);
            return false;
        }
        await Sql.ExecuteAsync(connection, transaction, "RELEASE queued_write", CancellationToken.None);
        return true;
    }

    static void FailAll(List<QueuedWrite> batch, Exception e)
    {
        foreach (var write in batch)
            write.Fail(e);
    }

    /// <summary>The writer's connection, the statements it keeps prepared while it drains the queue, and its log.</summary>
    sealed class Writer(SqliteConnection connection, SqliteLog log)
    {
        readonly StatementCache statements = StatementCache.Attach(connection);

        public SqliteConnection Connection => connection;

        public SqliteLog Log => log;

        public static async Task<Writer> OpenAsync(string path, Func<CancellationToken, Task<SqliteConnection>> open,
            Action<FileStream> syncLog)
        {
            var connection = await open(CancellationToken.None);
            try
            {
                // A commit only writes the log; the writer's own sync makes it durable before any answer. The
                // checkpoints on their own connection still sync the log before they copy it and the database
                // file after.
                await Sql.ExecuteAsync(connection, null, SqliteCheckpoints.WriterPragmas, CancellationToken.None);
                SqliteCheckpoints.GrowInSteps(connection);
                return new Writer(connection, new SqliteLog(path, syncLog));
            }
            catch
            {
                await connection.DisposeAsync();
                throw;
            }
        }

        /// <summary>Gives the connection back to the pool; a fault in doing so must not stop the writer.</summary>
        public static async Task CloseAsync(Writer? writer)
        {
            if (writer is null)
                return;
            var connection = writer.Connection;
            try
            {
                writer.Log.Dispose();
                // The last connection to close copies the log back and removes it, which is safe only on one
                // that syncs; one that cannot be set back is not given to anyone else.
                try
                {
                    await Sql.ExecuteAsync(connection, null, SqliteCheckpoints.PoolPragmas, CancellationToken.None);
                }
                catch (Exception)
                {
                    SqliteConnection.ClearPool(connection);
                }
                writer.statements.Dispose();
                await connection.DisposeAsync();
            }
            catch (Exception)
            {
                // The connection is lost either way; the next batch opens another.
            }
        }
    }

    abstract class QueuedWrite
    {
        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

        /// <summary>True, with the write answered as cancelled, when its caller no longer waits for it.</summary>
        public abstract bool FailIfCancelled();

        /// <summary>Answers the write's result; called once its commit is synced to disk.</summary>
        public abstract void Complete();

        /// <summary>Answers the error; does nothing for a write already answered.</summary>
        public abstract void Fail(Exception e);
    }

    sealed class QueuedWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : QueuedWrite
    {
        // Answers continue on the thread pool, not on the writer, which goes on to the next batch.
        readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;

        public Task<T> Task => answer.Task;

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction)
        {
            ct.ThrowIfCancellationRequested();
            result = await work(connection, transaction);
        }

        public override bool FailIfCancelled()
        {
            if (!ct.IsCancellationRequested)
                return false;
            answer.TrySetCanceled(ct);
            return true;
        }

        public override void Complete() => answer.TrySetResult(result!);

        public override void Fail(Exception e)
        {
            if (e is OperationCanceledException && ct.IsCancellationRequested) answer.TrySetCanceled(ct);
            else answer.TrySetException(e);
        }
    }
}
