/*
 * Records players' claims of missing play time and adds the time they win to the vendor's own
 * totals. A new claim goes through ReconcileAsync, where ApplyRulesAsync and ClaimRules.Decide
 * credit it, reject it or leave it waiting; a waiting one is settled later by DecideWaitingAsync.
 * Both lock the game's vendor_installs row before they read what they decide on, and write in that
 * same transaction. Session and install rows hold real seconds multiplied by the factor, while
 * claims and results hold real seconds, so values are divided on the way out and multiplied on the
 * way in. The remaining public methods only read.
 */
using System.Data.Common;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Vendor;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.Claims.Storage;

/// <summary>
/// Claims in SQL that SQLite and PostgreSQL both speak, beside the vendor's sessions they are decided against. The
/// clock is the one play sessions are timed by, so a session's start and a claim's arrival compare.
/// </summary>
internal sealed class SqlClaimStore(SqlDatabase database, TimeProvider playClock) : IClaimStore
{
    /// <summary>Claims beyond this many in a day wait for an operator, whatever the rules would say.</summary>
    public const int MaxClaimsPerDay = 5;

    /// <summary>What the player reads on a claim an operator approved.</summary>
    public const string ApprovedReason = "An operator checked the claim and counted the missing time.";

    /// <summary>
    /// Typed long so that multiples stay in range: the 30 days in SessionsAsync are 2,592,000,000
    /// ms, more than an int holds.
    /// </summary>
    const long DayMs = 24 * 3600 * 1000;
    /// <summary>
    /// Caps the list of sessions in EvidenceAsync; as that query sorts newest first, the oldest of
    /// a busy day drop out.
    /// </summary>
    const int EvidenceSessions = 20;
    /// <summary>
    /// The order matters twice: the INSERT in DecideAsync lists its values in it, and Read takes
    /// the columns by position. A column added here needs a change in both.
    /// </summary>
    const string Columns = "claim_id, package_name, session_id, phone_started_at_ms, phone_ended_at_ms, phone_seconds, " +
                           "status, seconds_counted, coins, reason, created_at_ms";
    /// <summary>
    /// A claim settled on arrival, or still waiting, has neither of these last two columns set by
    /// the INSERT. It then reads back with no operator and with its arrival as the decision time,
    /// just as DecideAsync returned it.
    /// </summary>
    const string ReadColumns = Columns + ", decided_by, COALESCE(decided_at_ms, created_at_ms)";

