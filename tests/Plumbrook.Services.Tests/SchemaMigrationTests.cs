/*
 * Runs the schema migrations against scratch SQLite and PostgreSQL databases and checks what they
 * leave behind. SchemaMigrations.RunAsync applies a given list of steps, or the build's own when
 * none is given, so a shorter list stands for an earlier build and one with a TestStep added for a
 * later build. SchemaAsync, HistoryAsync and TableExistsAsync then read back the structure, the
 * recorded versions and single tables. Other tests cover data carried over from earlier versions,
 * a failing step, the refusal of a newer database and several instances starting at once.
 */
using System.Data.Common;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;
using Plumbrook.Services.Tests.Support;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Tests;

/// <summary>The schema's steps: applied once each, in order, one transaction each, and never onto a newer database.</summary>
public sealed class SchemaMigrationTests
{
    /// <summary>Every table and index, as the database itself describes it, without the place it lives in.</summary>
    static async Task<List<string>> SchemaAsync(SqlDatabase database, StoreKind kind)
    {
        await using var connection = await database.OpenAsync(default);
        await using var command = connection.CreateCommand();
        // SQLite keeps the text of each CREATE statement, so its comparison is by wording;
        // PostgreSQL is compared by columns and index definitions. COALESCE is needed because
        // joining a NULL makes the whole line NULL, which GetString cannot read. The schema's name
        // is cut from indexdef because it may differ between two scratch databases.
        command.CommandText = kind == StoreKind.Sqlite
            ? "SELECT type || ' ' || name || ' ' || COALESCE(sql, '') FROM sqlite_master WHERE name NOT LIKE 'sqlite_%'"
            : "SELECT table_name || '.' || column_name || ' ' || data_type || ' ' || is_nullable || ' ' || COALESCE(column_default, '') " +
              "FROM information_schema.columns WHERE table_schema = current_schema() " +
              "UNION ALL SELECT indexname || ' ' || replace(indexdef, current_schema() || '.', '') FROM pg_indexes WHERE schemaname = current_schema()";
        await using var reader = await command.ExecuteReaderAsync();
        var lines = new List<string>();
        while (await reader.ReadAsync())
            lines.Add(reader.GetString(0));
        // The queries set no order, so the lines are sorted here to let two databases be compared
        // as lists.
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    static async Task<List<long>> HistoryAsync(SqlDatabase database)
    {
        await using var connection = await database.OpenAsync(default);
        await using var command = Command(connection, null, "SELECT version FROM schema_migrations ORDER BY version");
        await using var reader = await command.ExecuteReaderAsync();
        var versions = new List<long>();
        // Convert accepts whichever integer type the database's provider returns for the column.
        while (await reader.ReadAsync())
            versions.Add(Convert.ToInt64(reader.GetValue(0)));
        return versions;
    }

    static async Task<bool> TableExistsAsync(SqlDatabase database, string table)
    {
        await using var connection = await database.OpenAsync(default);
        // Selecting from a missing table fails on both kinds of database, so this needs no query
        // of either one's catalogue.
        try
        {
            await ScalarAsync(connection, null, $"SELECT COUNT(*) FROM {table}", default);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    /// <summary>
    /// Steps are numbered from 1 without gaps, so Versions(3) is 1, 2, 3 and Versions(0) is empty.
    /// The cast matches the longs from HistoryAsync.
    /// </summary>
    static List<long> Versions(int count) => Enumerable.Range(1, count).Select(v => (long)v).ToList();

    /// <summary>A step made in a test: runs its SQL, or throws after it when <paramref name="fails"/>.</summary>
    sealed class TestStep(int version, string sql, bool fails = false) : Migration
    {
        public override int Version => version;

        public override async Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct)
        {
            // Uses the transaction it is given, so when the step throws afterwards there is a real
            // change to roll back.
            await ExecuteAsync(connection, transaction, sql, ct);
            if (fails)
                throw new InvalidOperationException("this step fails after its statement");
        }
    }

    /// <summary>
    /// The second argument of Range is a count, hence the + 1: with three steps this gives 0, 1, 2
    /// and 3. Zero is an empty database, and the last value one that is already up to date.
    /// </summary>
    public static TheoryData<int> EarlierVersions() => new(Enumerable.Range(0, SchemaMigrations.All.Count + 1));

    [Theory, MemberData(nameof(EarlierVersions))]
    public Task OnSqliteADatabaseAtAnyEarlierVersionEndsWithTheSchemaOfAFreshOne(int version) =>
        UpgradesToTheFreshSchemaAsync(StoreKind.Sqlite, version);

    [PostgresFact]
    public async Task OnPostgresADatabaseAtAnyEarlierVersionEndsWithTheSchemaOfAFreshOne()
    {
        // One test for all versions, so it stops at the first that fails.
        foreach (int version in Enumerable.Range(0, SchemaMigrations.All.Count + 1))
            await UpgradesToTheFreshSchemaAsync(StoreKind.Postgres, version);
    }

    static async Task UpgradesToTheFreshSchemaAsync(StoreKind kind, int version)
    {
        await using var fresh = await ScratchDatabase.CreateAsync(kind);
        await using var old = await ScratchDatabase.CreateAsync(kind);
        await using var freshDatabase = await fresh.OpenAsync();
        await using var oldDatabase = await old.OpenAsync();

        await SchemaMigrations.RunAsync(freshDatabase, default);
        // The first steps alone leave the database as a build that knew no others would have left
        // it.
        await SchemaMigrations.RunAsync(oldDatabase, SchemaMigrations.All.Take(version).ToList(), default);
        // For version 0 this expects an empty list, not an error, so a run with no steps must
        // still create schema_migrations.
        Assert.Equal(Versions(version), await HistoryAsync(oldDatabase));
        await SchemaMigrations.RunAsync(oldDatabase, default);
        // A second start finds nothing to do.
        await SchemaMigrations.RunAsync(oldDatabase, default);

        Assert.Equal(Versions(SchemaMigrations.All.Count), await HistoryAsync(oldDatabase));
        // Both sides come from the same steps, so this shows that stopping part of the way and
        // going on later gives the same schema as a single run.
        Assert.Equal(await SchemaAsync(freshDatabase, kind), await SchemaAsync(oldDatabase, kind));
        // Guards the comparison above, which two empty lists would also pass.
        Assert.Contains(await SchemaAsync(freshDatabase, kind), line => line.Contains("payout_keys"));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task InstalledGamesStartTheirRunningTotalsFromWhatWasRecordedBefore(StoreKind kind)
    {
        await using var scratch = await ScratchDatabase.CreateAsync(kind);
        await using var database = await scratch.OpenAsync();
        // Stops after step 2, so that the rows below are there before the remaining steps run.
        await SchemaMigrations.RunAsync(database, SchemaMigrations.All.Take(2).ToList(), default);
        await database.WriteAsync(async (connection, transaction) =>
        {
            // For ann and game.a the sessions add up to 60 + 90 = 150 seconds and the credits to
            // 100 + 250 = 350 coins. Bob's 7 seconds on the same game must stay out of her total,
            // and game.b is installed but has neither sessions nor credits.
            await ExecuteAsync(connection, transaction, """
                INSERT INTO vendor_installs (user_id, package_name, installed_at_ms) VALUES ('ann', 'game.a', 1000), ('ann', 'game.b', 2000);
                INSERT INTO vendor_sessions (user_id, package_name, session_id, seconds, updated_at_ms)
                    VALUES ('ann', 'game.a', 's1', 60, 0), ('ann', 'game.a', 's2', 90, 0), ('bob', 'game.a', 's1', 7, 0);
                INSERT INTO vendor_credits (user_id, package_name, level, coins, credited_at_ms)
                    VALUES ('ann', 'game.a', 1, 100, 0), ('ann', 'game.a', 2, 250, 0);
                """, default);
            // The callback has to return a value, and there is nothing to report.
            return 0;
        }, default);

        await SchemaMigrations.RunAsync(database, default);

        var store = new Plumbrook.Services.Vendor.Storage.SqlVendorStore(database, TimeProvider.System);
        await store.MarkCreditedAsync("ann", "game.a", new Plumbrook.Services.Vendor.RewardStep(3, 0, 400), default);
        // The same step again must add nothing: the total is 350 + 400 = 750 coins, where counting
        // it twice would give 1150.
        await store.MarkCreditedAsync("ann", "game.a", new Plumbrook.Services.Vendor.RewardStep(3, 0, 400), default);
        Assert.Equal((150L, 750L), Totals(await store.GetTotalsAsync("ann", "game.a", default)));
        // An installed game without any records still has totals, and they are zero.
        Assert.Equal((0L, 0L), Totals(await store.GetTotalsAsync("ann", "game.b", default)));
        // The list of installed games must agree with the totals read for the single game.
        Assert.Equal(150L, (await store.GetInstalledAsync("ann", default))["game.a"].SecondsPlayed);

        static (long, long) Totals(Plumbrook.Services.Vendor.Storage.GameTotals? totals) =>
            (totals!.State.SecondsPlayed, totals.CoinsCredited);
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task AStepThatFailsLeavesNothingOfItselfAndTheVersionBeforeIt(StoreKind kind)
    {
        await using var scratch = await ScratchDatabase.CreateAsync(kind);
        await using var database = await scratch.OpenAsync();
        // The added step takes the next free version and creates its table before it throws, so a
        // missing rollback would leave half_done behind.
        var broken = new List<Migration>(SchemaMigrations.All) { new TestStep(SchemaMigrations.All.Count + 1, "CREATE TABLE half_done (id INTEGER)", fails: true) };

        await Assert.ThrowsAsync<InvalidOperationException>(() => SchemaMigrations.RunAsync(database, broken, default));
        // The build's own steps stay recorded because each was committed in its own transaction;
        // the failed one alone is undone.
        Assert.Equal(Versions(SchemaMigrations.All.Count), await HistoryAsync(database));
        Assert.False(await TableExistsAsync(database, "half_done"));

        // The same version and the same statement, this time without the failure. CREATE TABLE has
        // no IF NOT EXISTS, so a leftover table would make this run fail too.
        var mended = new List<Migration>(SchemaMigrations.All) { new TestStep(SchemaMigrations.All.Count + 1, "CREATE TABLE half_done (id INTEGER)") };
        await SchemaMigrations.RunAsync(database, mended, default);
        Assert.Equal(Versions(mended.Count), await HistoryAsync(database));
        Assert.True(await TableExistsAsync(database, "half_done"));
    }

    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task ADatabaseNewerThanTheBuildIsRefusedUntouched(StoreKind kind)
    {
        await using var scratch = await ScratchDatabase.CreateAsync(kind);
        await using var database = await scratch.OpenAsync();
        // One step more than the build knows, which makes the database look like the work of a
        // later build.
        var newer = new List<Migration>(SchemaMigrations.All) { new TestStep(SchemaMigrations.All.Count + 1, "CREATE TABLE from_the_future (id INTEGER)") };
        await SchemaMigrations.RunAsync(database, newer, default);
        var before = await SchemaAsync(database, kind);

        // Called without a list, so the build's own steps are compared with the higher version in
        // the database.
        var refusal = await Assert.ThrowsAsync<ServicesSettingsException>(() => SchemaMigrations.RunAsync(database, default));

        Assert.Equal(
            $"The database is at schema version {newer.Count}, newer than the {SchemaMigrations.All.Count} this build knows: " +
            "run a newer build of the services on it, or use another database.", refusal.Message);
        // The structure and the recorded versions must both be as before, so the refusal has to
        // come ahead of any change.
        Assert.Equal(before, await SchemaAsync(database, kind));
        Assert.Equal(Versions(newer.Count), await HistoryAsync(database));
    }

    [Fact]
    public async Task ServicesStartedOnANewerDatabaseSayWhyInOneLineAndExitWithTheSettingsStatus()
    {
        await using var scratch = await ScratchDatabase.CreateAsync(StoreKind.Sqlite);
        // The inner block closes this database before the services' process opens it from the same
        // data directory.
        await using (var database = await scratch.OpenAsync())
            await SchemaMigrations.RunAsync(database,
                new List<Migration>(SchemaMigrations.All) { new TestStep(SchemaMigrations.All.Count + 1, "CREATE TABLE from_the_future (id INTEGER)") },
                default);

        // The tokens and the key are supplied so that the schema version is the reason left for
        // refusing to start. Port 0 asks the system for any free port, so no fixed one has to be
        // available.
        var run = await ServicesProcess.RunToExitAsync("--urls", "http://127.0.0.1:0",
            $"--Services:ClientToken={ServiceUnderTest.ClientToken}", $"--Services:ServiceToken={ServiceUnderTest.ServiceToken}",
            $"--Services:VendorApiKey={ServiceUnderTest.VendorApiKey}", $"--Services:DataDir={scratch.DataDir}");

        Assert.Equal(2, run.ExitCode);
        // Compares the whole error output, so a stack trace or a second message would fail the
        // test.
        Assert.Equal(
            [$"Plumbrook services cannot start: The database is at schema version {SchemaMigrations.All.Count + 1}, newer than the " +
             $"{SchemaMigrations.All.Count} this build knows: run a newer build of the services on it, or use another database."],
            run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", run.Output);
    }

    [PostgresFact]
    public async Task InstancesStartingTogetherOnPostgresApplyEachStepOnce()
    {
        await using var scratch = await ScratchDatabase.CreateAsync(StoreKind.Postgres);
        // Without IF NOT EXISTS, and slow enough for every instance to arrive while it runs: applied twice, it fails.
        var steps = new List<Migration>(SchemaMigrations.All)
        {
            new TestStep(SchemaMigrations.All.Count + 1, "CREATE TABLE raced (id INTEGER); SELECT pg_sleep(0.3)"),
        };
        // Six separate database objects over one scratch database take the part of six instances
        // of the services.
        var databases = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => scratch.OpenAsync()));
        try
        {
            // Task.Run puts each run on the thread pool, so they overlap even where RunAsync works
            // synchronously at first. WhenAll passes on a failure from any of them, such as a
            // second CREATE TABLE.
            await Task.WhenAll(databases.Select(d => Task.Run(() => SchemaMigrations.RunAsync(d, steps, default))));

            // A step recorded twice would appear twice in this list.
            Assert.Equal(Versions(steps.Count), await HistoryAsync(databases[0]));
            Assert.True(await TableExistsAsync(databases[0], "raced"));
        }
        finally
        {
            // Closes the six before the scratch database, declared first, is disposed at the end
            // of the method, and does so when an assertion fails as well.
            foreach (var database in databases)
                await database.DisposeAsync();
        }
    }
}
