using System.Data.Common;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Tests;

/// <summary>The write-ahead log of a SQLite file stays bounded while writes keep coming, and is copied back safely.</summary>
public sealed class SqliteLogTests : IDisposable
{
    // The length at which the writer copies the log back itself: 16,384 pages of 4 KiB.
    const long CatchUpBytes = 64L << 20;
    const long GrowthBytes = 4L << 20;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly string file = Path.Combine(Path.GetTempPath(), "plumbrook-log-" + Guid.NewGuid().ToString("N"), "ledger.db");

    [Fact]
    public async Task WritersThatNeverLetTheQueueEmptyStillHaveTheLogStartedAfresh()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, default);
        await CreateFillerAsync(database);

        // Each writer queues its next row as soon as the last one is answered, so a batch is always waiting and no
        // checkpoint beside the writer ever reaches the end of the log. Twice the catch-up length goes through it.
        var row = new byte[3000];
        long queued = 0, longestLog = 0, lastLog = 0;
        bool cutBack = false;
        var seen = new object();
        async Task WriteUntilDoneAsync()
        {
            while (Interlocked.Add(ref queued, row.Length) < 2 * CatchUpBytes)
            {
                await InsertAsync(database, row);
                lock (seen)
                {
                    long log = new FileInfo(file + "-wal").Length;
                    cutBack |= log < lastLog;
                    lastLog = log;
                    longestLog = Math.Max(longestLog, log);
                }
            }
        }
        await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(WriteUntilDoneAsync)));

        // Without the catch-up the log would hold every row written, well past the bound.
        Assert.InRange(longestLog, 1, CatchUpBytes * 3 / 2);
        // Started afresh, the log is written over from its start; cut back each round, it would grow its file again
        // in the next, and every sync in that round would also have to record the file's new length.
        Assert.False(cutBack, "the log's file was cut back when it started afresh");
    }

    [Fact]
    public async Task TheDatabaseFileGrowsInStepsSoSyncsOfCopiedPagesSeldomRecordANewLength()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, default);
        await CreateFillerAsync(database);
        // One write at a time, so enough commits for the checkpoints beside the writer to start copying the log.
        for (int i = 0; i < 200; i++)
            await InsertAsync(database, new byte[3000]);

        await WaitUntilAsync(() => Task.FromResult(new FileInfo(file).Length >= GrowthBytes));
        Assert.Equal(0, new FileInfo(file).Length % GrowthBytes);
    }

    [Fact]
    public async Task TheWritersConnectionGoesBackToThePoolSyncingAsEveryOtherDoes()
    {
        // Whichever connection closes last copies the log back and removes it. On one that does not sync, a power
        // cut just after would lose every write the log held.
        await using var database = await SqliteDatabase.OpenAsync(file, default);
        await CreateFillerAsync(database);
        await InsertAsync(database, new byte[10]);

        // Once the queue is empty the writer gives its connection back; it is the one that keeps no checkpoints.
        long? synchronous = null;
        await WaitUntilAsync(async () =>
        {
            var taken = new List<DbConnection>();
            try
            {
                for (int i = 0; i < 8 && synchronous is null; i++)
                {
                    var connection = await database.OpenAsync(default);
                    taken.Add(connection);
                    if ((long)(await Sql.ScalarAsync(connection, null, "PRAGMA wal_autocheckpoint", default))! == 0)
                        synchronous = (long)(await Sql.ScalarAsync(connection, null, "PRAGMA synchronous", default))!;
                }
            }
            finally
            {
                foreach (var connection in taken)
                    await connection.DisposeAsync();
            }
            return synchronous is not null;
        });
        Assert.Equal(2, synchronous); // FULL, as a connection opened anew
    }

    static Task CreateFillerAsync(SqliteDatabase database) => database.WriteAsync(async (connection, transaction) =>
    {
        await Sql.ExecuteAsync(connection, transaction, "CREATE TABLE filler (id INTEGER PRIMARY KEY, data BLOB NOT NULL)", default);
        return 0;
    }, default);

    static Task InsertAsync(SqliteDatabase database, byte[] row) => database.WriteAsync(async (connection, transaction) =>
    {
        await Sql.ExecuteAsync(connection, transaction, "INSERT INTO filler (data) VALUES (@data)", default, ("@data", row));
        return 0;
    }, default);

    static async Task WaitUntilAsync(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition never held");
            await Task.Delay(10);
        }
    }

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
