using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Plumbrook.Services.Storage;

/// <summary>
/// Commands kept prepared on one connection while it runs a batch of writes, so the same statement is compiled
/// once per batch instead of once per write. Disposing the cache disposes its commands.
/// </summary>
internal sealed class StatementCache : IDisposable
{
    static readonly ConditionalWeakTable<DbConnection, StatementCache> attached = new();

    readonly DbConnection connection;
    readonly Dictionary<string, DbCommand> commands = new(StringComparer.Ordinal);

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

    public void Dispose()
    {
        attached.Remove(connection);
        foreach (var command in commands.Values)
            command.Dispose();
        commands.Clear();
    }
}
