/*
 * Supplies the SQLite side of the vendor store: a connection string built once, pooled
 * connections, and a write path that runs a callback in a transaction while holding a semaphore.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Vendor.Storage;

/// <summary>
/// The vendor's tables in the wallet's SQLite file. Writers take the write lock when their transaction begins
/// (BEGIN IMMEDIATE), so a read-then-write cannot be overtaken; inside this process they queue on a semaphore.
/// </summary>
internal sealed class SqliteVendorStore : SqlVendorStore
{
    readonly string connectionString;
    readonly SemaphoreSlim writeLock = new(1, 1);

    public SqliteVendorStore(string path)
    {
        // SQLite creates a missing file but not its folder. GetFullPath gives a bare file name a
        // parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    protected override string SchemaSql => Schema("INTEGER PRIMARY KEY AUTOINCREMENT");

    protected override string ForUpdate => "";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        // Waits outside the try, so a cancelled wait does not release a slot it never took.
        await writeLock.WaitAsync(ct);
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(ct);
            await using var transaction = connection.BeginTransaction(deferred: false);
            // If the callback throws, the commit is skipped, disposing the transaction rolls it
            // back, and the semaphore is still released.
            T result = await work(connection, transaction);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            writeLock.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        writeLock.Dispose();
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
