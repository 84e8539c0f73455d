using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// The one writer of a SQLite file, on a thread of its own, with a second thread that syncs its log. Writes queued
/// together run in one transaction, which commits without a sync of its own; the sync thread syncs the log once for
/// every batch committed before the sync began and answers their writes only after it. So the writer commits the
/// next batches while a sync runs, the next sync covers them all, and no answer leaves before its write is durable.
/// A write that throws fails alone: its batch is undone and run again with each write in a savepoint of its own, so
/// the others keep their answers.
/// </summary>
internal sealed class SqliteWriteQueue : IDisposable
{
    // Bounds the wait of the last write in a batch behind the ones before it.
    const int MaxBatch = 256;
    // How long the writer keeps its connection while no write comes, so that steady writes do not open it anew
    // (and prepare their statements again) every time the queue runs empty.
    static readonly TimeSpan KeptIdle = TimeSpan.FromSeconds(1);

    readonly string path;
    readonly Func<CancellationToken, Task<SqliteConnection>> open;
    readonly Action<FileStream> syncLog;
    readonly ConcurrentQueue<QueuedWrite> queue = new();
    readonly SqliteCheckpoints checkpoints;
    // Set while the writer waits for a write; whoever clears it wakes the writer.
    readonly ManualResetEventSlim wake = new(false);
    readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int sleeping;
    volatile bool disposed, stopped;

    // Guards what the writer hands the sync thread: the writes committed and not yet synced, and the log they are in.
    readonly object syncs = new();
    List<QueuedWrite> unsynced = [];
    SqliteLog? unsyncedLog;
    bool syncing, syncsEnd;

    // Set by a failed sync: what the log held may not be on disk, nor anything written after it, so no later write
    // can be answered as durable until the services start again and SQLite recovers the log.
    volatile Exception? lostLog;

