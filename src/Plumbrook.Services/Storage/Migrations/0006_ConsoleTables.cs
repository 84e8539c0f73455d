using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// What the operators' console keeps, in the database so every instance behind the balancer shares it: the
/// operators, their failed sign-ins, the audit log, the key ring its cookies are signed with and the refunds it
/// booked. The books get the indexes its pages read them by: entries and payouts by time across players, payouts
/// by address and by voucher.
/// </summary>
internal sealed class ConsoleTables : Migration
{
    public override int Version => 6;

    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, $"""
            CREATE TABLE console_operators (
                name TEXT PRIMARY KEY,
                password_hash TEXT NOT NULL,
                stamp TEXT NOT NULL,
                created_at_ms BIGINT NOT NULL);
            CREATE TABLE console_signin_failures (
                name TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                locked_until_ms BIGINT NOT NULL);
            CREATE TABLE console_audit (
                id {database.IdentityColumn},
                at_ms BIGINT NOT NULL,
                operator TEXT NOT NULL,
                action TEXT NOT NULL,
                record TEXT NOT NULL,
                detail TEXT NOT NULL);
            CREATE TABLE console_keys (
                name TEXT PRIMARY KEY,
                xml TEXT NOT NULL);
            CREATE TABLE payout_refunds (
                payout_id BIGINT PRIMARY KEY REFERENCES payouts (id),
                entry_id BIGINT NOT NULL REFERENCES entries (id),
                operator TEXT NOT NULL,
                reason TEXT NOT NULL,
                refunded_at_ms BIGINT NOT NULL);
            CREATE INDEX entries_by_time ON entries (created_at_ms, type, amount_micros);
            CREATE INDEX payouts_by_time ON payouts (created_at_ms, id);
            CREATE INDEX payouts_by_mail ON payouts (mail, user_id);
            CREATE INDEX payouts_by_option ON payouts (option_type, option_id, id);
            """, ct);
}
