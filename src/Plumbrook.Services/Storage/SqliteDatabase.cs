using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// One SQLite file in WAL mode. Writes of this process queue to one writer that commits them in batches; its
/// transactions take the write lock when they begin (BEGIN IMMEDIATE), so a read-then-write can never be overtaken,
/// not even by another process sharing the file.
/// </summary>
internal sealed class SqliteDatabase : SqlDatabase
{
    readonly string connectionString;
    readonly SqliteWriteQueue writer;

    SqliteDatabase(string connectionString)
    {
        this.connectionString = connectionString;
        writer = new SqliteWriteQueue(async ct => (SqliteConnection)await OpenAsync(ct));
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

    public override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) =>
        writer.WriteAsync(work, ct);

    /// <summary>Closes this file's pooled connections, so the file is free once the services stop; other files' pools stay.</summary>
    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
