/*
 * Creates the base tables that the later schema steps alter, index and copy from. ApplyAsync joins
 * the wallet's and the vendor's scripts into one text and runs it in the transaction it is handed,
 * so either all the tables land or none do. The database object supplies the type of the generated
 * ids, the one part of the text that differs between SQLite and PostgreSQL.
 */
using System.Data.Common;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// The ledger's and the vendor's tables as the services made them before the schema had versions. Every table is
/// made only where it is missing, so a database from that time passes through this step unchanged.
/// </summary>
internal sealed class Initial : Migration
{
    /// <summary>
    /// Must equal the step's place in SchemaMigrations.All counted from 1; the runner checks this
    /// before it touches the database.
    /// </summary>
    public override int Version => 1;

    /// <summary>
    /// IF NOT EXISTS goes by name alone: a table already there keeps its columns as they are, and
    /// nothing compares them with the text below.
    /// </summary>
    public override Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ExecuteAsync(connection, transaction, WalletTables(database) + VendorTables(database), ct);

    /// <summary>
    /// The order matters: payouts refers to entries, so entries is made first. The CHECK on
    /// balance_micros backs up the payout's own condition, as an update below zero fails. once_key
    /// may be null, and UNIQUE lets any number of nulls stand, so payout entries carry none while a
    /// credit's key is booked once. The primary key of payout_keys stops a second payout under one
    /// user's key. Step 2 drops entries_by_user by name.
    /// </summary>
    static string WalletTables(SqlDatabase database) => $"""
        CREATE TABLE IF NOT EXISTS meta (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            user_id TEXT PRIMARY KEY,
            balance_micros BIGINT NOT NULL CHECK (balance_micros >= 0));
        CREATE TABLE IF NOT EXISTS entries (
            id {database.IdentityColumn},
            user_id TEXT NOT NULL,
            type TEXT NOT NULL,
            amount_micros BIGINT NOT NULL,
            created_at_ms BIGINT NOT NULL,
            once_key TEXT UNIQUE);
        CREATE INDEX IF NOT EXISTS entries_by_user ON entries (user_id, id);
        CREATE TABLE IF NOT EXISTS payouts (
            id {database.IdentityColumn},
            entry_id BIGINT NOT NULL REFERENCES entries (id),
            user_id TEXT NOT NULL,
            option_type TEXT NOT NULL,
            option_id INTEGER NOT NULL,
            amount_micros BIGINT NOT NULL,
            mail TEXT NOT NULL,
            campaign_type TEXT,
            created_at_ms BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS payouts_by_user ON payouts (user_id, id);
        CREATE TABLE IF NOT EXISTS payout_keys (
            user_id TEXT NOT NULL,
            idempotency_key TEXT NOT NULL,
            payout_id BIGINT,
            balance_micros BIGINT,
            PRIMARY KEY (user_id, idempotency_key));

        """;

    /// <summary>
    /// The composite keys set what counts as a repeat: one install per player and package, one row
    /// per session, one credit per level. Events and app reports have a generated id instead, so
    /// the same one can be recorded again. No table here refers to another, so the database does
    /// not demand an install before a session. Step 3 sums seconds and coins from here into
    /// vendor_installs.
    /// </summary>
    static string VendorTables(SqlDatabase database) => $"""
        CREATE TABLE IF NOT EXISTS vendor_users (
            user_id TEXT PRIMARY KEY,
            sub_id1 TEXT NOT NULL,
            sub_id2 TEXT NOT NULL,
            tos_accepted_at_ms BIGINT,
            usage_accepted_at_ms BIGINT,
            face_status TEXT NOT NULL,
            face_failed_attempts INTEGER NOT NULL,
            face_review_due_ms BIGINT,
            created_at_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS vendor_installs (
            user_id TEXT NOT NULL,
            package_name TEXT NOT NULL,
            installed_at_ms BIGINT NOT NULL,
            PRIMARY KEY (user_id, package_name));
        CREATE TABLE IF NOT EXISTS vendor_sessions (
            user_id TEXT NOT NULL,
            package_name TEXT NOT NULL,
            session_id TEXT NOT NULL,
            seconds BIGINT NOT NULL CHECK (seconds >= 0),
            updated_at_ms BIGINT NOT NULL,
            PRIMARY KEY (user_id, package_name, session_id));
        CREATE TABLE IF NOT EXISTS vendor_session_starts (
            user_id TEXT NOT NULL,
            package_name TEXT NOT NULL,
            session_id TEXT NOT NULL,
            started_at_ms BIGINT NOT NULL,
            PRIMARY KEY (user_id, package_name, session_id));
        CREATE TABLE IF NOT EXISTS vendor_credits (
            user_id TEXT NOT NULL,
            package_name TEXT NOT NULL,
            level INTEGER NOT NULL,
            coins BIGINT NOT NULL,
            credited_at_ms BIGINT NOT NULL,
            PRIMARY KEY (user_id, package_name, level));
        CREATE TABLE IF NOT EXISTS vendor_events (
            id {database.IdentityColumn},
            user_id TEXT NOT NULL,
            event_id INTEGER NOT NULL,
            sub_id1 TEXT NOT NULL,
            sub_id2 TEXT NOT NULL,
            created_at_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS vendor_app_reports (
            id {database.IdentityColumn},
            user_id TEXT NOT NULL,
            package_name TEXT NOT NULL,
            kind TEXT NOT NULL,
            sub_id1 TEXT NOT NULL,
            sub_id2 TEXT NOT NULL,
            created_at_ms BIGINT NOT NULL);
        """;
}
