using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// The addresses each player was paid out to, however their letters were typed, once per player and address,
/// instead of an index of every payout by its address. A payout lands at a random place in such an index, so each
/// one wrote a page of it; a player paid out to an address already listed writes nothing here. Replaces the index.
/// </summary>
internal sealed class PayoutAddresses : Migration
{
    public override int Version => 9;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, $"""
            CREATE TABLE payout_addresses (
                folded_mail TEXT NOT NULL,
                user_id TEXT NOT NULL,
                PRIMARY KEY (folded_mail, user_id)){KeyOnly(database)};
            INSERT INTO payout_addresses (folded_mail, user_id) SELECT DISTINCT lower(mail), user_id FROM payouts;
            DROP INDEX payouts_by_folded_mail;
            """, ct);

    /// <summary>On SQLite the key is the table: one b-tree, not a table and its key's index.</summary>
    static string KeyOnly(SqlDatabase database) => database is PostgresDatabase ? "" : " WITHOUT ROWID";
}
