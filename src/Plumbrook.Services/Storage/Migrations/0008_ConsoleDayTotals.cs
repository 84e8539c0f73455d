using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// The console's chart of money in and out per day, kept as running sums with the time they are counted up to, so
/// the overview reads only the entries booked since it was last shown instead of a month of the ledger.
/// </summary>
internal sealed class ConsoleDayTotals : Migration
{
    public override int Version => 8;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, """
            CREATE TABLE console_day_totals (
                day_start_ms BIGINT PRIMARY KEY,
                counted_to_ms BIGINT NOT NULL,
                credited_micros BIGINT NOT NULL,
                paid_out_micros BIGINT NOT NULL);
            """, ct);
}
