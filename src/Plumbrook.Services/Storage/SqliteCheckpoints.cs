using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a connection of its own. SQLite would otherwise do it
/// inside the commit that fills the log, and every write queued behind that commit would wait for the copy and its
/// sync to disk.
/// </summary>
internal sealed class SqliteCheckpoints(string path, Func<CancellationToken, Task<SqliteConnection>> open) : IDisposable
{
    const int CommitsPerCheckpoint = 64;
    // A log this long means checkpoints beside a busy writer never caught up; the writer then copies once itself,
    // which lets the next transaction start the log afresh.
    const long FramesTheWriterCatchesUp = 16_384;
    const long PageBytes = 4096;

    /// <summary>
    /// Turns off SQLite's own checkpoints on the writer's connection. A log that grew to twice the catch-up (a reader
    /// kept the writer from starting it afresh) is cut back to that once it does start afresh. Cutting back a log
    /// of about the catch-up's length would make it grow its file again in every round, and then every commit's
    /// sync would also have to record the file's new size.
    /// </summary>
    public static readonly string WriterPragmas =
        $"PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {2 * FramesTheWriterCatchesUp * PageBytes}";
    const string Passive = "PRAGMA wal_checkpoint(PASSIVE)";

    readonly object fileLock = new();
    FileStream? file;
    bool disposed;
    int commits, running;
    volatile bool writerCatchesUp;

    /// <summary>Called by the writer after each commit, on its connection.</summary>
    public async Task CommittedAsync(SqliteConnection writer)
    {
        if (writerCatchesUp)
        {
            writerCatchesUp = false;
            try
            {
                await Sql.ExecuteAsync(writer, null, Passive, CancellationToken.None);
            }
            catch (SqliteException)
            {
                // As below: the log stays as it was and a later checkpoint copies it.
            }
        }
        if (++commits < CommitsPerCheckpoint || Interlocked.CompareExchange(ref running, 1, 0) != 0)
            return;
        commits = 0;
        _ = Task.Run(CheckpointAsync, CancellationToken.None);
    }

    async Task CheckpointAsync()
    {
        try
        {
            await using var connection = await open(CancellationToken.None);
            if (await CopyAsync(connection) <= FramesTheWriterCatchesUp)
                return;
            try
            {
                // The writer's catch-up syncs every page copied since the last sync while the whole queue waits for
                // it; syncing here first, then copying what came meanwhile and syncing again, leaves it the pages of
                // its last few commits.
                SyncCopiedPages();
                await CopyAsync(connection);
                SyncCopiedPages();
            }
            finally
            {
                writerCatchesUp = true;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // A checkpoint that could not run leaves the log as it was; the next one copies it.
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    /// <summary>Copies what it can of the log without waiting for the writer; answers the frames in the log.</summary>
    static async Task<long> CopyAsync(SqliteConnection connection)
    {
        await using var command = Sql.Command(connection, null, Passive);
        await using var reader = await command.ExecuteReaderAsync();
        // The columns: whether it was blocked, the frames in the log, the frames copied so far.
        return await reader.ReadAsync() ? reader.GetInt64(1) : 0;
    }

    /// <summary>
    /// Syncs the pages checkpoints copied into the database file. SQLite does so itself only in a checkpoint that
    /// reaches the end of the log, which beside a busy writer is the writer's own catch-up.
    /// </summary>
    void SyncCopiedPages()
    {
        lock (fileLock)
        {
            if (disposed)
                return;
            // Kept open while the database is: on Unix, closing any descriptor of the file drops every lock this
            // process holds on it, SQLite's too.
            file ??= new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            FileWriteOut.InSteps(file);
            file.Flush(flushToDisk: true);
        }
    }

    /// <summary>Called once the database's connections are closed.</summary>
    public void Dispose()
    {
        lock (fileLock)
        {
            disposed = true;
            file?.Dispose();
        }
    }
}
