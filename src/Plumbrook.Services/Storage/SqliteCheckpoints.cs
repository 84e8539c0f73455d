using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a connection of its own. SQLite would otherwise do it
/// inside the commit that fills the log, and every write queued behind that commit would wait for the copy and its
/// sync to disk.
/// </summary>
internal sealed class SqliteCheckpoints(Func<CancellationToken, Task<SqliteConnection>> open)
{
    /// <summary>Turns off SQLite's own checkpoints on the writer's connection.</summary>
    public const string WriterPragma = "PRAGMA wal_autocheckpoint = 0";

    const int CommitsPerCheckpoint = 64;
    // A log this long means checkpoints beside a busy writer never caught up; the writer then copies once itself,
    // which lets the next transaction start the log afresh.
    const long FramesTheWriterCatchesUp = 16_384;
    const string Passive = "PRAGMA wal_checkpoint(PASSIVE)";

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
            await using var command = Sql.Command(connection, null, Passive);
            await using var reader = await command.ExecuteReaderAsync();
            // The columns: whether it was blocked, the frames in the log, the frames copied so far.
            if (await reader.ReadAsync() && reader.GetInt64(1) > FramesTheWriterCatchesUp)
                writerCatchesUp = true;
        }
        catch (SqliteException)
        {
            // A checkpoint that could not run leaves the log as it was; the next one copies it.
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }
}
