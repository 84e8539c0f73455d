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

    const long DayMs = 24 * 3600 * 1000;
    const string Columns = "claim_id, package_name, session_id, phone_started_at_ms, phone_ended_at_ms, phone_seconds, " +
                           "status, seconds_counted, coins, reason, created_at_ms";

    public Task<ClaimResult?> ReconcileAsync(string userId, ClaimRequest request, PartnerGame game, int factor, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The same lock as play-time reports of this game: a late report and a claim take turns.
            if (await ScalarAsync(connection, transaction,
                    $"SELECT seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package{database.ForUpdate}", ct,
                    ("@user", userId), ("@package", game.PackageName)) is not { } playedBefore)
                return null;
            long before = Convert.ToInt64(playedBefore);
            var stored = await ReadClaimAsync(connection, transaction, userId, request.ClaimId, ct);
            var claim = stored ?? await DecideAsync(connection, transaction, userId, request, game, factor, before, ct);
            long after = Convert.ToInt64(await ScalarAsync(connection, transaction,
                "SELECT seconds_played FROM vendor_installs WHERE user_id = @user AND package_name = @package", ct,
                ("@user", userId), ("@package", game.PackageName)));
            return new ClaimResult(claim, after, await CreditedLevelsAsync(connection, transaction, userId, game.PackageName, ct),
                DecidedNow: stored is null);
        }, ct);

    async Task<ClaimRecord> DecideAsync(DbConnection connection, DbTransaction transaction, string userId, ClaimRequest request,
        PartnerGame game, int factor, long playedBefore, CancellationToken ct)
    {
        long now = playClock.GetUtcNow().ToUnixTimeMilliseconds();
        var decision = await ApplyRulesAsync(connection, transaction, userId, request, factor, now, ct);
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
            coins = game.LevelsReached(playedBefore + counted).Except(game.LevelsReached(playedBefore)).Sum(l => l.Coins);
        }
        var claim = new ClaimRecord(request, decision.Status, decision.SecondsCounted, coins, decision.Reason, now);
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
        long today = Convert.ToInt64(await ScalarAsync(connection, transaction,
            "SELECT COUNT(*) FROM vendor_claims WHERE user_id = @user AND created_at_ms > @since", ct,
            ("@user", userId), ("@since", now - DayMs)));
        if (today >= MaxClaimsPerDay)
            return Waiting($"More than {MaxClaimsPerDay} claims in a day: an operator looks at this one.");

        if (await ScalarAsync(connection, transaction,
                "SELECT started_at_ms FROM vendor_session_starts WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
                ("@user", userId), ("@package", request.PackageName), ("@session", request.SessionId)) is not { } startValue)
            return Waiting("The game never told us this session began: an operator looks at it.");

        if (await ScalarAsync(connection, transaction,
                "SELECT claim_id FROM vendor_claims WHERE user_id = @user AND package_name = @package AND session_id = @session " +
                "AND status <> @rejected", ct,
                ("@user", userId), ("@package", request.PackageName), ("@session", request.SessionId), ("@rejected", ClaimStatus.Rejected)) is not null)
            return new ClaimDecision(ClaimStatus.Rejected, 0, "This session was already claimed.");

        long start = Convert.ToInt64(startValue);
        long counted = Convert.ToInt64(await ScalarAsync(connection, transaction,
            "SELECT seconds FROM vendor_sessions WHERE user_id = @user AND package_name = @package AND session_id = @session", ct,
            ("@user", userId), ("@package", request.PackageName), ("@session", request.SessionId)) ?? 0L) / factor;
        var others = await OtherSessionsAsync(connection, transaction, userId, request, start, now, factor, ct);
        return ClaimRules.Decide(request.PhoneSeconds, counted, start, now, others);
    }

    /// <summary>The player's other sessions with counted time that may reach into this one, each as long as it counted.</summary>
    static async Task<IReadOnlyList<PlaySpan>> OtherSessionsAsync(DbConnection connection, DbTransaction transaction, string userId,
        ClaimRequest request, long start, long now, int factor, CancellationToken ct)
    {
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
            long started = reader.GetInt64(0);
            spans.Add(new PlaySpan(started, started + Convert.ToInt64(reader.GetValue(1)) / factor * 1000));
        }
        return spans;
    }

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
        while (await reader.ReadAsync(ct))
            sessions.Add(new CountedSession(reader.GetString(0), reader.GetInt64(1), Convert.ToInt64(reader.GetValue(2)) / factor,
                reader.IsDBNull(3) ? null : reader.GetString(3)));
        return sessions;
    }

    public async Task<IReadOnlyList<ClaimRecord>> ListAsync(string userId, int limit, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null,
            $"SELECT {Columns} FROM vendor_claims WHERE user_id = @user ORDER BY created_at_ms DESC, claim_id LIMIT @limit",
            ("@user", userId), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var claims = new List<ClaimRecord>();
        while (await reader.ReadAsync(ct))
            claims.Add(Read(reader));
        return claims;
    }

    static async Task<ClaimRecord?> ReadClaimAsync(DbConnection connection, DbTransaction transaction, string userId, string claimId,
        CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            $"SELECT {Columns} FROM vendor_claims WHERE user_id = @user AND claim_id = @claim", ("@user", userId), ("@claim", claimId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? Read(reader) : null;
    }

    static ClaimRecord Read(DbDataReader reader) => new(
        new ClaimRequest(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5)),
        reader.GetString(6), reader.GetInt64(7), reader.GetInt64(8), reader.GetString(9), reader.GetInt64(10));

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

    static ClaimDecision Waiting(string reason) => new(ClaimStatus.Waiting, 0, reason);
}
