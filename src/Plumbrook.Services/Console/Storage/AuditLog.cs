using System.Data.Common;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// Every operator action, in the database. An action that changes the books writes its line in the same
/// transaction, so the log never misses a change and never tells of one that did not happen.
/// </summary>
internal sealed class AuditLog(SqlDatabase database, TimeProvider clock)
{
    /// <summary>Who acts when an operator account is made or removed on the services' command line.</summary>
    public const string CommandLine = "(command line)";

    /// <summary>Who acts in a sign-in that was refused: the name tried is the record, not the actor.</summary>
    public const string NotSignedIn = "(not signed in)";

    public Task WriteAsync(AuditRecord record, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await WriteAsync(connection, transaction, record, clock, ct);
            return true;
        }, ct);

    public static Task WriteAsync(DbConnection connection, DbTransaction transaction, AuditRecord record, TimeProvider clock,
        CancellationToken ct) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO console_audit (at_ms, operator, action, record, detail) VALUES (@at, @operator, @action, @record, @detail)", ct,
            ("@at", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("@operator", record.Operator), ("@action", record.Action),
            ("@record", record.Record), ("@detail", record.Detail));

    /// <summary>Up to <paramref name="limit"/> entries older than <paramref name="beforeId"/> (all when null), newest first.</summary>
    public async Task<IReadOnlyList<AuditEntry>> PageAsync(long? beforeId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT id, at_ms, operator, action, record, detail FROM console_audit WHERE id < @before ORDER BY id DESC LIMIT @limit",
            ("@before", beforeId ?? long.MaxValue), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var entries = new List<AuditEntry>();
        while (await reader.ReadAsync(ct))
            entries.Add(new AuditEntry(reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetString(2),
                reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        return entries;
    }
}
