using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// One SQLite file in WAL mode. Writers take the write lock when their transaction begins (BEGIN IMMEDIATE), so a
/// read-then-write can never be overtaken; inside this process they also queue on a semaphore instead of spinning
/// on the busy lock.
/// </summary>
internal sealed class SqliteDatabase : SqlDatabase
{
    readonly string connectionString;
    // Never disposed: a request still writing while the services shut down must be able to release it.
    readonly SemaphoreSlim writeLock = new(1, 1);

    SqliteDatabase(string connectionString)
    {
        this.connectionString = connectionString;
    }

    public static async Task<SqliteDatabase> OpenAsync(string path, CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var database = new SqliteDatabase(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString());
        await using (var connection = await database.OpenAsync(ct))
            await Sql.ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", ct);
        return database;
    }

    public override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    public override string ForUpdate => "";

    public override string SchemaLock => "";

    public override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await writeLock.WaitAsync(ct);
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(ct);
            await using var transaction = connection.BeginTransaction(deferred: false);
            T result = await work(connection, transaction);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            writeLock.Release();
        }
    }

    /// <summary>Closes this file's pooled connections, so the file is free once the services stop; other files' pools stay.</summary>
    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
