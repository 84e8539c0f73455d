/*
 * Builds the books in memory from one seeded random sequence and streams them table by table
 * through Rows, which has one writer for SQLite and one for PostgreSQL. SeedAsync takes a function
 * that opens a writer for a table, so both databases run the same generating code, while
 * SeedSqliteAsync and SeedPostgresAsync add what their database needs around it. Entries, payouts
 * and addresses all come from a list of bookings that is filled while the accounts are written;
 * the vendor tables and the audit follow. The tables must exist, and entries and payouts must be
 * empty, since their ids are handed out from 1.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Plumbrook.Services.Bench;

/// <summary>
/// Books of the size an operator's console must stay fast at, written straight into the services' tables (a
/// ledger that requests would take hours to grow): players with their start bonus, credits and a payout each, one
/// player with a long book, two installed games and three sessions a player, and claims, one in ten of them waiting.
/// Every balance equals the sum of its entries, as the services keep it.
/// </summary>
internal sealed class BigBooks(int players, int entries)
{
    /// <summary>
    /// Must equal Player(0): EntriesOf gives the long book to index 0, and the console bench looks
    /// the player up by this text.
    /// </summary>
    public const string LongBookPlayer = "player-000000";
    const int LongBook = 50_000, SessionsPerPlayer = 3, PlayersPerClaim = 5, ClaimsPerWaiting = 10, AuditLines = 100_000;
    const long DayMs = 24 * 3600 * 1000;
    static readonly string[] Games = [Vendor.PartnerCatalog.Games[0].PackageName, Vendor.PartnerCatalog.Games[1].PackageName];

    /// <summary>
    /// Taken once per instance, so two databases seeded from one instance share the same reference
    /// moment.
    /// </summary>
    readonly long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static string Player(int i) => $"player-{i:D6}";

    public static string Mail(int i) => $"player{i}@example.com";

    /// <summary>The ledger entries of player <paramref name="i"/>; all players together have exactly the entries asked for.</summary>
    int EntriesOf(int i)
    {
        if (i == 0)
            return LongBook;
        // The remainder goes one each to the first players after player 0. With 4 players and
        // 50,010 entries, 10 are left for 3 players: player 1 gets 4, players 2 and 3 get 3 each.
        // The total comes out only with at least two players and at least LongBook entries.
        int rest = entries - LongBook, others = players - 1;
        return rest / others + (i <= rest % others ? 1 : 0);
    }

    /// <summary>
    /// Writes the books in one transaction, so a failure on the way leaves none of them behind. The
    /// timeout lets a command wait up to 60 seconds for a lock held by another connection to the
    /// file.
    /// </summary>
    public async Task SeedSqliteAsync(string file)
    {
        await using var connection = new SqliteConnection($"Data Source={file};Default Timeout=60");
        await connection.OpenAsync();
        // Has to run before the transaction begins, as SQLite refuses to change this setting
        // inside one. It holds for this connection only.
        await using (var pragma = new SqliteCommand("PRAGMA synchronous = OFF", connection))
            await pragma.ExecuteNonQueryAsync();
        await using var transaction = connection.BeginTransaction();
        await SeedAsync((table, columns) => new SqliteRows(connection, transaction, table, columns));
        await transaction.CommitAsync();
        // Gathers statistics over the committed rows, so that the query planner chooses its
        // indexes by the real sizes.
        await using var analyze = new SqliteCommand("ANALYZE", connection);
        await analyze.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Each table is copied and committed on its own connection, which its PostgresRows owns; the
    /// connection opened here only runs the closing statements. COPY with explicit ids does not
    /// move a sequence, so setval puts each at the highest id: after 50,010 entries the next insert
    /// gets 50,011 instead of colliding with 1.
    /// </summary>
    public async Task SeedPostgresAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await SeedAsync((table, columns) => new PostgresRows(new NpgsqlConnection(database), table, columns));
        await using var command = new NpgsqlCommand(
            "SELECT setval(pg_get_serial_sequence('entries', 'id'), (SELECT MAX(id) FROM entries)); " +
            "SELECT setval(pg_get_serial_sequence('payouts', 'id'), (SELECT MAX(id) FROM payouts)); ANALYZE", connection);
        await command.ExecuteNonQueryAsync();
    }

    async Task SeedAsync(Func<string, string, Rows> open)
    {
        // A fixed seed repeats the same draws for the same arguments. The order of the draws is
        // part of the result: one more draw anywhere shifts everything generated after it.
        var random = new Random(30);
        // Held in memory because an entry's id depends on its place among the bookings of all
        // players, known only once every book is built.
        var booked = new List<Booking>(entries);
        await using (var accounts = open("accounts", "user_id, balance_micros"))
            for (int i = 0; i < players; i++)
            {
                int count = EntriesOf(i);
                // Sorted before amounts are drawn, so the running balance below follows time.
                var times = Enumerable.Range(0, count).Select(_ => now - random.NextInt64(60 * DayMs)).Order().ToArray();
                long balance = 0;
                for (int e = 0; e < count; e++)
                {
                    // A start bonus first, then credits, with a payout of what has gathered every tenth entry and last.
                    var options = Vouchers.Where(v => v.Micros <= balance).ToArray();
                    // Only vouchers the balance covers are offered, so a balance cannot go below
                    // zero. At e = 9 the player has the bonus and eight or more credits, at least
                    // 100,000 + 8 × 200,000 = 1,700,000 micros, if e = 9 is the first payout; when
                    // no voucher fits, the entry becomes a credit.
                    var voucher = e > 0 && (e % 10 == 9 || e == count - 1) && options.Length > 0 ? options[random.Next(options.Length)] : null;
                    long amount = e == 0 ? 100_000 : voucher is not null ? -voucher.Micros : random.NextInt64(200_000, 1_000_000);
                    balance += amount;
                    booked.Add(new Booking(times[e], i, e == 0 ? "startbonus" : voucher is not null ? "payout" : "orvel", amount, voucher));
                }
                // The balance is the sum of the amounts just booked, and a player without entries
                // gets 0.
                await accounts.AddAsync(Player(i), balance);
            }
        // Ids in booking order across players, as the services give them.
        booked.Sort((a, b) => a.AtMs.CompareTo(b.AtMs));
        // The id is the list index plus one, and the payouts below use the same rule for entry_id,
        // so the list must not be reordered between the two passes.
        await using (var ledger = open("entries", "id, user_id, type, amount_micros, created_at_ms"))
            for (int id = 0; id < booked.Count; id++)
                await ledger.AddAsync(id + 1L, Player(booked[id].Player), booked[id].Type, booked[id].Micros, booked[id].AtMs);
        long payoutId = 0;
        // A player with several payouts still gets one address row.
        var paid = new SortedSet<int>();
        await using (var payouts = open("payouts", "id, entry_id, user_id, option_type, option_id, amount_micros, mail, campaign_type, created_at_ms"))
            for (int id = 0; id < booked.Count; id++)
                if (booked[id].Voucher is { } voucher)
                {
                    await payouts.AddAsync(++payoutId, id + 1L, Player(booked[id].Player), voucher.Type, voucher.Id, voucher.Micros,
                        Mail(booked[id].Player), null, booked[id].AtMs);
                    paid.Add(booked[id].Player);
                }
        await using (var addresses = open("payout_addresses", "folded_mail, user_id"))
            foreach (int player in paid)
                await addresses.AddAsync(Mail(player), Player(player));

        // These writers are open together because one pass over the players fills them all. That
        // works on PostgreSQL only because each writer has its own connection.
        await using (var users = open("vendor_users",
                         "user_id, sub_id1, sub_id2, tos_accepted_at_ms, usage_accepted_at_ms, face_status, face_failed_attempts, created_at_ms"))
        await using (var installs = open("vendor_installs", "user_id, package_name, installed_at_ms, seconds_played, coins_credited"))
        await using (var sessions = open("vendor_sessions", "user_id, package_name, session_id, seconds, updated_at_ms"))
        await using (var starts = open("vendor_session_starts", "user_id, package_name, session_id, started_at_ms"))
        await using (var claims = open("vendor_claims",
                         "user_id, claim_id, package_name, session_id, phone_started_at_ms, phone_ended_at_ms, phone_seconds, status, " +
                         "seconds_counted, coins, reason, created_at_ms"))
            for (int i = 0; i < players; i++)
            {
                string user = Player(i);
                // Between 60 and 59 days ago, ahead of the sessions and claims, which begin within
                // the last 30 days or so.
                long joined = now - 60 * DayMs + random.NextInt64(DayMs);
                await users.AddAsync(user, "network", "channel", joined, joined, "not_verified", 0, joined);
                var played = new long[Games.Length];
                for (int s = 0; s < SessionsPerPlayer; s++)
                {
                    // With two games, sessions s0 and s2 belong to the first and s1 to the second.
                    // The seconds are summed per game so that the install row agrees with its
                    // sessions.
                    int game = s % Games.Length;
                    long started = now - random.NextInt64(30 * DayMs), seconds = random.NextInt64(60, 1800);
                    played[game] += seconds;
                    await starts.AddAsync(user, Games[game], $"s{s}", started);
                    await sessions.AddAsync(user, Games[game], $"s{s}", seconds, started + seconds * 1000);
                }
                for (int g = 0; g < Games.Length; g++)
                    await installs.AddAsync(user, Games[g], joined, played[g], 0L);
                if (i % PlayersPerClaim == 0)
                {
                    // Claims belong to players 0, 5, 10 and so on. Player 50 gives 50 / 5 = 10,
                    // and 10 % 10 = 0, so it waits; player 55 gives 11 % 10 = 1 and is credited. A
                    // waiting claim names a session that was not written above, a credited one
                    // names s0, which was.
                    bool waiting = i / PlayersPerClaim % ClaimsPerWaiting == 0;
                    long sent = now - random.NextInt64(30 * DayMs);
                    await claims.AddAsync(user, $"claim-{i}", Games[0], waiting ? "unseen" : "s0", sent - 600_000, sent, 600L,
                        waiting ? "waiting" : "credited", waiting ? 0L : 120L, waiting ? 0L : 40L,
                        waiting ? "The game never told us this session began: an operator looks at it." : "The missing time is counted.", sent);
                }
            }
        await SeedAuditAsync(open, random);
    }

    sealed record Voucher(string Type, int Id, long Micros);

    readonly record struct Booking(long AtMs, int Player, string Type, long Micros, Voucher? Voucher);

    /// <summary>
    /// Prices become micros, a million to the unit, the scale of the balances they are compared
    /// with.
    /// </summary>
    static readonly Voucher[] Vouchers = Payout.PayoutCatalog.Categories
        .SelectMany(c => c.Options).Select(o => new Voucher(o.Type, o.Id, (long)(o.Price * 1_000_000))).ToArray();

    /// <summary>The operators' sign-ins and decisions of two months.</summary>
    async Task SeedAuditAsync(Func<string, string, Rows> open, Random random)
    {
        await using var audit = open("console_audit", "at_ms, operator, action, record, detail");
        // Sorting draws all the times before the first operator is drawn. Each line is a sign-in
        // by one of eight operators.
        foreach (long at in Enumerable.Range(0, AuditLines).Select(_ => now - random.NextInt64(60 * DayMs)).Order())
            await audit.AddAsync(at, "operator-" + random.Next(8), "signed in", "operator", "");
    }

    /// <summary>Rows of one table, written in the fastest way the database has.</summary>
    abstract class Rows : IAsyncDisposable
    {
        /// <summary>
        /// Takes one value per column, in the order of the column list the writer was opened with.
        /// </summary>
        public abstract Task AddAsync(params object?[] values);

        public abstract ValueTask DisposeAsync();
    }

    /// <summary>One prepared insert, run for each row inside the seed's one transaction.</summary>
    sealed class SqliteRows : Rows
    {
        readonly SqliteCommand command;

        public SqliteRows(SqliteConnection connection, SqliteTransaction transaction, string table, string columns)
        {
            // The commas decide the number of parameters: "user_id, balance_micros" gives VALUES
            // ($p0, $p1).
            int count = columns.Split(',').Length;
            command = new SqliteCommand(
                $"INSERT INTO {table} ({columns}) VALUES ({string.Join(", ", Enumerable.Range(0, count).Select(c => "$p" + c))})",
                connection, transaction);
            for (int c = 0; c < count; c++)
                command.Parameters.Add(new SqliteParameter("$p" + c, null));
            command.Prepare();
        }

        public override Task AddAsync(params object?[] values)
        {
            // The parameters are reused from row to row, so a call with too few values would
            // repeat the last row's in the rest. A null has to become DBNull, as the provider
            // takes a plain null for a value not set.
            for (int c = 0; c < values.Length; c++)
                command.Parameters[c].Value = values[c] ?? DBNull.Value;
            command.ExecuteNonQuery();
            return Task.CompletedTask;
        }

        public override ValueTask DisposeAsync() => command.DisposeAsync();
    }

    /// <summary>A binary COPY of the table, committed when the table is done.</summary>
    sealed class PostgresRows : Rows
    {
        readonly NpgsqlConnection connection;
        readonly NpgsqlBinaryImporter importer;

        /// <summary>On a connection of its own, as a connection runs one COPY at a time.</summary>
        public PostgresRows(NpgsqlConnection connection, string table, string columns)
        {
            this.connection = connection;
            connection.Open();
            importer = connection.BeginBinaryImport($"COPY {table} ({columns}) FROM STDIN (FORMAT BINARY)");
        }

        public override async Task AddAsync(params object?[] values)
        {
            await importer.StartRowAsync();
            // Binary COPY converts nothing on the server, so the .NET type must fit the column: a
            // long is sent as bigint and an int as integer. This is why callers write 0L or 600L
            // in some places and 0 in others.
            foreach (object? value in values)
                if (value is null)
                    await importer.WriteNullAsync();
                else
                    await importer.WriteAsync(value);
        }

        public override async ValueTask DisposeAsync()
        {
            // Completing commits the rows; an importer disposed without it cancels the COPY and
            // drops them all. The connection goes last, as the importer still uses it.
            await importer.CompleteAsync();
            await importer.DisposeAsync();
            await connection.DisposeAsync();
        }
    }
}
