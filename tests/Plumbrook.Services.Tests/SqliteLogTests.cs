using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Tests;

/// <summary>The write-ahead log of a SQLite file stays bounded while writes keep coming.</summary>
public sealed class SqliteLogTests : IDisposable
{
    // The length at which the writer copies the log back itself: 16,384 pages of 4 KiB.
    const long CatchUpBytes = 64L << 20;

    readonly string file = Path.Combine(Path.GetTempPath(), "plumbrook-log-" + Guid.NewGuid().ToString("N"), "ledger.db");

    [Fact]
    public async Task WritersThatNeverLetTheQueueEmptyStillHaveTheLogStartedAfresh()
    {
        await using var database = await SqliteDatabase.OpenAsync(file, default);
        await database.WriteAsync(async (connection, transaction) =>
        {
            await Sql.ExecuteAsync(connection, transaction, "CREATE TABLE filler (id INTEGER PRIMARY KEY, data BLOB NOT NULL)", default);
            return 0;
        }, default);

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
                await database.WriteAsync(async (connection, transaction) =>
                {
                    await Sql.ExecuteAsync(connection, transaction, "INSERT INTO filler (data) VALUES (@data)", default, ("@data", row));
                    return 0;
                }, default);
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

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
