using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Plumbrook.Services.Storage;

/// <summary>
/// Commands and SQLite statements kept prepared on one connection while it runs batches of writes, so the same
/// statement is compiled once instead of once per write. Disposing the cache disposes them.
/// </summary>
internal sealed class StatementCache : IDisposable
{
    static readonly ConditionalWeakTable<DbConnection, StatementCache> attached = new();

    readonly DbConnection connection;
    readonly Dictionary<string, DbCommand> commands = new(StringComparer.Ordinal);
    readonly Dictionary<string, SqliteStatement> statements = new(StringComparer.Ordinal);

    StatementCache(DbConnection connection)
    {
        this.connection = connection;
    }

    public static StatementCache Attach(DbConnection connection)
    {
        var cache = new StatementCache(connection);
        attached.AddOrUpdate(connection, cache);
        return cache;
    }

    /// <summary>The kept command for <paramref name="sql"/> on <paramref name="connection"/>; false when it keeps none.</summary>
    public static bool TryGet(DbConnection connection, string sql, out DbCommand command)
    {
        command = null!;
        if (!attached.TryGetValue(connection, out var cache))
            return false;
        if (!cache.commands.TryGetValue(sql, out command!))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            cache.commands.Add(sql, command);
        }
        return true;
    }

    /// <summary>The statement for <paramref name="sql"/> kept on the writer's connection, prepared at its first use.</summary>
    public static SqliteStatement Statement(SqliteConnection connection, string sql)
    {
        if (!attached.TryGetValue(connection, out var cache))
            throw new InvalidOperationException("Statements are kept only on the writer's connection.");
        if (!cache.statements.TryGetValue(sql, out var statement))
        {
            statement = SqliteStatement.Prepare(connection, sql);
            cache.statements.Add(sql, statement);
        }
        return statement;
    }

    public void Dispose()
    {
        attached.Remove(connection);
        foreach (var command in commands.Values)
            command.Dispose();
        commands.Clear();
        foreach (var statement in statements.Values)
            statement.Dispose();
        statements.Clear();
    }
}
