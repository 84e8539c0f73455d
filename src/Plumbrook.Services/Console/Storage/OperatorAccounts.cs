using System.Security.Cryptography;
using Microsoft.AspNetCore.Identity;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// The console's operators and their sign-ins. Failed attempts are counted per name in the database, so the
/// lockout holds across every instance; an attempt is counted before its password is checked, so attempts sent
/// at once cannot slip past the limit together.
/// </summary>
internal sealed class OperatorAccounts(SqlDatabase database, TimeProvider clock)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Lockout = TimeSpan.FromMinutes(15);

    static readonly PasswordHasher<string> Hasher = new();
    // Checked against when the name is unknown, so an unknown name costs the same time as a wrong password.
    static readonly string NobodysHash = Hasher.HashPassword("", Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));

    /// <summary>False when an operator of that name exists already.</summary>
    public Task<bool> AddAsync(string name, string password, CancellationToken ct)
    {
        string hash = Hasher.HashPassword(name, password);
        return database.WriteAsync(async (connection, transaction) =>
        {
            object? added = await ScalarAsync(connection, transaction,
                "INSERT INTO console_operators (name, password_hash, stamp, created_at_ms) VALUES (@name, @hash, @stamp, @now) " +
                "ON CONFLICT (name) DO NOTHING RETURNING name", ct,
                ("@name", name), ("@hash", hash), ("@stamp", NewStamp()), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            if (added is not null)
                await AuditLog.WriteAsync(connection, transaction, new AuditRecord(AuditLog.CommandLine, "operator added", "operator " + name, ""),
                    clock, ct);
            return added is not null;
        }, ct);
    }

    /// <summary>False when there is no operator of that name. Their signed-in sessions end with the account.</summary>
    public Task<bool> RemoveAsync(string name, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            object? removed = await ScalarAsync(connection, transaction,
                "DELETE FROM console_operators WHERE name = @name RETURNING name", ct, ("@name", name));
            if (removed is not null)
                await AuditLog.WriteAsync(connection, transaction, new AuditRecord(AuditLog.CommandLine, "operator removed", "operator " + name, ""),
                    clock, ct);
            return removed is not null;
        }, ct);

    public async Task<IReadOnlyList<(string Name, DateTimeOffset CreatedAt)>> ListAsync(CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT name, created_at_ms FROM console_operators ORDER BY name");
        await using var reader = await command.ExecuteReaderAsync(ct);
        var operators = new List<(string, DateTimeOffset)>();
        while (await reader.ReadAsync(ct))
            operators.Add((reader.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))));
        return operators;
    }

    /// <summary>The stamp a signed-in session carries; null once the operator is removed, so the session ends.</summary>
    public async Task<string?> StampAsync(string name, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        return (string?)await ScalarAsync(connection, null, "SELECT stamp FROM console_operators WHERE name = @name", ct, ("@name", name));
    }

    public async Task<SignInResult> SignInAsync(string name, string password, CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long lockedUntil = await CountAttemptAsync(name, now, ct);
        if (lockedUntil > now)
            return SignInResult.LockedOut(DateTimeOffset.FromUnixTimeMilliseconds(lockedUntil));

        var (hash, stamp) = await ReadAccountAsync(name, ct);
        bool right = Hasher.VerifyHashedPassword(name, hash ?? NobodysHash, password) != PasswordVerificationResult.Failed;
        if (!right || stamp is null)
            return SignInResult.Refused;
        await database.WriteAsync(async (connection, transaction) =>
        {
            await ExecuteAsync(connection, transaction, "DELETE FROM console_signin_failures WHERE name = @name", ct, ("@name", name));
            return true;
        }, ct);
        return SignInResult.SignedIn(stamp);
    }

    /// <summary>
    /// Counts the attempt, and when it is the last one allowed locks the name ahead of its check (a right password
    /// then lifts the lock). Answers the time the name is locked until: in the past while attempts are allowed.
    /// </summary>
    Task<long> CountAttemptAsync(string name, long now, CancellationToken ct) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The row first, so the lock below always has a row to hold: attempts at once then count one by one.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO console_signin_failures (name, failures, locked_until_ms) VALUES (@name, 0, 0) ON CONFLICT (name) DO NOTHING", ct,
                ("@name", name));
            await using var command = Command(connection, transaction,
                $"SELECT failures, locked_until_ms FROM console_signin_failures WHERE name = @name{database.ForUpdate}", ("@name", name));
            int failures;
            long lockedUntil;
            await using (var reader = await command.ExecuteReaderAsync(ct))
            {
                await reader.ReadAsync(ct);
                (failures, lockedUntil) = (reader.GetInt32(0), reader.GetInt64(1));
            }
            if (lockedUntil > now)
                return lockedUntil;
            // A lock that has run out starts a fresh count.
            if (lockedUntil > 0)
                failures = 0;
            failures++;
            long locks = failures >= MaxFailures ? now + (long)Lockout.TotalMilliseconds : 0;
            await ExecuteAsync(connection, transaction,
                "UPDATE console_signin_failures SET failures = @failures, locked_until_ms = @locks WHERE name = @name", ct,
                ("@name", name), ("@failures", failures), ("@locks", locks));
            return 0L;
        }, ct);

    async Task<(string? Hash, string? Stamp)> ReadAccountAsync(string name, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT password_hash, stamp FROM console_operators WHERE name = @name", ("@name", name));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetString(0), reader.GetString(1)) : (null, null);
    }

    static string NewStamp() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
