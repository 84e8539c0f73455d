using System.Data.Common;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// Money in and out per UTC day for the overview's chart. Each day's sums are kept with the time they count up to;
/// a showing adds the entries booked since, up to a minute ago, and keeps the new sums. The last minute is read
/// afresh every time and never kept, as an entry of that minute may still be on its way to the database. Two
/// instances adding at once cannot count an entry twice: a day's sums change only from the time the adder read.
/// </summary>
internal sealed class ChartTotals(SqlDatabase database, TimeProvider clock)
{
    const long DayMs = 24 * 3600 * 1000;
    const long SettleMs = 60_000;

    public async Task<DayTotals[]> DaysAsync(int count, CancellationToken ct)
    {
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var first = today.AddDays(1 - count);
        long firstMs = StartMs(first);
        long settled = clock.GetUtcNow().ToUnixTimeMilliseconds() - SettleMs;
        var kept = await KeptAsync(firstMs, ct);
        var days = new DayTotals[count];
        var added = new List<(long DayStart, long From, long To, long Credited, long PaidOut)>();
        await using (var connection = await database.OpenAsync(ct))
        {
            for (int i = 0; i < count; i++)
            {
                long start = firstMs + i * DayMs;
                var (countedTo, credited, paidOut) = kept.GetValueOrDefault(start, (start, 0L, 0L));
                long to = Math.Min(start + DayMs, settled);
                if (countedTo < to)
                {
                    var (newCredited, newPaidOut) = await SumAsync(connection, countedTo, to, ct);
                    added.Add((start, countedTo, to, newCredited, newPaidOut));
                    (credited, paidOut) = (credited + newCredited, paidOut + newPaidOut);
                }
                days[i] = new DayTotals(first.AddDays(i), credited, paidOut);
            }
            if (settled >= firstMs)
                await AddLastMinuteAsync(connection, days, firstMs, settled, ct);
        }
        if (added.Count > 0)
            await KeepAsync(added, ct);
        return days;
    }

    async Task<Dictionary<long, (long CountedTo, long Credited, long PaidOut)>> KeptAsync(long firstMs, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT day_start_ms, counted_to_ms, credited_micros, paid_out_micros FROM console_day_totals WHERE day_start_ms >= @first",
            ("@first", firstMs));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var kept = new Dictionary<long, (long, long, long)>();
        while (await reader.ReadAsync(ct))
            kept[reader.GetInt64(0)] = (reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
        return kept;
    }

    /// <summary>Money in (every positive entry) and out (payouts) booked from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    static async Task<(long Credited, long PaidOut)> SumAsync(DbConnection connection, long from, long to, CancellationToken ct)
    {
        await using var command = Command(connection, null,
            "SELECT COALESCE(SUM(CASE WHEN amount_micros > 0 THEN amount_micros ELSE 0 END), 0), " +
            "COALESCE(SUM(CASE WHEN type = 'payout' THEN -amount_micros ELSE 0 END), 0) " +
            "FROM entries WHERE created_at_ms >= @from AND created_at_ms < @to", ("@from", from), ("@to", to));
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return (reader.GetInt64(0), reader.GetInt64(1));
    }

    static async Task AddLastMinuteAsync(DbConnection connection, DayTotals[] days, long firstMs, long settled, CancellationToken ct)
    {
        await using var command = Command(connection, null,
            "SELECT (created_at_ms - @first) / @day AS day, " +
            "SUM(CASE WHEN amount_micros > 0 THEN amount_micros ELSE 0 END), SUM(CASE WHEN type = 'payout' THEN -amount_micros ELSE 0 END) " +
            "FROM entries WHERE created_at_ms >= @settled GROUP BY day", ("@first", firstMs), ("@day", DayMs), ("@settled", settled));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            long day = reader.GetInt64(0);
            if (day < days.Length)
                days[day] = days[day] with
                {
                    CreditedMicros = days[day].CreditedMicros + reader.GetInt64(1),
                    PaidOutMicros = days[day].PaidOutMicros + reader.GetInt64(2),
                };
        }
    }

    Task KeepAsync(List<(long DayStart, long From, long To, long Credited, long PaidOut)> added, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            foreach (var (dayStart, from, to, credited, paidOut) in added)
            {
                await ExecuteAsync(connection, transaction,
                    "INSERT INTO console_day_totals (day_start_ms, counted_to_ms, credited_micros, paid_out_micros) " +
                    "VALUES (@day, @day, 0, 0) ON CONFLICT (day_start_ms) DO NOTHING", ct, ("@day", dayStart));
                // Only from where this showing began to count: sums another showing moved on meanwhile stay as it left them.
                await ExecuteAsync(connection, transaction,
                    "UPDATE console_day_totals SET counted_to_ms = @to, credited_micros = credited_micros + @credited, " +
                    "paid_out_micros = paid_out_micros + @paid WHERE day_start_ms = @day AND counted_to_ms = @from", ct,
                    ("@day", dayStart), ("@from", from), ("@to", to), ("@credited", credited), ("@paid", paidOut));
            }
            return true;
        }, ct);

    static long StartMs(DateOnly day) => new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
}
