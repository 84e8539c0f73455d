using System.Runtime.InteropServices;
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
    // The rounds of copying and syncing before the writer's catch-up end with one that copied this little, or
    // after so many, should the writer's pace keep them from growing shorter.
    const long FramesOfAShortRound = 512;
    const int MaxRounds = 6;
    // The file grows by this much at a time, so a sync of copied pages seldom has to record a new length as well.
    const int GrowthBytes = 4 << 20;

    /// <summary>
    /// The writer's connection neither checkpoints nor syncs by itself: its commits are made durable by its own sync
    /// of the log, and its catch-up by <see cref="CatchUp"/>, both without the file's times, whose recording
    /// makes every sync wait for the file system's journal. A log that grew to twice the catch-up (a reader kept the
    /// writer from starting it afresh) is cut back to that once it does start afresh. Cutting back a log of about
    /// the catch-up's length would make it grow its file again in every round, and then every commit's sync would
    /// also have to record the file's new size.
    /// </summary>
    public static readonly string WriterPragmas =
        $"PRAGMA synchronous = OFF; PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {2 * FramesTheWriterCatchesUp * PageBytes}";

    /// <summary>What every other connection of the pool syncs with; the writer's connection goes back with it.</summary>
    public const string PoolPragmas = "PRAGMA synchronous = FULL";

    const string Passive = "PRAGMA wal_checkpoint(PASSIVE)";

    readonly object fileLock = new();
    FileStream? file;
    bool disposed;
    int commits, running;
    volatile bool writerCatchesUp;

    /// <summary>
    /// Called by the writer after each commit; true when the writer should now catch up (<see cref="CatchUp"/>),
    /// once its commits so far are synced.
    /// </summary>
    public bool Committed()
    {
        // No checkpoint starts before the catch-up asked for: one that holds the log would make it copy nothing.
        if (writerCatchesUp)
        {
            writerCatchesUp = false;
            return true;
        }
        if (++commits >= CommitsPerCheckpoint && Interlocked.CompareExchange(ref running, 1, 0) == 0)
        {
            commits = 0;
            _ = Task.Run(CheckpointAsync, CancellationToken.None);
        }
        return false;
    }

    /// <summary>
    /// Copies the rest of the log on the writer's connection, between two of its transactions, so the next one
    /// starts the log afresh. Only after every commit in the log is synced: nothing is copied into the database
    /// that the log on disk does not hold. The pages copied are synced before the next transaction, whose first
    /// commit writes the log over from its start.
    /// </summary>
    public void CatchUp(SqliteConnection writer)
    {
        bool busy;
        try
        {
            (busy, _, _) = Copy(writer);
        }
        catch (SqliteException)
        {
            return; // as below: the log stays as it was and a later checkpoint copies it
        }
        // Busy means another checkpoint holds the log, and that one syncs what it copies itself.
        if (!busy)
            SyncCopiedPages(inSteps: false);
    }

    /// <summary>Lets the database file grow in steps on this connection's handle, where SQLite can.</summary>
    public static void GrowInSteps(SqliteConnection connection)
    {
        int bytes = GrowthBytes;
        try
        {
            sqlite3_file_control(connection.Handle!.DangerousGetHandle(), "main", ChunkSize, ref bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Grown page by page, every sync of copied pages also records the file's length: slower, as sound.
        }
    }

    async Task CheckpointAsync()
    {
        try
        {
            await using var connection = await open(CancellationToken.None);
            GrowInSteps(connection);
            long frames = Copy(connection).Frames;
            if (frames <= FramesTheWriterCatchesUp)
                return;
            try
            {
                // The writer's catch-up syncs every page copied since the last sync while the whole queue waits for
                // it. Syncing here first, then copying what came meanwhile and syncing that, in rounds that grow
                // shorter as they go, leaves it the pages of its last few commits.
                for (int round = 1; ; round++)
                {
                    SyncCopiedPages(inSteps: true);
                    long before = frames;
                    frames = Copy(connection).Frames;
                    if (frames - before <= FramesOfAShortRound || round == MaxRounds)
                        break;
                }
                SyncCopiedPages(inSteps: true);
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

    /// <summary>Copies what it can of the log without waiting for the writer.</summary>
    static (bool Busy, long Frames, long Copied) Copy(SqliteConnection connection)
    {
        using var command = Sql.Command(connection, null, Passive);
        using var reader = command.ExecuteReader();
        // The columns: whether it was blocked, the frames in the log, the frames copied so far.
        return reader.Read() ? (reader.GetInt64(0) != 0, reader.GetInt64(1), reader.GetInt64(2)) : (true, 0, 0);
    }

    /// <summary>
    /// Syncs the pages checkpoints copied into the database file. SQLite does so itself only in a checkpoint that
    /// reaches the end of the log on a connection that syncs, which beside a busy writer is the writer's own catch-up.
    /// </summary>
    void SyncCopiedPages(bool inSteps)
    {
        lock (fileLock)
        {
            if (disposed)
                return;
            // Kept open while the database is: on Unix, closing any descriptor of the file drops every lock this
            // process holds on it, SQLite's too.
            file ??= new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            if (inSteps)
                FileWriteOut.InSteps(file);
            SqliteLog.DataSync(file);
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

    const int ChunkSize = 6; // SQLITE_FCNTL_CHUNK_SIZE

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    static extern int sqlite3_file_control(IntPtr db, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int op, ref int arg);
}
