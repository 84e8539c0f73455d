using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// Payouts found by their e-mail address however its letters were typed: a player who writes to support rarely
/// types the address exactly as the app sent it. Replaces the index on the address as typed.
/// </summary>
internal sealed class PayoutsByAddressInAnyCase : Migration
{
    public override int Version => 7;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, """
            CREATE INDEX payouts_by_folded_mail ON payouts (lower(mail), user_id);
            DROP INDEX payouts_by_mail;
            """, ct);
}
