using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Plumbrook.Services.Http;

/// <summary>
/// Tells a database that cannot be reached from a fault of ours, and logs an outage once when it begins and once
/// when requests are answered again, instead of a stack trace for every request in between.
/// </summary>
internal sealed class DatabaseOutage(ILogger logger)
{
    int down;

    /// <summary>Whether the error means the database is unreachable, overloaded or shutting down.</summary>
    public static bool Is(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState.StartsWith("08") || pg.SqlState.StartsWith("53") || pg.SqlState.StartsWith("57P"),
        NpgsqlException npgsql => npgsql.IsTransient || npgsql.InnerException is SocketException or IOException or TimeoutException,
        SqliteException sqlite => sqlite.SqliteErrorCode is 5 or 6 or 10 or 13 or 14, // busy, locked, I/O, full, cannot open
        _ => false,
    };

    public void Failed(Exception e)
    {
        if (Interlocked.Exchange(ref down, 1) == 0)
            logger.LogError("database unreachable, answering 503 until it is back: {Error}", e.Message);
    }

    public void Answered()
    {
        if (Volatile.Read(ref down) == 1 && Interlocked.Exchange(ref down, 0) == 1)
            logger.LogWarning("database reachable again");
    }
}
