/*
 * Turns the database setting into a database the stores can use. OpenAsync asks IsPostgres which
 * engine the text means, then hands SQLite a file path from SqlitePath, or PostgreSQL a key=value
 * string from ToNpgsqlConnectionString. Text with neither a PostgreSQL scheme nor a host key
 * counts as a file name.
 */
using System.Text.RegularExpressions;
using Npgsql;

namespace Plumbrook.Services.Storage;

/// <summary>Opens the database that the database setting names: PostgreSQL for a connection string, SQLite otherwise.</summary>
internal static partial class Databases
{
    const string DefaultSqliteFile = "services.db";

    public static async Task<SqlDatabase> OpenAsync(ServicesSettings settings, CancellationToken ct)
    {
        if (!IsPostgres(settings.Database))
            return await SqliteDatabase.OpenAsync(SqlitePath(settings), ct);
        try
        {
            return new PostgresDatabase(ToNpgsqlConnectionString(settings.Database));
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or FormatException)
        {
            // The text itself stays out of the message: it may hold a password.
            throw new ServicesSettingsException("Services:Database is not a valid PostgreSQL connection string: " + e.GetType().Name);
        }
    }

    public static bool IsPostgres(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || HostKey().IsMatch(database);

    /// <summary>
    /// Path.Combine drops DataDir when the setting is a rooted path: "/srv/books.db" stays as it
    /// is, while "books.db" lands inside DataDir.
    /// </summary>
    static string SqlitePath(ServicesSettings settings) =>
        Path.Combine(settings.DataDir, string.IsNullOrWhiteSpace(settings.Database) ? DefaultSqliteFile : settings.Database);

    /// <summary>Npgsql reads key=value strings only; a URI form is turned into one.</summary>
    internal static string ToNpgsqlConnectionString(string database)
    {
        if (HostKey().IsMatch(database))
            return database;
        var uri = new Uri(database);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        // Uri reports -1 when the address names no port, and the builder then keeps its own
        // default.
        if (uri.Port > 0)
            builder.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            // Splitting comes before unescaping and stops at two parts, so further colons stay in
            // the password: "ann:a:b" gives "ann" and "a:b".
            string[] user = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length == 2)
                builder.Password = Uri.UnescapeDataString(user[1]);
        }
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2);
            // Set last, so an option can override the host or user above; an unknown keyword
            // throws ArgumentException, which OpenAsync turns into a settings error.
            builder[Uri.UnescapeDataString(parts[0])] = parts.Length == 2 ? Uri.UnescapeDataString(parts[1]) : "";
        }
        return builder.ConnectionString;
    }

    [GeneratedRegex(@"(^|;)\s*(Host|Server)\s*=", RegexOptions.IgnoreCase)]
    private static partial Regex HostKey();
}
