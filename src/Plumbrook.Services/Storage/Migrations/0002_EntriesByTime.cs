using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// A user's entries indexed by the time each was booked instead of by id, so a client that knows the time of the
/// newest entry it counted reads only those booked after it, however long the history. It replaces the index by id,
/// so a payout still writes one index of the user's entries.
/// </summary>
internal sealed class EntriesByTime : Migration
{
    public override int Version => 2;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, $"""
            CREATE INDEX entries_by_user_time ON entries (user_id, created_at_ms{TieBreak(database)});
            DROP INDEX entries_by_user;
            """, ct);

    /// <summary>Entries booked in the same millisecond in id order; a SQLite index ends in the row's id already.</summary>
    static string TieBreak(SqlDatabase database) => database is PostgresDatabase ? ", id" : "";
}
