using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Http;

/// <summary>
/// Whether the database can serve, told by a small write rather than by whichever request happened to finish: a
/// database that answers reads but cannot take writes (a full disk, a read-only file or server) is as good as down
/// for payouts. A problem is logged once when it begins and once when a probe finds it gone, whatever the requests
/// in between do; while it lasts, the database is probed every second.
/// </summary>
internal sealed class DatabaseHealth(SqlDatabase database, ILogger logger, CancellationToken stopping)
{
    static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);
    static readonly TimeSpan ProbeTimeLimit = TimeSpan.FromSeconds(5);

    readonly object sync = new();
    DatabaseProblem? problem;
    Task<DatabaseProblem?>? probe;
    long probeStarted;
    bool recovering;

    /// <summary>The problem <paramref name="e"/> shows, or null when it is none of the database's.</summary>
    public static DatabaseProblem? ProblemOf(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 13 } => DatabaseProblem.DiskFull,
        SqliteException { SqliteErrorCode: 8 } => DatabaseProblem.ReadOnly,
        PostgresException { SqlState: "53100" } => DatabaseProblem.DiskFull,
        PostgresException { SqlState: "25006" } => DatabaseProblem.ReadOnly,
        PostgresException pg when pg.SqlState.StartsWith("08") || pg.SqlState.StartsWith("53") || pg.SqlState.StartsWith("57P")
            => DatabaseProblem.Unreachable,
        PostgresException => null,
        NpgsqlException npgsql when npgsql.IsTransient || npgsql.InnerException is SocketException or IOException or TimeoutException
            => DatabaseProblem.Unreachable,
        SqliteException { SqliteErrorCode: 5 or 6 or 10 or 14 } => DatabaseProblem.Unreachable, // busy, locked, I/O, cannot open
        _ => null,
    };

    /// <summary>A request met <paramref name="found"/>: told at once, then probed for until it is gone.</summary>
    public void Failed(DatabaseProblem found, Exception e)
    {
        Change(found, e.Message);
        KeepProbing();
    }

    /// <summary>The database's problem now, probing it at most once a second however often health is asked.</summary>
    public Task<DatabaseProblem?> CheckAsync()
    {
        lock (sync)
        {
            if (probe == null || probe.IsCompleted && Environment.TickCount64 - probeStarted >= ProbeInterval.TotalMilliseconds)
            {
                probeStarted = Environment.TickCount64;
                probe = ProbeAsync();
            }
            return probe;
        }
    }

    async Task<DatabaseProblem?> ProbeAsync()
    {
        await Task.Yield(); // the caller holds the lock
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        limit.CancelAfter(ProbeTimeLimit);
        DatabaseProblem? found = null;
        string detail = "";
        try
        {
            await database.WriteAsync(async (connection, transaction) =>
            {
                await Sql.ExecuteAsync(connection, transaction,
                    "INSERT INTO meta (key, value) VALUES ('health_probe', @at) " +
                    "ON CONFLICT (key) DO UPDATE SET value = excluded.value", limit.Token,
                    ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString()));
                return true;
            }, limit.Token);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            return problem;
        }
        catch (OperationCanceledException)
        {
            (found, detail) = (DatabaseProblem.Unreachable, $"no answer within {ProbeTimeLimit.TotalSeconds:0} s");
        }
        catch (Exception e) when (ProblemOf(e) is { } shown)
        {
            (found, detail) = (shown, e.Message);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
        {
            (found, detail) = (DatabaseProblem.Unreachable, e.Message);
        }
        Change(found, detail);
        return found;
    }

    void Change(DatabaseProblem? found, string detail)
    {
        DatabaseProblem? was;
        lock (sync)
        {
            if (ReferenceEquals(problem, found)) return;
            was = problem;
            problem = found;
        }
        if (found != null) logger.LogError("{Problem}: {Error}", found.Began, detail);
        else logger.LogWarning("{Ended}", was!.Ended);
    }

    void KeepProbing()
    {
        lock (sync)
        {
            if (recovering) return;
            recovering = true;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    await Task.Delay(ProbeInterval, stopping);
                    if (await CheckAsync() == null) break;
                }
            }
            catch (OperationCanceledException) { } // the services are stopping
            catch (ObjectDisposedException) { }
            finally
            {
                lock (sync) recovering = false;
            }
        });
    }
}
