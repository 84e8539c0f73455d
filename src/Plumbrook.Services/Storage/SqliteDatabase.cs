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
    // How long disposing waits for the writer to end, should a queued write never end.
    static readonly TimeSpan WriterEndBound = TimeSpan.FromSeconds(10);

    readonly string connectionString;
    readonly SqliteWriteQueue writer;

    SqliteDatabase(string path, string connectionString, Action<FileStream> syncLog)
    {
        this.connectionString = connectionString;
        writer = new SqliteWriteQueue(path, async ct => (SqliteConnection)await OpenAsync(ct), syncLog);
    }

    public static Task<SqliteDatabase> OpenAsync(string path, CancellationToken ct) => OpenAsync(path, SqliteLog.DataSync, ct);

    /// <summary>With the writer's sync of its log given, so a test can hold it or make it fail.</summary>
    internal static async Task<SqliteDatabase> OpenAsync(string path, Action<FileStream> syncLog, CancellationToken ct)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        CreateOwnerOnly(path);
        var database = new SqliteDatabase(path, new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString(), syncLog);
        await using (var connection = await database.OpenAsync(ct))
            await Sql.ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", ct);
        return database;
    }

    /// <summary>
    /// The books hold every player's e-mail and balance: a new file is readable by its owner only, and SQLite gives
    /// its journal files the same mode.
    /// </summary>
    static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path)) return;
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(path)) { } // another instance made it first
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

    /// <summary>
    /// Lets the writer finish what is queued, then closes this file's pooled connections, so the file is free once the
    /// services stop; other files' pools stay. A write that never ends is not waited for past a bound.
    /// </summary>
    public override async ValueTask DisposeAsync()
    {
        writer.Dispose();
        await Task.WhenAny(writer.Ended, Task.Delay(WriterEndBound));
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
