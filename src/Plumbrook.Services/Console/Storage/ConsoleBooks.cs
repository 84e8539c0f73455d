using Plumbrook.Services.Claims;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// The books as the console reads them across players. Every list is read by an index, newest first, a page at a
/// time, so a page costs the same however long the books grow.
/// </summary>
internal sealed class ConsoleBooks(SqlDatabase database, TimeProvider clock)
{
    public const int ChartDays = 30;
    const long DayMs = 24 * 3600 * 1000;

    public async Task<Overview> OverviewAsync(CancellationToken ct)
    {
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var first = today.AddDays(1 - ChartDays);
        long startMs = new DateTimeOffset(first.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync(ct);
        long players = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM accounts", ct));
        long owed = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COALESCE(SUM(balance_micros), 0) FROM accounts", ct) ?? 0L);
        long waiting = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM vendor_claims WHERE status = @waiting", ct,
            ("@waiting", ClaimStatus.Waiting)));

        var days = Enumerable.Range(0, ChartDays).Select(i => new DayTotals(first.AddDays(i), 0, 0)).ToArray();
        await using (var command = Command(connection, null,
            "SELECT (created_at_ms - @start) / @day AS day, " +
            "SUM(CASE WHEN amount_micros > 0 THEN amount_micros ELSE 0 END), " +
            "SUM(CASE WHEN type = 'payout' THEN -amount_micros ELSE 0 END) " +
            "FROM entries WHERE created_at_ms >= @start GROUP BY day", ("@start", startMs), ("@day", DayMs)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
            {
                long day = reader.GetInt64(0);
                if (day < ChartDays)
                    days[day] = days[day] with { CreditedMicros = reader.GetInt64(1), PaidOutMicros = reader.GetInt64(2) };
            }
        return new Overview(players, owed, days, waiting);
    }
}
