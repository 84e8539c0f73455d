using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// The players' claims of play time the vendor did not count, each with what it decided and why. Claims are read
/// per session, to refuse a second one, and per player by time, for the daily limit and the player's list.
/// </summary>
internal sealed class PlayClaims : Migration
{
    public override int Version => 4;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, """
            CREATE TABLE vendor_claims (
                user_id TEXT NOT NULL,
                claim_id TEXT NOT NULL,
                package_name TEXT NOT NULL,
                session_id TEXT NOT NULL,
                phone_started_at_ms BIGINT NOT NULL,
                phone_ended_at_ms BIGINT NOT NULL,
                phone_seconds BIGINT NOT NULL CHECK (phone_seconds >= 0),
                status TEXT NOT NULL,
                seconds_counted BIGINT NOT NULL CHECK (seconds_counted >= 0),
                coins BIGINT NOT NULL CHECK (coins >= 0),
                reason TEXT NOT NULL,
                created_at_ms BIGINT NOT NULL,
                PRIMARY KEY (user_id, claim_id));
            CREATE INDEX vendor_claims_by_session ON vendor_claims (user_id, package_name, session_id);
            CREATE INDEX vendor_claims_by_time ON vendor_claims (user_id, created_at_ms);
            """, ct);
}
