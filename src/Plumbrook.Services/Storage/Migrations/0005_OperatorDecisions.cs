using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// A claim that waited for an operator keeps who decided it and when; claims decided on arrival leave both empty.
/// Waiting claims are read across all players, newest first, by the operators' list.
/// </summary>
internal sealed class OperatorDecisions : Migration
{
    public override int Version => 5;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, """
            ALTER TABLE vendor_claims ADD COLUMN decided_by TEXT;
            ALTER TABLE vendor_claims ADD COLUMN decided_at_ms BIGINT;
            CREATE INDEX vendor_claims_by_status ON vendor_claims (status, created_at_ms);
            """, ct);
}