    public SqliteWriteQueue(string path, Func<CancellationToken, Task<SqliteConnection>> open, Action<FileStream> syncLog)
    {
        (this.path, this.open, this.syncLog) = (path, open, syncLog);
        checkpoints = new SqliteCheckpoints(path, open);
        // Threads of their own: on the thread pool, the writer and each sync waited behind every request queued
        // there, and the whole queue waited with them.
        new Thread(Run) { IsBackground = true, Name = "SQLite writer" }.Start();
        new Thread(SyncUntilEnd) { IsBackground = true, Name = "SQLite log sync" }.Start();
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (lostLog is { } lost)
            return Task.FromException<T>(LogLost(lost));
        if (stopped)
            return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteDatabase)));
        var write = new QueuedWrite<T>(work, ct);
        queue.Enqueue(write);
        if (stopped)
            FailQueued();
        else if (Volatile.Read(ref sleeping) == 1)
            Wake();
        return write.Task;
    }

    /// <summary>Completes once the writer has ended, after <see cref="Dispose"/>, with its connection given back.</summary>
    public Task Ended => ended.Task;

    /// <summary>The writer finishes what is queued, gives its connection back and ends (<see cref="Ended"/>).</summary>
    public void Dispose()
    {
        disposed = true;
        Interlocked.MemoryBarrier();
        Wake();
    }

    void Wake()
    {
        if (Interlocked.Exchange(ref sleeping, 0) == 1)
            wake.Set();
    }

    /// <summary>
    /// Answers writes queued after the writer ended. Each write is taken from the queue once, by the writer or
    /// by this, so none is both committed and answered as failed.
    /// </summary>
    void FailQueued()
    {
        while (queue.TryDequeue(out var write))
            write.Fail(new ObjectDisposedException(nameof(SqliteDatabase)));
    }

    void Run()
    {
        try
        {
            CommitUntilEnd();
        }
        finally
        {
            lock (syncs)
            {
                syncsEnd = true;
                Monitor.PulseAll(syncs);
            }
            checkpoints.Dispose();
            ended.SetResult();
        }
    }

    /// <summary>
    /// Commits batches as they come, on one connection that keeps its statements prepared from one batch to the
    /// next; once no write has come for a while and every commit is synced, the connection goes back to the pool
    /// until the next write.
    /// </summary>
    void CommitUntilEnd()
    {
        Writer? writer = null;
        while (true)
        {
            if (!queue.TryDequeue(out var first))
            {
                if (disposed)
                {
                    if (stopped)
                    {
                        CloseSynced(writer);
                        return;
                    }
                    // Looked at once more: a write queued before this is still taken, one queued after it is failed.
                    stopped = true;
                    Interlocked.MemoryBarrier();
                    continue;
                }
                if (!WaitForWrite(writer is null ? Timeout.InfiniteTimeSpan : KeptIdle))
                {
                    CloseSynced(writer);
                    writer = null;
                }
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
                writer ??= Writer.Open(path, open, syncLog);
                HandToSync(writer.Log, Commit(writer.Connection, batch));
            }
            catch (Exception e)
            {
                // Writes already answered keep their answers, and those committed before wait for their sync.
                // A batch that failed as a whole may have left its connection in any state, so the next one
                // starts on a fresh connection.
                FailAll(batch, e);
                CloseSynced(writer);
                writer = null;
                continue;
            }
            if (checkpoints.Committed())
            {
                WaitUntilSynced();
                CatchUp(writer.Connection);
            }
        }
    }

    /// <summary>
    /// Sleeps until a write is queued, the database is disposed, or the time runs out (false). Looks again once it
    /// is marked asleep, so a write queued in between is not left waiting.
    /// </summary>
    bool WaitForWrite(TimeSpan timeout)
    {
        wake.Reset();
        Interlocked.Exchange(ref sleeping, 1);
        bool woken = !queue.IsEmpty || disposed || wake.Wait(timeout);
        Volatile.Write(ref sleeping, 0);
        return woken;
    }

    /// <summary>Gives the connection back once every write committed on it is synced and answered.</summary>
    void CloseSynced(Writer? writer)
    {
        if (writer is null)
            return;
        WaitUntilSynced();
        Writer.Close(writer);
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

    void HandToSync(SqliteLog log, List<QueuedWrite> committed)
    {
        lock (syncs)
        {
            unsynced.AddRange(committed);
            unsyncedLog = log;
            Monitor.PulseAll(syncs);
        }
    }

    void WaitUntilSynced()
    {
        lock (syncs)
        {
            while (unsynced.Count > 0 || syncing)
                Monitor.Wait(syncs);
        }
    }

    /// <summary>
    /// The sync thread: as soon as one sync ends, the next begins, for every write committed by then. Each sync
    /// begins after the commits it answers, and one runs at a time.
    /// </summary>
    void SyncUntilEnd()
    {
        while (true)
        {
            List<QueuedWrite> committed;
            SqliteLog log;
            lock (syncs)
            {
                syncing = false;
                Monitor.PulseAll(syncs);
                while (unsynced.Count == 0 && !syncsEnd)
                    Monitor.Wait(syncs);
                if (unsynced.Count == 0)
                    return;
                (committed, unsynced, log) = (unsynced, [], unsyncedLog!);
                syncing = true;
            }
            SyncThenAnswer(log, committed);
        }
    }

    void SyncThenAnswer(SqliteLog log, List<QueuedWrite> committed)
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
    }

    static IOException LogLost(Exception cause) =>
        new("The database's files could not be synced to disk; writes stop until the services start again.", cause);

    /// <summary>
    /// Run once the log holds no commit that is not synced. A failed sync of the pages it copied stops every later
    /// write, as a failed sync of the log does: the next transaction would write the log over while they may not
    /// be on disk.
    /// </summary>
    void CatchUp(SqliteConnection connection)
    {
        if (lostLog is not null)
            return;
        try
        {
            checkpoints.CatchUp(connection);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lostLog ??= e;
        }
    }

    /// <summary>Commits the batch; gives back the writes that did not fail, to answer once the log is synced.</summary>
    static List<QueuedWrite> Commit(SqliteConnection connection, List<QueuedWrite> batch) =>
        TryCommitTogether(connection, batch) ? batch : CommitInSavepoints(connection, batch);

    /// <summary>
    /// The usual path: every write straight in the transaction, with no statements around it. False, with the
    /// transaction undone, when a write threw.
    /// </summary>
    static bool TryCommitTogether(SqliteConnection connection, List<QueuedWrite> batch)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        foreach (var write in batch)
        {
            try
            {
                write.Run(connection, transaction);
            }
            catch (Exception)
            {
                return false; // disposing the transaction undoes the batch
            }
            // A write that ended the transaction would leave the ones after it to commit one by one, unsynced.
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0)
                throw new InvalidOperationException("A queued write ended the batch's transaction.");
        }
        transaction.Commit();
        return true;
    }

    static List<QueuedWrite> CommitInSavepoints(SqliteConnection connection, List<QueuedWrite> batch)
    {
        var done = new List<QueuedWrite>(batch.Count);
        using (var transaction = connection.BeginTransaction(deferred: false))
        {
            foreach (var write in batch)
            {
                if (RunInSavepoint(write, connection, transaction))
                    done.Add(write);
            }
            transaction.Commit();
        }
        return done;
    }

    /// <summary>False when the write threw: it is then undone and answered with its error.</summary>
    static bool RunInSavepoint(QueuedWrite write, SqliteConnection connection, SqliteTransaction transaction)
    {
        Execute(connection, transaction, "SAVEPOINT queued_write");
        try
        {
            write.Run(connection, transaction);
        }
        catch (Exception e)
        {
            // Undoing the savepoint fails only when SQLite already ended the whole transaction; the batch then
            // fails as a whole, as none of its writes is on disk.
            Execute(connection, transaction, "ROLLBACK TO queued_write");
            Execute(connection, transaction, "RELEASE queued_write");
            write.Fail(e);
            return false;
        }
        Execute(connection, transaction, "RELEASE queued_write");
        return true;
    }

    static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    static void FailAll(List<QueuedWrite> batch, Exception e)
    {
        foreach (var write in batch)
            write.Fail(e);
    }

    /// <summary>The writer's connection, the statements it keeps prepared while it has it, and its log.</summary>
    sealed class Writer(SqliteConnection connection, SqliteLog log)
    {
        readonly StatementCache statements = StatementCache.Attach(connection);

        public SqliteConnection Connection => connection;

        public SqliteLog Log => log;

        public static Writer Open(string path, Func<CancellationToken, Task<SqliteConnection>> open, Action<FileStream> syncLog)
        {
            var connection = open(CancellationToken.None).GetAwaiter().GetResult();
            try
            {
                // A commit only writes the log; the writer's own sync makes it durable before any answer. The
                // checkpoints on their own connection still sync the log before they copy it and the database
                // file after.
                Execute(connection, null, SqliteCheckpoints.WriterPragmas);
                SqliteCheckpoints.GrowInSteps(connection);
                return new Writer(connection, new SqliteLog(path, syncLog));
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        /// <summary>Gives the connection back to the pool; a fault in doing so must not stop the writer.</summary>
        public static void Close(Writer writer)
        {
            var connection = writer.Connection;
            try
            {
                writer.Log.Dispose();
                // The last connection to close copies the log back and removes it, which is safe only on one
                // that syncs; one that cannot be set back is not given to anyone else.
                try
                {
                    Execute(connection, null, SqliteCheckpoints.PoolPragmas);
                }
                catch (Exception)
                {
                    SqliteConnection.ClearPool(connection);
                }
                writer.statements.Dispose();
                connection.Dispose();
            }
            catch (Exception)
            {
                // The connection is lost either way; the next batch opens another.
            }
        }
    }

    abstract class QueuedWrite
    {
        /// <summary>Runs the write on the writer's thread; a write that waits for something holds the writer meanwhile.</summary>
        public abstract void Run(DbConnection connection, DbTransaction transaction);

        /// <summary>True, with the write answered as cancelled, when its caller no longer waits for it.</summary>
        public abstract bool FailIfCancelled();

        /// <summary>Answers the write's result; called once its commit is synced to disk.</summary>
        public abstract void Complete();

        /// <summary>Answers the error; does nothing for a write already answered.</summary>
        public abstract void Fail(Exception e);
    }

    sealed class QueuedWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : QueuedWrite
    {
        // Answers continue on the thread pool, not on the sync thread, which goes on to the next sync.
        readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;

        public Task<T> Task => answer.Task;

        public override void Run(DbConnection connection, DbTransaction transaction)
        {
            ct.ThrowIfCancellationRequested();
            result = work(connection, transaction).GetAwaiter().GetResult();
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
