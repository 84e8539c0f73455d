using System.Data.Common;
using System.Text;
using Plumbrook.Services.Claims;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// The books as the console reads them across players. Every list is read by an index, newest first, a page at a
/// time, so a page costs the same however long the books grow.
/// </summary>
internal sealed class ConsoleBooks(SqlDatabase database, TimeProvider clock)
{
    public const int ChartDays = 30;
    public const int PageSize = 50;
    /// <summary>The entry type of a payout's price given back by an operator, as the player's history shows it.</summary>
    public const string RefundType = "refund";
    const int MaxMatches = 20;
    const string PayoutColumns =
        "p.id, p.user_id, p.option_type, p.option_id, p.amount_micros, p.mail, p.created_at_ms, " +
        "r.refunded_at_ms, r.operator, r.reason, r.entry_id";
    const string PayoutsWithRefunds = "payouts p LEFT JOIN payout_refunds r ON r.payout_id = p.id";

    public async Task<Overview> OverviewAsync(CancellationToken ct)
    {
        var days = await new ChartTotals(database, clock).DaysAsync(ChartDays, ct);
        await using var connection = await database.OpenAsync(ct);
        long players = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM accounts", ct));
        long owed = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COALESCE(SUM(balance_micros), 0) FROM accounts", ct) ?? 0L);
        long waiting = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM vendor_claims WHERE status = @waiting", ct,
            ("@waiting", ClaimStatus.Waiting)));
        return new Overview(players, owed, days, waiting);
    }

    /// <summary>
    /// The players a search names: the one whose user id it is, or those whose payouts went to the address it is,
    /// however its letters are cased (at most 20).
    /// </summary>
    public async Task<IReadOnlyList<string>> FindPlayersAsync(string query, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        if (await ScalarAsync(connection, null,
                "SELECT user_id FROM accounts WHERE user_id = @q UNION SELECT user_id FROM vendor_users WHERE user_id = @q", ct,
                ("@q", query)) is string user)
            return [user];
        if (!query.Contains('@'))
            return [];
        await using var command = Command(connection, null,
            "SELECT user_id FROM payout_addresses WHERE folded_mail = lower(@mail) ORDER BY user_id LIMIT @limit",
            ("@mail", query), ("@limit", MaxMatches));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var users = new List<string>();
        while (await reader.ReadAsync(ct))
            users.Add(reader.GetString(0));
        return users;
    }

    /// <summary>The player's balance and what the vendor knows of them; null when the books have never heard of them.</summary>
    public async Task<PlayerAccount?> PlayerAsync(string userId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        object? balance = await ScalarAsync(connection, null, "SELECT balance_micros FROM accounts WHERE user_id = @user", ct, ("@user", userId));
        await using var command = Command(connection, null,
            "SELECT sub_id1, sub_id2, face_status, created_at_ms FROM vendor_users WHERE user_id = @user", ("@user", userId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        bool vendor = await reader.ReadAsync(ct);
        if (balance is null && !vendor)
            return null;
        return new PlayerAccount(userId, balance is null ? 0 : Convert.ToInt64(balance),
            vendor ? reader.GetString(0) : null, vendor ? reader.GetString(1) : null, vendor ? reader.GetString(2) : null,
            vendor ? DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)) : null);
    }

    /// <summary>The player's entries newest first, below the entry <paramref name="beforeId"/> when given, by the player's index by time.</summary>
    public async Task<IReadOnlyList<LedgerEntry>> EntriesAsync(string userId, long? beforeId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        long beforeMs = long.MaxValue, beforeEntry = long.MaxValue;
        if (beforeId is { } id)
        {
            if (await ScalarAsync(connection, null, "SELECT created_at_ms FROM entries WHERE id = @id AND user_id = @user", ct,
                    ("@id", id), ("@user", userId)) is not { } at)
                return [];
            (beforeMs, beforeEntry) = (Convert.ToInt64(at), id);
        }
        await using var command = Command(connection, null,
            "SELECT id, user_id, type, amount_micros, created_at_ms FROM entries " +
            "WHERE user_id = @user AND (created_at_ms, id) < (@beforeMs, @beforeId) ORDER BY created_at_ms DESC, id DESC LIMIT @limit",
            ("@user", userId), ("@beforeMs", beforeMs), ("@beforeId", beforeEntry), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var entries = new List<LedgerEntry>();
        while (await reader.ReadAsync(ct))
            entries.Add(new LedgerEntry(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3),
                DateTime.UnixEpoch.AddMilliseconds(reader.GetInt64(4))));
        return entries;
    }

    /// <summary>The player's play sessions as the vendor counted them, the latest reported first.</summary>
    public async Task<IReadOnlyList<PlayerSession>> SessionsAsync(string userId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT s.package_name, s.session_id, s.seconds, st.started_at_ms, s.updated_at_ms FROM vendor_sessions s " +
            "LEFT JOIN vendor_session_starts st ON st.user_id = s.user_id AND st.package_name = s.package_name AND st.session_id = s.session_id " +
            "WHERE s.user_id = @user ORDER BY s.updated_at_ms DESC LIMIT @limit", ("@user", userId), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var sessions = new List<PlayerSession>();
        while (await reader.ReadAsync(ct))
            sessions.Add(new PlayerSession(reader.GetString(0), reader.GetString(1), reader.GetInt64(2),
                reader.IsDBNull(3) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        return sessions;
    }

    /// <summary>The player's payouts newest first, below <paramref name="before"/> when given, with their refunds.</summary>
    public Task<IReadOnlyList<BooksPayout>> PlayerPayoutsAsync(string userId, long? before, int limit, CancellationToken ct) =>
        ReadPayoutsAsync($"SELECT {PayoutColumns} FROM {PayoutsWithRefunds} WHERE p.user_id = @user AND p.id < @before ORDER BY p.id DESC LIMIT @limit",
            ct, ("@user", userId), ("@before", before ?? long.MaxValue), ("@limit", limit));

    /// <summary>Every player's payouts that pass the filter, newest first.</summary>
    public Task<IReadOnlyList<BooksPayout>> PayoutsAsync(PayoutFilter filter, int limit, CancellationToken ct)
    {
        var where = new StringBuilder("p.id < @before");
        var parameters = new List<(string, object?)> { ("@before", filter.Before ?? long.MaxValue), ("@limit", limit) };
        if (filter.From is { } from)
        {
            where.Append(" AND p.created_at_ms >= @from");
            parameters.Add(("@from", StartMs(from)));
        }
        if (filter.To is { } to)
        {
            where.Append(" AND p.created_at_ms < @to");
            parameters.Add(("@to", StartMs(to.AddDays(1))));
        }
        if (filter.OptionType is { } type)
        {
            where.Append(" AND p.option_type = @type AND p.option_id = @option");
            parameters.Add(("@type", type));
            parameters.Add(("@option", filter.OptionId));
        }
        if (filter.Status is { } status)
            where.Append(status == BooksPayout.Refunded ? " AND r.payout_id IS NOT NULL" : " AND r.payout_id IS NULL");
        return ReadPayoutsAsync($"SELECT {PayoutColumns} FROM {PayoutsWithRefunds} WHERE {where} ORDER BY p.id DESC LIMIT @limit", ct,
            [.. parameters]);
    }

    public async Task<BooksPayout?> PayoutAsync(long id, CancellationToken ct) =>
        (await ReadPayoutsAsync($"SELECT {PayoutColumns} FROM {PayoutsWithRefunds} WHERE p.id = @id", ct, ("@id", id))).FirstOrDefault();

    /// <summary>
    /// Gives the payout's price back to its player's balance, booked by the ledger's own once-only credit under a key
    /// of the payout, with its refund record and the audit line in the same transaction. The payout's row is locked
    /// first, so of two refunds at once the second waits and finds the first; a payout refunded already is refused
    /// with when, by whom and why, and the refusal is written to the audit log too.
    /// </summary>
    public Task<RefundOutcome> RefundAsync(long payoutId, string operatorName, string reason, string currency, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var outcome = await TryRefundAsync(connection, transaction, payoutId, operatorName, reason, currency, ct);
            await AuditLog.WriteAsync(connection, transaction, new AuditRecord(operatorName,
                outcome.Refunded ? "payout refunded" : "payout refund refused", "payout " + payoutId,
                outcome.Refunded ? reason : outcome.Message), clock, ct);
            return outcome;
        }, ct);

    async Task<RefundOutcome> TryRefundAsync(DbConnection connection, DbTransaction transaction, long payoutId, string operatorName,
        string reason, string currency, CancellationToken ct)
    {
        string user;
        long amount;
        await using (var command = Command(connection, transaction,
            $"SELECT user_id, amount_micros FROM payouts WHERE id = @id{database.ForUpdate}", ("@id", payoutId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
                return new RefundOutcome(false, $"There is no payout {payoutId}.");
            (user, amount) = (reader.GetString(0), reader.GetInt64(1));
        }
        if (await ReadRefundAsync(connection, transaction, payoutId, ct) is { } earlier)
            return new RefundOutcome(false, AlreadyRefunded(payoutId, earlier));

        var booked = await SqlWalletStore.BookOnceAsync(connection, transaction, new Credit(user, RefundType, amount, RefundKey(payoutId)), ct);
        if (!booked.Booked)
            return new RefundOutcome(false, $"Payout {payoutId} was refunded already, by entry {booked.Entry.Id}. Nothing was booked now.");
        await ExecuteAsync(connection, transaction,
            "INSERT INTO payout_refunds (payout_id, entry_id, operator, reason, refunded_at_ms) VALUES (@payout, @entry, @operator, @reason, @now)", ct,
            ("@payout", payoutId), ("@entry", booked.Entry.Id), ("@operator", operatorName), ("@reason", reason),
            ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return new RefundOutcome(true, $"Payout {payoutId} refunded: {ConsoleFormat.Amount(amount, currency)} is back on the player's balance.", amount);
    }

    /// <summary>The once-key of a payout's refund: one refund per payout, whichever instance or operator books it.</summary>
    public static string RefundKey(long payoutId) => "refund:payout:" + payoutId;

    static string AlreadyRefunded(long payoutId, PayoutRefund earlier) =>
        $"Payout {payoutId} was refunded already, on {ConsoleFormat.Time(earlier.At)} by {earlier.Operator} (\"{earlier.Reason}\"). Nothing was booked now.";

    static async Task<PayoutRefund?> ReadRefundAsync(DbConnection connection, DbTransaction transaction, long payoutId, CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            "SELECT refunded_at_ms, operator, reason, entry_id FROM payout_refunds WHERE payout_id = @id", ("@id", payoutId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new PayoutRefund(DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)), reader.GetString(1), reader.GetString(2), reader.GetInt64(3))
            : null;
    }

    async Task<IReadOnlyList<BooksPayout>> ReadPayoutsAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var payouts = new List<BooksPayout>();
        while (await reader.ReadAsync(ct))
            payouts.Add(new BooksPayout(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4),
                reader.GetString(5), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)),
                reader.IsDBNull(7) ? null
                    : new PayoutRefund(DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)), reader.GetString(8), reader.GetString(9), reader.GetInt64(10))));
        return payouts;
    }

    static long StartMs(DateOnly day) => new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
}
