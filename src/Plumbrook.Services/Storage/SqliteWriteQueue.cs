using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// The one writer of a SQLite file. Writes queued while a commit is under way run together in the next
/// transaction, each inside a savepoint of its own, and share that commit's sync to disk. A write that throws is
/// rolled back to its savepoint and fails alone; the others see each other's changes in queue order and get their
/// answers only once the commit is on disk.
/// </summary>
internal sealed class SqliteWriteQueue(string path, Func<CancellationToken, Task<SqliteConnection>> open) : IDisposable
{
    // Bounds the wait of the last write in a batch behind the ones before it.
    const int MaxBatch = 256;

    readonly ConcurrentQueue<QueuedWrite> queue = new();
    readonly SqliteCheckpoints checkpoints = new(path, open);
    int draining;

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        var write = new QueuedWrite<T>(work, ct);
        queue.Enqueue(write);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            _ = Task.Run(DrainAsync, CancellationToken.None);
        return write.Task;
    }

    /// <summary>
    /// Commits batches until the queue is empty, all on one connection that keeps its statements prepared from one
    /// batch to the next; a write queued just as it stops starts the next drain.
    /// </summary>
    async Task DrainAsync()
    {
        var batch = new List<QueuedWrite>(MaxBatch);
        do
        {
            Writer? writer = null;
            while (queue.TryDequeue(out var first))
            {
                batch.Add(first);
                while (batch.Count < MaxBatch && queue.TryDequeue(out var next))
                    batch.Add(next);
                try
                {
                    writer ??= await Writer.OpenAsync(open);
                    await CommitAsync(writer.Connection, batch);
                }
                catch (Exception e)
                {
                    // Writes already answered keep their answers. A batch that failed as a whole may have left its
                    // connection in any state, so the next one starts on a fresh connection.
                    FailAll(batch, e);
                    await Writer.CloseAsync(writer);
                    writer = null;
                }
                batch.Clear();
            }
            await Writer.CloseAsync(writer);
            Volatile.Write(ref draining, 0);
        }
        while (!queue.IsEmpty && Interlocked.CompareExchange(ref draining, 1, 0) == 0);
    }

    async Task CommitAsync(SqliteConnection connection, List<QueuedWrite> batch)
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
        foreach (var write in done)
            write.Complete();
        await checkpoints.CommittedAsync(connection);
    }

    /// <summary>Called once the database's connections are closed.</summary>
    public void Dispose() => checkpoints.Dispose();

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

    /// <summary>The writer's connection and the statements it keeps prepared while it drains the queue.</summary>
    sealed class Writer(SqliteConnection connection)
    {
        readonly StatementCache statements = StatementCache.Attach(connection);

        public SqliteConnection Connection => connection;

        public static async Task<Writer> OpenAsync(Func<CancellationToken, Task<SqliteConnection>> open)
        {
            var connection = await open(CancellationToken.None);
            try
            {
                // An acknowledged write must survive a power loss, so every commit syncs its log to disk.
                await Sql.ExecuteAsync(connection, null, "PRAGMA synchronous = FULL; " + SqliteCheckpoints.WriterPragmas, CancellationToken.None);
                return new Writer(connection);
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
            try
            {
                writer.statements.Dispose();
                await writer.Connection.DisposeAsync();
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

        /// <summary>Answers the write's result; called once its transaction has committed.</summary>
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

        public override void Complete() => answer.TrySetResult(result!);

        public override void Fail(Exception e)
        {
            if (e is OperationCanceledException && ct.IsCancellationRequested) answer.TrySetCanceled(ct);
            else answer.TrySetException(e);
        }
    }
}
