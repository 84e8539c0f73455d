/*
 * Keeps per-player vendor data: consent, sub-ids, face state, installs, play time, credited levels
 * and logged events. Each change is a delegate handed to WriteAsync, which passes its connection
 * and transaction on to the helpers; the plain reads open a connection of their own. Play time
 * flows from InstallAsync to RecordPlayTimeAsync, whose caller books the reached levels with the
 * wallet and then reports each one to MarkCreditedAsync. The install row carries running totals of
 * seconds and coins, so they must change in the same transaction as the session and credit rows
 * they sum up.
 */
using System.Data.Common;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Vendor.Storage;

/// <summary>
/// The vendor's tables in SQL that SQLite and PostgreSQL both speak, beside the wallet's in the database it is given.
/// A read that a write depends on locks its row where the database locks rows.
/// </summary>
internal sealed class SqlVendorStore(SqlDatabase database, TimeProvider playClock) : IVendorStore
{
    /// <summary>
    /// ReadFaceAsync reads these by position, so their order must match its ordinals 0, 1 and 2.
    /// </summary>
    const string FaceColumns = "face_status, face_failed_attempts, face_review_due_ms";

    /// <summary>
    /// Calling it again is harmless: the conflict branch touches the sub-ids alone, so consent,
    /// face state and creation time survive every later start.
    /// </summary>
    public Task<ConsentState> StartUserAsync(string userId, string subId1, string subId2, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await ExecuteAsync(connection, transaction,
                "INSERT INTO vendor_users (user_id, sub_id1, sub_id2, face_status, face_failed_attempts, created_at_ms) " +
                "VALUES (@user, @sub1, @sub2, @face, 0, @now) " +
                "ON CONFLICT (user_id) DO UPDATE SET sub_id1 = excluded.sub_id1, sub_id2 = excluded.sub_id2", ct,
                ("@user", userId), ("@sub1", subId1), ("@sub2", subId2), ("@face", FaceState.NotVerified), ("@now", NowMs()));
            // Read back rather than assumed, because a returning player may have accepted long
            // before this start.
            return await ReadConsentAsync(connection, transaction, userId, ct);
        }, ct);

    /// <summary>
    /// Stamps the time of acceptance, and a non-null stamp is what counts as consent. Accepting at
    /// 1000 and again at 5000 leaves 1000; a usage stamp cleared by WithdrawUsageAsync and accepted
    /// anew at 9000 becomes 9000.
    /// </summary>
    public Task<ConsentState> AcceptAsync(string userId, ConsentKind kind, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // An UPDATE on a missing row changes nothing and raises no error, so without this the
            // consent would be lost silently.
            await EnsureUserAsync(connection, transaction, userId, ct);
            // Any kind other than Tos lands in the usage column, so a new ConsentKind needs its
            // own branch here.
            string sql = kind == ConsentKind.Tos
                ? "UPDATE vendor_users SET tos_accepted_at_ms = COALESCE(tos_accepted_at_ms, @now) WHERE user_id = @user"
                : "UPDATE vendor_users SET usage_accepted_at_ms = COALESCE(usage_accepted_at_ms, @now) WHERE user_id = @user";
            await ExecuteAsync(connection, transaction, sql, ct, ("@user", userId), ("@now", NowMs()));
            return await ReadConsentAsync(connection, transaction, userId, ct);
        }, ct);

    /// <summary>
    /// Clears the stamp instead of setting a flag, which lets the COALESCE in AcceptAsync take a
    /// fresh time later. The terms stay accepted.
    /// </summary>
    public Task<ConsentState> WithdrawUsageAsync(string userId, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await EnsureUserAsync(connection, transaction, userId, ct);
            await ExecuteAsync(connection, transaction,
                "UPDATE vendor_users SET usage_accepted_at_ms = NULL WHERE user_id = @user", ct, ("@user", userId));
            return await ReadConsentAsync(connection, transaction, userId, ct);
        }, ct);

    /// <summary>
    /// A player without a row gets both consents as false, and no row is created by asking.
    /// </summary>
    public async Task<ConsentState> GetConsentAsync(string userId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await ReadConsentAsync(connection, null, userId, ct);
    }

    /// <summary>
    /// Gives an empty dictionary, not null, for a player with no installs. The key (user_id,
    /// package_name) allows one row per package, so no entry overwrites another.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, PlayState>> GetInstalledAsync(string userId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT package_name, installed_at_ms, seconds_played FROM vendor_installs WHERE user_id = @user", ("@user", userId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        // Ordinal comparison keeps package names that differ only in case apart.
        var installed = new Dictionary<string, PlayState>(StringComparer.Ordinal);
        while (await reader.ReadAsync(ct))
            installed[reader.GetString(0)] = new PlayState(FromMs(reader.GetInt64(1)), Convert.ToInt64(reader.GetValue(2)));
        return installed;
    }

    /// <summary>
    /// A repeated install also keeps the seconds and coins gathered so far, since the existing row
    /// is left untouched.
    /// </summary>
    public Task<PlayState> InstallAsync(string userId, string packageName, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await ExecuteAsync(connection, transaction,
                "INSERT INTO vendor_installs (user_id, package_name, installed_at_ms) VALUES (@user, @package, @now) " +
                "ON CONFLICT (user_id, package_name) DO NOTHING", ct,
                ("@user", userId), ("@package", packageName), ("@now", NowMs()));
            // DO NOTHING does not tell which install date stands, so the row is read back. It
            // exists whether the insert or an earlier call made it, hence the null-forgiving mark.
            return (await ReadPlayStateAsync(connection, transaction, userId, packageName, ct))!;
        }, ct);

    /// <summary>
    /// Turns a session's report into a gain on the game's total. With factor 10, a session
    /// reporting 30 real seconds stands at 300; a later 50 makes it 500 and adds 200 to the total;
    /// a late 40 gives 400 and adds nothing. All of this assumes enough real time has passed since
    /// the session began.
    /// </summary>
    public Task<PlayReport?> RecordPlayTimeAsync(string userId, string packageName, string sessionId, long realSeconds, int factor,
        CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // Locking the install makes reports of one game wait for each other, so concurrent sessions each count
            // the other's seconds and a level only their sum reaches is not missed.
            if (await ScalarAsync(connection, transaction,
                    $"SELECT installed_at_ms FROM vendor_installs WHERE user_id = @user AND package_name = @package{database.ForUpdate}", ct,
                    ("@user", userId), ("@package", packageName)) is null)
                return null;
            // The cap applies to real seconds, before the factor. Multiplying first would compare
            // counted seconds with clock time and cut off honest play. From here on, seconds,
            // before and the stored columns are all in counted seconds.
            long seconds = await RealSecondsSinceStartAsync(connection, transaction, userId, packageName, sessionId, realSeconds, ct) * factor;
            // Must be read before the upsert below stores the new value, or the gain would always
            // come out as zero. A session without a row yet starts from 0.
            long before = Convert.ToInt64(await ScalarAsync(connection, transaction,
                "SELECT seconds FROM vendor_sessions WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
                ("@user", userId), ("@package", packageName), ("@session", sessionId)) ?? 0L);
            // The game's total is kept beside the install and grows by what this session adds to its longest report.
            if (seconds > before)
                await ExecuteAsync(connection, transaction,
                    "UPDATE vendor_installs SET seconds_played = seconds_played + @gain WHERE user_id = @user AND package_name = @package", ct,
                    ("@user", userId), ("@package", packageName), ("@gain", seconds - before));
            // CASE picks the larger value because SQLite and PostgreSQL name their two-argument
            // maximum differently. A shorter report still moves updated_at_ms.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO vendor_sessions (user_id, package_name, session_id, seconds, updated_at_ms) " +
                "VALUES (@user, @package, @session, @seconds, @now) " +
                "ON CONFLICT (user_id, package_name, session_id) DO UPDATE SET " +
                "seconds = CASE WHEN excluded.seconds > vendor_sessions.seconds THEN excluded.seconds ELSE vendor_sessions.seconds END, " +
                "updated_at_ms = excluded.updated_at_ms", ct,
                ("@user", userId), ("@package", packageName), ("@session", sessionId), ("@seconds", seconds), ("@now", NowMs()));
            // Read after the update, so the caller sees the total with this gain in it and can
            // credit a level just reached. The install was found above, so the row is there.
            var state = (await ReadPlayStateAsync(connection, transaction, userId, packageName, ct))!;

            // The caller skips these levels and asks the wallet only for the others that the total
            // has reached.
            await using var command = Command(connection, transaction,
                "SELECT level FROM vendor_credits WHERE user_id = @user AND package_name = @package",
                ("@user", userId), ("@package", packageName));
            await using var reader = await command.ExecuteReaderAsync(ct);
            var credited = new HashSet<int>();
            while (await reader.ReadAsync(ct))
                credited.Add(reader.GetInt32(0));
            return new PlayReport(state, credited);
        }, ct);

    /// <summary>
    /// The reported seconds, but no more than have passed since the session's first report: a client that claims a
    /// day of play a minute after it began gets a minute.
    /// </summary>
    async Task<long> RealSecondsSinceStartAsync(DbConnection connection, DbTransaction transaction, string userId, string packageName,
        string sessionId, long reported, CancellationToken ct)
    {
        // Start and elapsed time both come from playClock, so the difference is between readings
        // of one clock.
        long now = playClock.GetUtcNow().ToUnixTimeMilliseconds();
        // The first report fixes the start and later ones leave it alone; overwriting it would
        // reset the elapsed time to zero on each report.
        await ExecuteAsync(connection, transaction,
            "INSERT INTO vendor_session_starts (user_id, package_name, session_id, started_at_ms) VALUES (@user, @package, @session, @now) " +
            "ON CONFLICT (user_id, package_name, session_id) DO NOTHING", ct,
            ("@user", userId), ("@package", packageName), ("@session", sessionId), ("@now", now));
        long started = Convert.ToInt64(await ScalarAsync(connection, transaction,
            "SELECT started_at_ms FROM vendor_session_starts WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
            ("@user", userId), ("@package", packageName), ("@session", sessionId)));
        // A session's first report counts 0, as its start is this very moment. If 90.5 seconds
        // later the client reports 300, it gets 90; if it reports 60, it gets 60. A clock that
        // stepped back gives 0. Clamp throws when reported is negative, so callers must rule that
        // out, as the play-time endpoint does.
        return Math.Clamp((now - started) / 1000, 0, reported);
    }

    /// <summary>
    /// Seconds and coins come from one row in one query, so they belong to the same moment.
    /// </summary>
    public async Task<GameTotals?> GetTotalsAsync(string userId, string packageName, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT installed_at_ms, seconds_played, coins_credited FROM vendor_installs WHERE user_id = @user AND package_name = @package",
            ("@user", userId), ("@package", packageName));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        var state = new PlayState(FromMs(reader.GetInt64(0)), Convert.ToInt64(reader.GetValue(1)));
        return new GameTotals(state, Convert.ToInt64(reader.GetValue(2)));
    }

    /// <summary>
    /// Call only after the wallet has booked the level. Marking it earlier would put the level in
    /// CreditedLevels, and later reports would no longer ask the wallet for it.
    /// </summary>
    public Task MarkCreditedAsync(string userId, string packageName, RewardStep level, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // RETURNING gives a row only when the insert happened; on a conflict the scalar is
            // null. Marking a 50-coin level twice therefore adds 50 and then nothing.
            bool first = await ScalarAsync(connection, transaction,
                "INSERT INTO vendor_credits (user_id, package_name, level, coins, credited_at_ms) " +
                "VALUES (@user, @package, @level, @coins, @now) ON CONFLICT (user_id, package_name, level) DO NOTHING RETURNING level", ct,
                ("@user", userId), ("@package", packageName), ("@level", level.Level), ("@coins", level.Coins), ("@now", NowMs())) is not null;
            if (first)
                await ExecuteAsync(connection, transaction,
                    "UPDATE vendor_installs SET coins_credited = coins_credited + @coins WHERE user_id = @user AND package_name = @package", ct,
                    ("@user", userId), ("@package", packageName), ("@coins", level.Coins));
            // WriteAsync is used here with a result; callers see a plain Task, so the value
            // carries no meaning.
            return true;
        }, ct);

    /// <summary>
    /// Appends a row per call, so the same event sent twice is stored twice.
    /// </summary>
    public Task RecordEventAsync(string userId, int eventId, string subId1, string subId2, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await ExecuteAsync(connection, transaction,
                "INSERT INTO vendor_events (user_id, event_id, sub_id1, sub_id2, created_at_ms) VALUES (@user, @event, @sub1, @sub2, @now)", ct,
                ("@user", userId), ("@event", eventId), ("@sub1", subId1), ("@sub2", subId2), ("@now", NowMs()));
            return true;
        }, ct);

    public Task RecordAppReportAsync(string userId, string packageName, AppReportKind kind, string subId1, string subId2, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The kind is stored as text, so renaming the enum members does not affect stored
            // rows, but changing these two words would. Anything but Click is written as a view.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO vendor_app_reports (user_id, package_name, kind, sub_id1, sub_id2, created_at_ms) " +
                "VALUES (@user, @package, @kind, @sub1, @sub2, @now)", ct,
                ("@user", userId), ("@package", packageName), ("@kind", kind == AppReportKind.Click ? "click" : "view"),
                ("@sub1", subId1), ("@sub2", subId2), ("@now", NowMs()));
            return true;
        }, ct);

    /// <summary>
    /// A player without a row gets the initial state. The stored state is returned as it is; the
    /// endpoint applies the current time to it through AsOf.
    /// </summary>
    public async Task<FaceState> GetFaceAsync(string userId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return await ReadFaceAsync(connection, null, userId, "", ct);
    }

    /// <summary>
    /// The read, the caller's function and the write share one transaction, so two checks at once
    /// cannot both build on the same old state. The function runs while that transaction is open,
    /// so it should be quick and must not call back into the store.
    /// </summary>
    public Task<FaceState> ChangeFaceAsync(string userId, Func<FaceState, FaceState> change, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The row must exist first: a locking read of a missing row locks nothing, and the
            // UPDATE would match nothing.
            await EnsureUserAsync(connection, transaction, userId, ct);
            var changed = change(await ReadFaceAsync(connection, transaction, userId, database.ForUpdate, ct));
            await ExecuteAsync(connection, transaction,
                "UPDATE vendor_users SET face_status = @status, face_failed_attempts = @failed, face_review_due_ms = @due WHERE user_id = @user", ct,
                ("@user", userId), ("@status", changed.Status), ("@failed", changed.FailedAttempts), ("@due", changed.ReviewDueMs));
            return changed;
        }, ct);

    /// <summary>Creates the player's row for requests that arrive before the SDK's start call.</summary>
    static Task EnsureUserAsync(DbConnection connection, DbTransaction transaction, string userId, CancellationToken ct) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO vendor_users (user_id, sub_id1, sub_id2, face_status, face_failed_attempts, created_at_ms) " +
            "VALUES (@user, '', '', @face, 0, @now) ON CONFLICT (user_id) DO NOTHING", ct,
            ("@user", userId), ("@face", FaceState.NotVerified), ("@now", NowMs()));

    /// <summary>
    /// Turns the two nullable time stamps into booleans within the query. A missing row means
    /// nothing was accepted.
    /// </summary>
    static async Task<ConsentState> ReadConsentAsync(DbConnection connection, DbTransaction? transaction, string userId, CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            "SELECT tos_accepted_at_ms IS NOT NULL, usage_accepted_at_ms IS NOT NULL FROM vendor_users WHERE user_id = @user",
            ("@user", userId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new ConsentState(reader.GetBoolean(0), reader.GetBoolean(1)) : new ConsentState(false, false);
    }

    /// <summary>
    /// The caller passes the lock clause, so ChangeFaceAsync can hold the row while GetFaceAsync
    /// shares the same query.
    /// </summary>
    static async Task<FaceState> ReadFaceAsync(DbConnection connection, DbTransaction? transaction, string userId, string forUpdate,
        CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            $"SELECT {FaceColumns} FROM vendor_users WHERE user_id = @user{forUpdate}", ("@user", userId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return FaceState.Initial;
        // The review time is null when none is stored, which is kept apart from a time of 0.
        return new FaceState(reader.GetString(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetInt64(2));
    }

    /// <summary>
    /// Null means not installed. Given the caller's transaction, it sees that transaction's own
    /// uncommitted changes, which InstallAsync and RecordPlayTimeAsync rely on.
    /// </summary>
    static async Task<PlayState?> ReadPlayStateAsync(DbConnection connection, DbTransaction transaction, string userId, string packageName,
        CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            "SELECT installed_at_ms, seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package",
            ("@user", userId), ("@package", packageName));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new PlayState(FromMs(reader.GetInt64(0)), Convert.ToInt64(reader.GetValue(1))) : null;
    }

    /// <summary>
    /// Reads the system clock, not playClock, so a substituted play clock affects the session cap
    /// but not these row stamps.
    /// </summary>
    static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// UnixEpoch has kind Utc and AddMilliseconds keeps it, so dates leave the store marked as UTC.
    /// </summary>
    static DateTime FromMs(long ms) => DateTime.UnixEpoch.AddMilliseconds(ms);
}
