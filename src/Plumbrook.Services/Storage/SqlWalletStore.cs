/*
 * Keeps each user's balance as a running sum beside the signed entries that explain it, and
 * changes both in one transaction or one statement, so neither lands without the other. Credits go
 * through BookOnceAsync, where a once-key stops a second booking. Payouts go through PayOutAsync,
 * which runs several statements in the writer's transaction on SQLite and one chained statement on
 * PostgreSQL; both answer a used idempotency key through FirstPayoutAsync. Reads of balances,
 * entries and payouts open their own connection outside any transaction. The schema steps must
 * have run before any of it.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Storage;

/// <summary>The ledger in SQL that SQLite and PostgreSQL both speak, in the database it is given.</summary>
internal sealed class SqlWalletStore(SqlDatabase database) : IWalletStore
{
    /// <summary>
    /// ReadEntry takes these by position, so a change of order here must be made there too.
    /// </summary>
    const string EntryColumns = "id, user_id, type, amount_micros, created_at_ms";
    // Oldest first by the time each was booked, in the order of a user's index (see the schema's step 2).
    const string EntryOrder = "created_at_ms, id";

    /// <summary>
    /// Ties the database to the currency it was first started with, because the amounts themselves
    /// carry none.
    /// </summary>
    public async Task InitializeAsync(string currency, CancellationToken ct)
    {
        string stored = await database.WriteAsync(async (connection, transaction) =>
        {
            // The first start stores its currency; on later starts the conflict leaves the stored
            // one in place, and the select below reads whichever won.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO meta (key, value) VALUES ('currency', @currency) ON CONFLICT (key) DO NOTHING", ct,
                ("@currency", currency));
            return (string)(await ScalarAsync(connection, transaction, "SELECT value FROM meta WHERE key = 'currency'", ct))!;
        }, ct);
        // The comparison is exact, so a difference in letter case alone is refused as well.
        if (stored != currency)
            throw new ServicesSettingsException(
                $"The database keeps amounts in {stored}, but Services:Currency is {currency}. Use a new database or set Services:Currency to {stored}.");
    }

    public async Task<long> GetBalanceAsync(string userId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        object? balance = await ScalarAsync(connection, null, "SELECT balance_micros FROM accounts WHERE user_id = @user", ct,
            ("@user", userId));
        // The column is NOT NULL, so null means the user has no account row: nothing was credited
        // yet, and the balance is 0.
        return balance is null ? 0 : Convert.ToInt64(balance);
    }

    public Task<IReadOnlyList<LedgerEntry>> GetEntriesAsync(string userId, CancellationToken ct) =>
        ReadEntriesAsync($"SELECT {EntryColumns} FROM entries WHERE user_id = @user ORDER BY {EntryOrder}", ct, ("@user", userId));

    /// <summary>
    /// The bound is exclusive: with afterMs 1000, an entry booked at 1000 is left out and one at
    /// 1001 is returned.
    /// </summary>
    public Task<IReadOnlyList<LedgerEntry>> GetEntriesAfterAsync(string userId, long afterMs, int limit, CancellationToken ct) =>
        ReadEntriesAsync(
            $"SELECT {EntryColumns} FROM entries WHERE user_id = @user AND created_at_ms > @after ORDER BY {EntryOrder} LIMIT @limit", ct,
            ("@user", userId), ("@after", afterMs), ("@limit", limit));

    /// <summary>
    /// The statement passed in must select EntryColumns, since each row is handed to ReadEntry.
    /// </summary>
    async Task<IReadOnlyList<LedgerEntry>> ReadEntriesAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var entries = new List<LedgerEntry>();
        while (await reader.ReadAsync(ct))
            entries.Add(ReadEntry(reader));
        return entries;
    }

    public Task<CreditOutcome> CreditOnceAsync(Credit credit, CancellationToken ct) =>
        database.WriteAsync((connection, transaction) => BookOnceAsync(connection, transaction, credit, ct), ct);

    /// <summary>
    /// Books the credit and its balance inside the caller's transaction, unless its once-key was booked before; the
    /// one way money comes onto a balance, whether the wallet, the vendor or an operator's refund books it.
    /// </summary>
    internal static async Task<CreditOutcome> BookOnceAsync(DbConnection connection, DbTransaction transaction, Credit credit, CancellationToken ct)
    {
        // Taken once for both the stored row and the returned entry, so a new credit and a later
        // repeat of it report the same time.
        long createdAtMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The unique once_key decides inside the insert itself, so there is no gap between a check
        // and a write. On a conflict no row is inserted and RETURNING yields no id.
        object? id = await ScalarAsync(connection, transaction,
            "INSERT INTO entries (user_id, type, amount_micros, created_at_ms, once_key) " +
            "VALUES (@user, @type, @amount, @created, @key) ON CONFLICT (once_key) DO NOTHING RETURNING id", ct,
            ("@user", credit.UserId), ("@type", credit.Type), ("@amount", credit.AmountMicros),
            ("@created", createdAtMs), ("@key", credit.OnceKey));
        // A repeat leaves the balance alone and answers with the entry booked the first time,
        // whatever amount the new credit names.
        if (id is null)
            return new CreditOutcome(false, await FindByOnceKeyAsync(connection, transaction, credit.OnceKey, ct));

        // The first credit creates the account; later ones add to it. With 100000 micros there and
        // 250000 credited, the row ends at 350000. If this throws, the caller's transaction takes
        // the entry back too.
        await ExecuteAsync(connection, transaction,
            "INSERT INTO accounts (user_id, balance_micros) VALUES (@user, @amount) " +
            "ON CONFLICT (user_id) DO UPDATE SET balance_micros = accounts.balance_micros + excluded.balance_micros", ct,
            ("@user", credit.UserId), ("@amount", credit.AmountMicros));
        var entry = new LedgerEntry(Convert.ToInt64(id), credit.UserId, credit.Type, credit.AmountMicros,
            DateTime.UnixEpoch.AddMilliseconds(createdAtMs));
        return new CreditOutcome(true, entry);
    }

    public Task<PayoutOutcome> PayOutAsync(PayoutDebit debit, CancellationToken ct) =>
        database is PostgresDatabase postgres ? PayOutInOneStatementAsync(postgres, debit, ct) : PayOutInQueueAsync(debit, ct);

    /// <summary>
    /// SQLite: writes run one after the other, so a payout that finds no booking under its key books the payout
    /// and the key before any other write with that key runs. Its statements stay prepared on the writer's
    /// connection, where every payout runs.
    /// </summary>
    Task<PayoutOutcome> PayOutInQueueAsync(PayoutDebit debit, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // Checked before the debit, so a retry gets its first answer even when the balance no
            // longer covers the price.
            if (debit.IdempotencyKey is { } key && await FirstPayoutAsync(connection, transaction, debit.UserId, key, ct) is { } first)
                return first;
            var writer = (SqliteConnection)connection;
            // No number back means no row matched: the user has no account or too little on it.
            // The key is not kept then, so the same key can still pay once the balance suffices.
            // Otherwise the number is the balance left, such as 3000000 after a price of 2000000
            // from 5000000.
            if (StatementCache.Statement(writer, Debit).Bind(debit.UserId, debit.AmountMicros).RunForNumber() is not { } balance)
                return new PayoutOutcome(false, 0, 0);
            long createdAtMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Booked as a negative amount, so the user's entries sum to the balance; the payout
            // record below keeps the price positive.
            long entryId = StatementCache.Statement(writer, BookDebit).Bind(debit.UserId, -debit.AmountMicros, createdAtMs).RunForNumber()!.Value;
            long payoutId = StatementCache.Statement(writer, RecordPayout)
                .Bind(entryId, debit.UserId, debit.OptionType, debit.OptionId, debit.AmountMicros, debit.Mail, debit.CampaignType, createdAtMs)
                .RunForNumber()!.Value;
            // Yields no number, and an address already listed for the player is no error, so the
            // result is ignored.
            StatementCache.Statement(writer, ListAddress).Bind(debit.Mail, debit.UserId).RunForNumber();
            // Stores the balance as it stood right after this payout, which is what a retry is
            // told even if it has changed since.
            if (debit.IdempotencyKey is not null)
                StatementCache.Statement(writer, KeepKey).Bind(debit.UserId, debit.IdempotencyKey, payoutId, balance).RunForNumber();
            return new PayoutOutcome(true, payoutId, balance);
        }, ct);

    // The condition in the update keeps the balance from going negative.
    const string Debit =
        "UPDATE accounts SET balance_micros = balance_micros - ?2 WHERE user_id = ?1 AND balance_micros >= ?2 RETURNING balance_micros";

    /// <summary>
    /// Leaves once_key null; repeats of a payout are held off by payout_keys instead.
    /// </summary>
    const string BookDebit =
        "INSERT INTO entries (user_id, type, amount_micros, created_at_ms) VALUES (?1, 'payout', ?2, ?3) RETURNING id";

    const string RecordPayout =
        "INSERT INTO payouts (entry_id, user_id, option_type, option_id, amount_micros, mail, campaign_type, created_at_ms) " +
        "VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8) RETURNING id";

    /// <summary>The address a payout went to, for the console to find the player by; listed once per player and address.</summary>
    const string ListAddress =
        "INSERT INTO payout_addresses (folded_mail, user_id) VALUES (lower(?1), ?2) ON CONFLICT (folded_mail, user_id) DO NOTHING";

    /// <summary>
    /// Has no conflict clause on purpose of the rule it keeps: a key already there makes the insert
    /// throw, and the whole payout rolls back.
    /// </summary>
    const string KeepKey = "INSERT INTO payout_keys (user_id, idempotency_key, payout_id, balance_micros) VALUES (?1, ?2, ?3, ?4)";

    /// <summary>
    /// PostgreSQL: the debit, the entry, the payout record and its key in one statement, one round trip that commits
    /// on its own. A balance below the price, or a key already booked, books nothing. Two first tries with one key
    /// meet at the key's unique index: the second waits for the first to commit, then fails as a whole and answers
    /// the first one's payout.
    /// </summary>
    static async Task<PayoutOutcome> PayOutInOneStatementAsync(PostgresDatabase postgres, PayoutDebit debit, CancellationToken ct)
    {
        bool keyed = debit.IdempotencyKey is not null;
        // Each part selects from the one before it, so when the update matches no row, every later
        // insert has nothing to insert and the final select is empty. The address part runs
        // although nothing reads it, as PostgreSQL carries out data-changing parts of a WITH
        // regardless. All parts see the same snapshot, so the new balance has to come from
        // RETURNING, not from reading accounts again.
        string sql =
            "WITH debited AS (" +
            "UPDATE accounts SET balance_micros = balance_micros - @amount WHERE user_id = @user AND balance_micros >= @amount" +
            (keyed ? " AND NOT EXISTS (SELECT 1 FROM payout_keys WHERE user_id = @user AND idempotency_key = @key)" : "") +
            " RETURNING balance_micros), " +
            "entry AS (INSERT INTO entries (user_id, type, amount_micros, created_at_ms) " +
            "SELECT @user, 'payout', @debit, @created FROM debited RETURNING id), " +
            "payout AS (INSERT INTO payouts (entry_id, user_id, option_type, option_id, amount_micros, mail, campaign_type, created_at_ms) " +
            "SELECT id, @user, @optionType, @optionId, @amount, @mail, @campaign, @created FROM entry RETURNING id), " +
            "address AS (INSERT INTO payout_addresses (folded_mail, user_id) SELECT lower(@mail), @user FROM payout ON CONFLICT DO NOTHING)" +
            (keyed
                ? ", booked AS (INSERT INTO payout_keys (user_id, idempotency_key, payout_id, balance_micros) " +
                  "SELECT @user, @key, payout.id, debited.balance_micros FROM payout, debited) "
                : " ") +
            "SELECT payout.id, debited.balance_micros FROM payout, debited";
        var parameters = keyed ? [.. PayoutParameters(debit), ("@key", debit.IdempotencyKey)] : PayoutParameters(debit);
        return await postgres.WriteStatementAsync(async connection =>
        {
            try
            {
                // The inner scope closes the reader and command before the lookup below, which
                // needs the same connection free.
                await using (var command = Command(connection, null, sql, parameters))
                await using (var reader = await command.ExecuteReaderAsync(ct))
                {
                    if (await reader.ReadAsync(ct))
                        return new PayoutOutcome(true, reader.GetInt64(0), reader.GetInt64(1));
                }
            }
            catch (Npgsql.PostgresException e) when (keyed && e.SqlState == Npgsql.PostgresErrorCodes.UniqueViolation)
            {
                // Another try with the key committed first.
            }
            // No row came back for one of two reasons, and the lookup tells them apart: a payout
            // found under the key is the answer, otherwise the balance fell short. It runs as a
            // statement of its own, so after a unique violation it sees what the other try
            // committed.
            return keyed && await FirstPayoutAsync(connection, null, debit.UserId, debit.IdempotencyKey!, ct) is { } first
                ? first
                : new PayoutOutcome(false, 0, 0);
        }, ct);
    }

    /// <summary>
    /// The price goes in twice, positive for the balance and the payout, negated for the entry. The
    /// time is shared by both rows.
    /// </summary>
    static (string, object?)[] PayoutParameters(PayoutDebit debit) =>
    [
        ("@user", debit.UserId), ("@amount", debit.AmountMicros), ("@debit", -debit.AmountMicros),
        ("@created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), ("@optionType", debit.OptionType),
        ("@optionId", debit.OptionId), ("@mail", debit.Mail), ("@campaign", debit.CampaignType),
    ];

    /// <summary>The answer of the payout first booked under the key, with what it asked for.</summary>
    static async Task<PayoutOutcome?> FirstPayoutAsync(DbConnection connection, DbTransaction? transaction, string user, string key,
        CancellationToken ct)
    {
        // The inner join means a key counts as used when its payout exists; the caller takes null
        // as leave to book.
        await using var command = Command(connection, transaction,
            "SELECT k.payout_id, k.balance_micros, p.option_type, p.option_id, p.amount_micros, p.mail, p.campaign_type " +
            "FROM payout_keys k JOIN payouts p ON p.id = k.payout_id WHERE k.user_id = @user AND k.idempotency_key = @key",
            ("@user", user), ("@key", key));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        // Rebuilt from the stored payout, not from the new request, so a caller can compare the
        // two with SameRequestAs and notice a key reused for something else.
        var first = new PayoutDebit(user, reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4), reader.GetString(5),
            reader.IsDBNull(6) ? null : reader.GetString(6), key);
        return new PayoutOutcome(true, reader.GetInt64(0), reader.GetInt64(1), first);
    }

    /// <summary>
    /// Newest first by id, at most limit rows. The left join keeps payouts without a refund, and a
    /// matching refund row is what makes Refunded true.
    /// </summary>
    public async Task<IReadOnlyList<PayoutRecord>> GetPayoutsAsync(string userId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT p.id, p.option_type, p.option_id, p.amount_micros, p.mail, p.created_at_ms, r.payout_id IS NOT NULL " +
            "FROM payouts p LEFT JOIN payout_refunds r ON r.payout_id = p.id " +
            "WHERE p.user_id = @user ORDER BY p.id DESC LIMIT @limit", ("@user", userId), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var payouts = new List<PayoutRecord>();
        while (await reader.ReadAsync(ct))
            payouts.Add(new PayoutRecord(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3),
                reader.GetString(4), DateTime.UnixEpoch.AddMilliseconds(reader.GetInt64(5)), reader.GetBoolean(6)));
        return payouts;
    }

    /// <summary>
    /// Called after an insert hit the once-key, within the same transaction, so the entry is
    /// expected to be there; a missing one throws instead of passing for a credit.
    /// </summary>
    static async Task<LedgerEntry> FindByOnceKeyAsync(DbConnection connection, DbTransaction transaction, string onceKey, CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            $"SELECT {EntryColumns} FROM entries WHERE once_key = @key", ("@key", onceKey));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            throw new InvalidOperationException("An entry that blocked a booking is missing.");
        return ReadEntry(reader);
    }

    static LedgerEntry ReadEntry(DbDataReader reader) => new(
        reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3),
        DateTime.UnixEpoch.AddMilliseconds(reader.GetInt64(4)));
}
