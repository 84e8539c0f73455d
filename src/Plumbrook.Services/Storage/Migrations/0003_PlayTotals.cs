using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// Each installed game keeps its seconds played and its coins credited as running totals beside the install, so
/// reading them costs the same however many sessions and levels lie behind them. Existing installs start from the
/// sums of what was recorded before.
/// </summary>
internal sealed class PlayTotals : Migration
{
    public override int Version => 3;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, """
            ALTER TABLE vendor_installs ADD COLUMN seconds_played BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE vendor_installs ADD COLUMN coins_credited BIGINT NOT NULL DEFAULT 0;
            UPDATE vendor_installs SET
                seconds_played = COALESCE((SELECT SUM(s.seconds) FROM vendor_sessions s
                    WHERE s.user_id = vendor_installs.user_id AND s.package_name = vendor_installs.package_name), 0),
                coins_credited = COALESCE((SELECT SUM(c.coins) FROM vendor_credits c
                    WHERE c.user_id = vendor_installs.user_id AND c.package_name = vendor_installs.package_name), 0);
            """, ct);
}