    /// <summary>
    /// The game must be the one the request names: the lock and the added time go by
    /// game.PackageName, while the session is looked up by request.PackageName.
    /// </summary>
    public Task<ClaimResult?> ReconcileAsync(string userId, ClaimRequest request, PartnerGame game, int factor, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The same lock as play-time reports of this game: a late report and a claim take turns.
            if (await ScalarAsync(connection, transaction,
                    $"SELECT seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package{database.ForUpdate}", ct,
                    ("@user", userId), ("@package", game.PackageName)) is not { } playedBefore)
                return null;
            // The total before any gain, in factored seconds. DecideAsync compares it with the new
            // total to find the levels the claim reaches.
            long before = Convert.ToInt64(playedBefore);
            // Read after the lock, so when the same claim is sent twice at once, the second waits
            // and then finds the first one's record instead of counting the time again. Only the
            // claim id is matched; the other fields of a repeated request are ignored.
            var stored = await ReadClaimAsync(connection, transaction, userId, request.ClaimId, ct);
            var claim = stored ?? await DecideAsync(connection, transaction, userId, request, game, factor, before, ct);
            // Read again because DecideAsync may have raised the total; for a stored claim it
            // equals the value read before.
            long after = Convert.ToInt64(await ScalarAsync(connection, transaction,
                "SELECT seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package", ct,
                ("@user", userId), ("@package", game.PackageName)));
            // A repeated claim gets the current total and credited levels too, next to its old
            // decision.
            return new ClaimResult(claim, after, await CreditedLevelsAsync(connection, transaction, userId, game.PackageName, ct),
                DecidedNow: stored is null);
        }, ct);

    /// <summary>
    /// Each refusal returns before the first write, so a refused decision leaves the claim, the
    /// session and the total as they were, and alsoWrite is not called.
    /// </summary>
    public Task<OperatorDecisionResult> DecideWaitingAsync(string userId, string claimId, OperatorDecision decision, int factor,
        Func<DbConnection, DbTransaction, ClaimRecord, Task>? alsoWrite, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // This first read only tells which game's row to lock. A claim whose game is not in
            // the catalog is refused like one that does not exist.
            var waiting = await ReadClaimAsync(connection, transaction, userId, claimId, ct);
            if (waiting is null || PartnerCatalog.Find(waiting.Request.PackageName) is not { } game)
                return OperatorDecisionResult.Refused("There is no such claim.");
            // The lock play-time reports and claims of this game take, so the session's seconds hold still until the end.
            long playedBefore = Convert.ToInt64(await ScalarAsync(connection, transaction,
                $"SELECT seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package{database.ForUpdate}", ct,
                ("@user", userId), ("@package", game.PackageName)));
            // The status may have changed while this transaction waited for the lock, so the claim
            // is read again, now with its own row locked where the database supports that.
            // Checking the first copy could let two operators both count the time.
            waiting = (await ReadClaimAsync(connection, transaction, userId, claimId, ct, database.ForUpdate))!;
            if (waiting.Status != ClaimStatus.Waiting)
                return OperatorDecisionResult.Refused(AlreadyDecided(waiting),
                    await ResultAsync(connection, transaction, userId, waiting, playedBefore, decidedNow: false, ct));

            // Whole real seconds, rounded down. EvidenceAsync divides the same way, so the two
            // figures agree as long as the records stand still and both calls get the same factor.
            long counted = await SessionSecondsAsync(connection, transaction, userId, waiting.Request, ct) / factor;
            if (counted != decision.SeenSecondsCounted)
                return OperatorDecisionResult.Refused(
                    $"The vendor's records of this session changed since they were shown ({decision.SeenSecondsCounted} s counted then, " +
                    $"{counted} s now): look at the claim again.");
            // An approval goes by the phone's figure alone; ClaimRules, with its limits on session
            // length and overlap, is not asked again. With 900 s on the phone and 600 s counted,
            // 300 s are missing, and at a factor of 10 the stored totals grow by 3000.
            long missing = waiting.Request.PhoneSeconds - counted;
            if (decision.Approve && missing <= 0)
                return OperatorDecisionResult.Refused("Nothing is missing: the vendor counted all of this session's time. Reject the claim instead.");

            // One reading of the clock serves the session's update time and the decision time.
            long now = playClock.GetUtcNow().ToUnixTimeMilliseconds();
            long coins = decision.Approve ? await CountMissingAsync(connection, transaction, userId, waiting.Request, game, missing * factor,
                playedBefore, now, ct) : 0;
            // Built once and used for the UPDATE, for alsoWrite and for the result, so the three
            // agree. The request and the arrival time carry over unchanged.
            var decided = waiting with
            {
                Status = decision.Approve ? ClaimStatus.Credited : ClaimStatus.Rejected,
                SecondsCounted = decision.Approve ? missing : 0,
                Coins = coins,
                Reason = decision.Approve ? ApprovedReason : decision.Reason,
                DecidedBy = decision.Operator,
                DecidedAtMs = now,
            };
            // The condition on the waiting status lets this statement change only a claim that is
            // still open, in line with the check made under the lock.
            await ExecuteAsync(connection, transaction,
                "UPDATE vendor_claims SET status = @status, seconds_counted = @counted, coins = @coins, reason = @reason, " +
                "decided_by = @by, decided_at_ms = @now WHERE user_id = @user AND claim_id = @claim AND status = @waiting", ct,
                ("@user", userId), ("@claim", claimId), ("@status", decided.Status), ("@counted", decided.SecondsCounted), ("@coins", coins),
                ("@reason", decided.Reason), ("@by", decision.Operator), ("@now", now), ("@waiting", ClaimStatus.Waiting));
            // Comes after the claim's own update and inside the transaction, so what it writes
            // stands or falls with the decision.
            if (alsoWrite is not null)
                await alsoWrite(connection, transaction, decided);
            return new OperatorDecisionResult(await ResultAsync(connection, transaction, userId, decided, playedBefore, decidedNow: true, ct), null);
        }, ct);

    /// <summary>
    /// Adds the approved seconds to the session (made if the vendor never heard of it, so a late report of it adds
    /// nothing more) and to the game's total; the coins of the levels that total newly reaches.
    /// </summary>
    static async Task<long> CountMissingAsync(DbConnection connection, DbTransaction transaction, string userId, ClaimRequest request,
        PartnerGame game, long gain, long playedBefore, long now, CancellationToken ct)
    {
        // In the conflict branch excluded.seconds is the gain, so an existing session grows by it;
        // a new row starts with it. The gain is already multiplied by the factor.
        await ExecuteAsync(connection, transaction,
            "INSERT INTO vendor_sessions (user_id, package_name, session_id, seconds, updated_at_ms) VALUES (@user, @package, @session, @gain, @now) " +
            "ON CONFLICT (user_id, package_name, session_id) DO UPDATE SET seconds = vendor_sessions.seconds + excluded.seconds, " +
            "updated_at_ms = excluded.updated_at_ms", ct,
            ("@user", userId), ("@package", game.PackageName), ("@session", request.SessionId), ("@gain", gain), ("@now", now));
        await ExecuteAsync(connection, transaction,
            "UPDATE vendor_installs SET seconds_played = seconds_played + @gain WHERE user_id = @user AND package_name = @package", ct,
            ("@user", userId), ("@package", game.PackageName), ("@gain", gain));
        // Pays for the levels in the new total that were not in the old one. If levels lay at 3600
        // and 7200, going from 3000 to 8000 would pay both, and going from 4000 to 5000 neither.
        return game.LevelsReached(playedBefore + gain).Except(game.LevelsReached(playedBefore)).Sum(l => l.Coins);
    }

    /// <summary>
    /// Reads the total inside the transaction, so an approval's gain is already in it. The passed
    /// playedBefore is used only when the game has no install row.
    /// </summary>
    static async Task<ClaimResult> ResultAsync(DbConnection connection, DbTransaction transaction, string userId, ClaimRecord claim,
        long playedBefore, bool decidedNow, CancellationToken ct)
    {
        long played = Convert.ToInt64(await ScalarAsync(connection, transaction,
            "SELECT seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package", ct,
            ("@user", userId), ("@package", claim.Request.PackageName)) ?? playedBefore);
        return new ClaimResult(claim, played, await CreditedLevelsAsync(connection, transaction, userId, claim.Request.PackageName, ct),
            decidedNow);
    }

    /// <summary>
    /// A null DecidedBy means that no operator took part, so the rules are named instead. The text
    /// goes into the refusal of DecideWaitingAsync.
    /// </summary>
    static string AlreadyDecided(ClaimRecord claim) =>
        $"This claim was already decided ({claim.Status}) by {claim.DecidedBy ?? "the rules on arrival"} at " +
        $"{DateTimeOffset.FromUnixTimeMilliseconds(claim.DecidedAtMs):yyyy-MM-dd HH:mm:ss} UTC.";

    /// <summary>
    /// Gives the stored, factored seconds, which callers must divide by the factor; 0 when the
    /// vendor has no row for the session.
    /// </summary>
    static async Task<long> SessionSecondsAsync(DbConnection connection, DbTransaction transaction, string userId, ClaimRequest request,
        CancellationToken ct) =>
        Convert.ToInt64(await ScalarAsync(connection, transaction,
            "SELECT seconds FROM vendor_sessions WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
            ("@user", userId), ("@package", request.PackageName), ("@session", request.SessionId)) ?? 0L);

    /// <summary>
    /// Runs only under the install lock and only for a claim id not stored yet. Whatever the
    /// outcome, a row is written, so a repeat finds the answer and the claim adds to the day's
    /// count.
    /// </summary>
    async Task<ClaimRecord> DecideAsync(DbConnection connection, DbTransaction transaction, string userId, ClaimRequest request,
        PartnerGame game, int factor, long playedBefore, CancellationToken ct)
    {
        long now = playClock.GetUtcNow().ToUnixTimeMilliseconds();
        // The same moment is used for the daily limit, for the session's longest possible length
        // and as the claim's arrival time.
        var decision = await ApplyRulesAsync(connection, transaction, userId, request, factor, now, ct);
        // From real to stored seconds: 300 s credited at a factor of 10 become 3000. Waiting and
        // rejected decisions carry 0, so they skip the updates and earn no coins.
        long counted = decision.SecondsCounted * factor;
        long coins = 0;
        if (counted > 0)
        {
            await ExecuteAsync(connection, transaction,
                "UPDATE vendor_sessions SET seconds = seconds + @gain, updated_at_ms = @now " +
                "WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
                ("@user", userId), ("@package", game.PackageName), ("@session", request.SessionId), ("@gain", counted), ("@now", now));
            await ExecuteAsync(connection, transaction,
                "UPDATE vendor_installs SET seconds_played = seconds_played + @gain WHERE user_id = @user AND package_name = @package", ct,
                ("@user", userId), ("@package", game.PackageName), ("@gain", counted));
            // The same difference of levels as in CountMissingAsync, taken from the total read
            // under the lock.
            coins = game.LevelsReached(playedBefore + counted).Except(game.LevelsReached(playedBefore)).Sum(l => l.Coins);
        }
        // The claim keeps real seconds, not the factored gain. The null stands for no operator,
        // and arrival and decision share one time.
        var claim = new ClaimRecord(request, decision.Status, decision.SecondsCounted, coins, decision.Reason, now, null, now);
        await ExecuteAsync(connection, transaction,
            $"INSERT INTO vendor_claims (user_id, {Columns}) VALUES " +
            "(@user, @claim, @package, @session, @started, @ended, @phone, @status, @counted, @coins, @reason, @now)", ct,
            ("@user", userId), ("@claim", request.ClaimId), ("@package", request.PackageName), ("@session", request.SessionId),
            ("@started", request.PhoneStartedAtMs), ("@ended", request.PhoneEndedAtMs), ("@phone", request.PhoneSeconds),
            ("@status", claim.Status), ("@counted", claim.SecondsCounted), ("@coins", coins), ("@reason", claim.Reason), ("@now", now));
        return claim;
    }

    /// <summary>The checks only the vendor's records answer, then the rules on the session's own figures.</summary>
    async Task<ClaimDecision> ApplyRulesAsync(DbConnection connection, DbTransaction transaction, string userId, ClaimRequest request,
        int factor, long now, CancellationToken ct)
    {
        // Counts the player's claims in every game and with any status, rejected ones included.
        // The present claim has no row yet, so after five in the last 24 hours the sixth waits.
        long today = Convert.ToInt64(await ScalarAsync(connection, transaction,
            "SELECT COUNT(*) FROM vendor_claims WHERE user_id = @user AND created_at_ms > @since", ct,
            ("@user", userId), ("@since", now - DayMs)));
        if (today >= MaxClaimsPerDay)
            return Waiting($"More than {MaxClaimsPerDay} claims in a day: an operator looks at this one.");

        // Without a start on the vendor's clock the rules can neither limit the session's length
        // nor place it among the others, so a person must decide.
        if (await ScalarAsync(connection, transaction,
                "SELECT started_at_ms FROM vendor_session_starts WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
                ("@user", userId), ("@package", request.PackageName), ("@session", request.SessionId)) is not { } startValue)
            return Waiting("The game never told us this session began: an operator looks at it.");

        // A credited, partly credited or waiting claim blocks another for the same session; a
        // rejected one does not, so the player may try again under a new claim id. The daily limit
        // comes first, so a repeat beyond it waits instead of being rejected here.
        if (await ScalarAsync(connection, transaction,
                "SELECT claim_id FROM vendor_claims WHERE user_id = @user AND package_name = @package AND session_id = @session " +
                "AND status <> @rejected", ct,
                ("@user", userId), ("@package", request.PackageName), ("@session", request.SessionId), ("@rejected", ClaimStatus.Rejected)) is not null)
            return new ClaimDecision(ClaimStatus.Rejected, 0, "This session was already claimed.");

        long start = Convert.ToInt64(startValue);
        // Brought to real seconds, because Decide compares it with the phone's figure.
        long counted = await SessionSecondsAsync(connection, transaction, userId, request, ct) / factor;
        var others = await OtherSessionsAsync(connection, transaction, userId, request, start, now, factor, ct);
        return ClaimRules.Decide(request.PhoneSeconds, counted, start, now, others);
    }

    /// <summary>The player's other sessions with counted time that may reach into this one, each as long as it counted.</summary>
    static async Task<IReadOnlyList<PlaySpan>> OtherSessionsAsync(DbConnection connection, DbTransaction transaction, string userId,
        ClaimRequest request, long start, long now, int factor, CancellationToken ct)
    {
        // A session counts for at most a day, so one that began over a day before this start
        // cannot reach into it, and the claimed time never runs past now. Sessions of other games
        // are included. The range is only a rough filter: ClaimRules cuts off what lies outside
        // the missing time.
        await using var command = Command(connection, transaction,
            "SELECT s.started_at_ms, v.seconds FROM vendor_session_starts s JOIN vendor_sessions v " +
            "ON v.user_id = s.user_id AND v.package_name = s.package_name AND v.session_id = s.session_id " +
            "WHERE s.user_id = @user AND v.seconds > 0 AND s.started_at_ms > @from AND s.started_at_ms < @until " +
            "AND NOT (s.package_name = @package AND s.session_id = @session)",
            ("@user", userId), ("@from", start - DayMs), ("@until", now), ("@package", request.PackageName), ("@session", request.SessionId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var spans = new List<PlaySpan>();
        while (await reader.ReadAsync(ct))
        {
            // The end is worked out as the start plus the counted time. Division comes first, so
            // parts of a second are dropped: 605 stored at a factor of 10 gives 60 s, or 60,000
            // ms.
            long started = reader.GetInt64(0);
            spans.Add(new PlaySpan(started, started + Convert.ToInt64(reader.GetValue(1)) / factor * 1000));
        }
        return spans;
    }

    /// <summary>
    /// Starts from the recorded session starts, so a session without counted time is listed with 0.
    /// The daily limit can leave a waiting claim beside a credited one for the same session; MIN
    /// then picks one status by spelling, with "credited" before "partly_credited" before
    /// "waiting".
    /// </summary>
    public async Task<IReadOnlyList<CountedSession>> SessionsAsync(string userId, string packageName, int factor, int limit,
        CancellationToken ct)
    {
        long since = playClock.GetUtcNow().ToUnixTimeMilliseconds() - 30 * DayMs;
        await using var connection = await database.OpenAsync(ct);
        // A claim that counted nothing does not stand for the session; one that did, or waits, does.
        await using var command = Command(connection, null,
            "SELECT s.session_id, s.started_at_ms, COALESCE(v.seconds, 0), " +
            "(SELECT MIN(c.status) FROM vendor_claims c WHERE c.user_id = s.user_id AND c.package_name = s.package_name " +
            "AND c.session_id = s.session_id AND c.status <> @rejected) " +
            "FROM vendor_session_starts s LEFT JOIN vendor_sessions v " +
            "ON v.user_id = s.user_id AND v.package_name = s.package_name AND v.session_id = s.session_id " +
            "WHERE s.user_id = @user AND s.package_name = @package AND s.started_at_ms > @since " +
            "ORDER BY s.started_at_ms DESC, s.session_id LIMIT @limit",
            ("@user", userId), ("@package", packageName), ("@since", since), ("@rejected", ClaimStatus.Rejected), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var sessions = new List<CountedSession>();
        // The status column is null when the session has no claim or only rejected ones.
        while (await reader.ReadAsync(ct))
            sessions.Add(new CountedSession(reader.GetString(0), reader.GetInt64(1), Convert.ToInt64(reader.GetValue(2)) / factor,
                reader.IsDBNull(3) ? null : reader.GetString(3)));
        return sessions;
    }

    /// <summary>
    /// Claims with the same arrival time are ordered by claim id, so the list and its cut at the
    /// limit do not vary between calls.
    /// </summary>
    public async Task<IReadOnlyList<ClaimRecord>> ListAsync(string userId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            $"SELECT {ReadColumns} FROM vendor_claims WHERE user_id = @user ORDER BY created_at_ms DESC, claim_id LIMIT @limit",
            ("@user", userId), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var claims = new List<ClaimRecord>();
        while (await reader.ReadAsync(ct))
            claims.Add(Read(reader));
        return claims;
    }

    /// <summary>
    /// The start is the last claim already shown and is itself left out. After a claim at 5000 of
    /// user u2 with id c7 come u2's lower ids at 5000, then lower users at 5000, then earlier
    /// times. The comparison and the ORDER BY must use the same three columns in the same
    /// direction, or pages would skip or repeat claims.
    /// </summary>
    public async Task<IReadOnlyList<WaitingClaim>> WaitingAsync(WaitingClaimsStart? start, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // Newest first by arrival, ties in a fixed order, so a page starts exactly below the last claim of the one before.
        await using var command = Command(connection, null,
            $"SELECT user_id, {ReadColumns} FROM vendor_claims WHERE status = @waiting" +
            (start is null ? "" : " AND (created_at_ms < @at OR (created_at_ms = @at AND (user_id < @user OR (user_id = @user AND claim_id < @claim))))") +
            " ORDER BY created_at_ms DESC, user_id DESC, claim_id DESC LIMIT @limit",
            ("@waiting", ClaimStatus.Waiting), ("@at", start?.SentAtMs ?? 0), ("@user", start?.UserId ?? ""), ("@claim", start?.ClaimId ?? ""),
            ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var waiting = new List<WaitingClaim>();
        // Column 0 is the user id, which a ClaimRecord does not hold, so the claim's columns begin
        // at 1.
        while (await reader.ReadAsync(ct))
            waiting.Add(new WaitingClaim(reader.GetString(0), Read(reader, 1)));
        return waiting;
    }

    /// <summary>
    /// Both windows end at the claim's arrival, not at the present, so they cover the same day
    /// however long the claim has waited. The queries run without a shared transaction and take no
    /// lock, which is why DecideWaitingAsync checks the counted seconds again.
    /// </summary>
    public async Task<ClaimEvidence> EvidenceAsync(string userId, ClaimRecord claim, int factor, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        // Kept as null when there is no row, so that a start the vendor never saw stays distinct
        // from a time of 0.
        object? started = await ScalarAsync(connection, null,
            "SELECT started_at_ms FROM vendor_session_starts WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
            ("@user", userId), ("@package", claim.Request.PackageName), ("@session", claim.Request.SessionId));
        long counted = Convert.ToInt64(await ScalarAsync(connection, null,
            "SELECT seconds FROM vendor_sessions WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
            ("@user", userId), ("@package", claim.Request.PackageName), ("@session", claim.Request.SessionId)) ?? 0L) / factor;
        // The upper bound includes the claim itself, so a sixth claim in a day shows 6 here, where
        // ApplyRulesAsync found 5 earlier ones.
        long claims = Convert.ToInt64(await ScalarAsync(connection, null,
            "SELECT COUNT(*) FROM vendor_claims WHERE user_id = @user AND created_at_ms > @since AND created_at_ms <= @at", ct,
            ("@user", userId), ("@since", claim.CreatedAtMs - DayMs), ("@at", claim.CreatedAtMs)));
        // Covers every game and includes the claimed session itself if it began in that day;
        // sessions with no counted time show 0.
        await using var command = Command(connection, null,
            "SELECT s.package_name, s.session_id, s.started_at_ms, COALESCE(v.seconds, 0) FROM vendor_session_starts s " +
            "LEFT JOIN vendor_sessions v ON v.user_id = s.user_id AND v.package_name = s.package_name AND v.session_id = s.session_id " +
            "WHERE s.user_id = @user AND s.started_at_ms > @since AND s.started_at_ms <= @at ORDER BY s.started_at_ms DESC LIMIT @limit",
            ("@user", userId), ("@since", claim.CreatedAtMs - DayMs), ("@at", claim.CreatedAtMs), ("@limit", EvidenceSessions));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var sessions = new List<PlayedSession>();
        while (await reader.ReadAsync(ct))
            sessions.Add(new PlayedSession(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), Convert.ToInt64(reader.GetValue(3)) / factor));
        return new ClaimEvidence(started is null ? null : Convert.ToInt64(started), counted, sessions, claims);
    }

    /// <summary>
    /// Looks within one player's claims, so another player's claim id gives null. The forUpdate
    /// text is appended to the SQL as it stands and must be a locking clause or nothing.
    /// </summary>
    static async Task<ClaimRecord?> ReadClaimAsync(DbConnection connection, DbTransaction transaction, string userId, string claimId,
        CancellationToken ct, string forUpdate = "")
    {
        await using var command = Command(connection, transaction,
            $"SELECT {ReadColumns} FROM vendor_claims WHERE user_id = @user AND claim_id = @claim{forUpdate}", ("@user", userId), ("@claim", claimId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? Read(reader) : null;
    }

    /// <summary>The claim whose <see cref="ReadColumns"/> begin at column <paramref name="first"/>.</summary>
    static ClaimRecord Read(DbDataReader reader, int first = 0) => new(
        new ClaimRequest(reader.GetString(first), reader.GetString(first + 1), reader.GetString(first + 2), reader.GetInt64(first + 3),
            reader.GetInt64(first + 4), reader.GetInt64(first + 5)),
        reader.GetString(first + 6), reader.GetInt64(first + 7), reader.GetInt64(first + 8), reader.GetString(first + 9),
        reader.GetInt64(first + 10), reader.IsDBNull(first + 11) ? null : reader.GetString(first + 11), reader.GetInt64(first + 12));

    /// <summary>
    /// This class only reads vendor_credits. A level that a claim has just reached is missing from
    /// the set until the caller books it, which lets the caller tell new levels from paid ones.
    /// </summary>
    static async Task<IReadOnlySet<int>> CreditedLevelsAsync(DbConnection connection, DbTransaction transaction, string userId,
        string packageName, CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            "SELECT level FROM vendor_credits WHERE user_id = @user AND package_name = @package",
            ("@user", userId), ("@package", packageName));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var credited = new HashSet<int>();
        while (await reader.ReadAsync(ct))
            credited.Add(reader.GetInt32(0));
        return credited;
    }

    /// <summary>
    /// Carries 0 seconds, so DecideAsync stores the claim without adding time; only an operator's
    /// approval counts any later.
    /// </summary>
    static ClaimDecision Waiting(string reason) => new(ClaimStatus.Waiting, 0, reason);
}
