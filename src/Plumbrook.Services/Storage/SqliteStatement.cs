using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Plumbrook.Services.Storage;

/// <summary>
/// One SQLite statement prepared once and run again and again on the writer's connection, its values bound by
/// position. A command binds each value by looking its name up in each of its statements on every run, which for
/// the payout, the busiest write, cost the writer more than a tenth of its time. Errors throw as a command's do.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    const int PreparePersistent = 1; // SQLITE_PREPARE_PERSISTENT: kept for many runs

    readonly SqliteConnection connection;
    readonly sqlite3_stmt statement;

    SqliteStatement(SqliteConnection connection, sqlite3_stmt statement)
    {
        this.connection = connection;
        this.statement = statement;
    }

    public static SqliteStatement Prepare(SqliteConnection connection, string sql)
    {
        int rc = raw.sqlite3_prepare_v3(connection.Handle, sql, PreparePersistent, out var statement);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        return new SqliteStatement(connection, statement);
    }

    /// <summary>Binds the values, from the first placeholder on; null binds NULL.</summary>
    public SqliteStatement Bind(params ReadOnlySpan<object?> values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            int rc = values[i] switch
            {
                null => raw.sqlite3_bind_null(statement, i + 1),
                string text => raw.sqlite3_bind_text(statement, i + 1, text),
                long number => raw.sqlite3_bind_int64(statement, i + 1, number),
                int number => raw.sqlite3_bind_int64(statement, i + 1, number),
                var other => throw new ArgumentException($"No binding for a {other.GetType().Name}", nameof(values)),
            };
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
        return this;
    }

    /// <summary>Runs the statement to its end; the first column of its first row, or null when it gave none.</summary>
    public long? RunForNumber()
    {
        try
        {
            long? first = null;
            int rc;
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
                first ??= raw.sqlite3_column_int64(statement, 0);
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            return first;
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    public void Dispose() => statement.Dispose();
}
