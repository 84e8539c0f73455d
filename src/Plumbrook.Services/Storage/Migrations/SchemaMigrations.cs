using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// Brings a database's schema up to the version this build knows, one step per write transaction, and refuses a
/// database that a newer build has already taken further. The steps applied are listed in the database itself;
/// a database from before the list existed starts at version 0 and the first step finds its tables already there.
/// On PostgreSQL every transaction here first takes the schema lock, so instances starting together take turns
/// and each step runs once.
/// </summary>
internal static class SchemaMigrations
{
    /// <summary>Every step, oldest first; a new one goes at the end, with the next version.</summary>
    public static readonly IReadOnlyList<Migration> All = [new Initial(), new EntriesByTime(), new PlayTotals(), new PlayClaims(),
        new OperatorDecisions(), new ConsoleTables(), new PayoutsByAddressInAnyCase(), new ConsoleDayTotals(), new PayoutAddresses()];

    const string ReadVersion = "SELECT COALESCE(MAX(version), 0) FROM schema_migrations";

    const string CreateHistory =
        "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at_ms BIGINT NOT NULL)";

    public static Task RunAsync(SqlDatabase database, CancellationToken ct) => RunAsync(database, All, ct);

    internal static async Task RunAsync(SqlDatabase database, IReadOnlyList<Migration> steps, CancellationToken ct)
    {
        CheckNumbering(steps);
        // Most starts find every step there: a read says so without a write transaction or the lock.
        int? seen = await ReadVersionAsync(database, ct);
        if (seen is { } known && known >= steps.Count)
        {
            RefuseNewer(known, steps.Count);
            return;
        }
        int current = await database.WriteAsync((connection, transaction) => VersionAsync(database, connection, transaction, ct), ct);
        RefuseNewer(current, steps.Count);
        foreach (var step in steps.Skip(current))
            await database.WriteAsync((connection, transaction) => ApplyAsync(database, step, steps.Count, connection, transaction, ct), ct);
    }

    static async Task<bool> ApplyAsync(SqlDatabase database, Migration step, int known, DbConnection connection,
        DbTransaction transaction, CancellationToken ct)
    {
        // Another instance may have applied it, or gone further, while this one waited for the lock.
        int current = await VersionAsync(database, connection, transaction, ct);
        RefuseNewer(current, known);
        if (current >= step.Version)
            return false;
        await step.ApplyAsync(database, connection, transaction, ct);
        await ExecuteAsync(connection, transaction, "INSERT INTO schema_migrations (version, applied_at_ms) VALUES (@version, @now)", ct,
            ("@version", step.Version), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return true;
    }

    /// <summary>The version recorded, read outside any transaction; null while the database has no record of its steps.</summary>
    static async Task<int?> ReadVersionAsync(SqlDatabase database, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        try
        {
            return Convert.ToInt32(await ScalarAsync(connection, null, ReadVersion, ct));
        }
        catch (DbException)
        {
            // No such table yet (or no answer at all, which the write path below then reports).
            return null;
        }
    }

    static async Task<int> VersionAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await ExecuteAsync(connection, transaction, database.SchemaLock + CreateHistory, ct);
        return Convert.ToInt32(await ScalarAsync(connection, transaction, ReadVersion, ct));
    }

    static void RefuseNewer(int current, int known)
    {
        if (current > known)
            throw new ServicesSettingsException(
                $"The database is at schema version {current}, newer than the {known} this build knows: run a newer build of the services on it, or use another database.");
    }

    static void CheckNumbering(IReadOnlyList<Migration> steps)
    {
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].Version != i + 1)
                throw new InvalidOperationException($"Schema step {steps[i].GetType().Name} has version {steps[i].Version}; at place {i + 1} it must be {i + 1}.");
    }
}
