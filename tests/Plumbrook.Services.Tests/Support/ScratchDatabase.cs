using System.Data.Common;
using Npgsql;
using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// An empty database of either kind in a place of its own (a directory for SQLite, a schema for PostgreSQL),
/// opened the way the services open theirs; removed on dispose.
/// </summary>
public sealed class ScratchDatabase : IAsyncDisposable
{
    /// <summary>Where the PostgreSQL dump keeps its tables; replaced by the scratch schema's name on loading.</summary>
    const string DumpSchema = "plumbrook_fixture";

    readonly PostgresSchema? schema;

    ScratchDatabase(StoreKind kind, string dataDir, PostgresSchema? schema)
    {
        Kind = kind;
        DataDir = dataDir;
        this.schema = schema;
    }

    public StoreKind Kind { get; }

    public string DataDir { get; }

    /// <summary>The value of the services' database setting that names this database.</summary>
    public string Setting => schema?.ConnectionString(poolSize: 8) ?? "";

    public static async Task<ScratchDatabase> CreateAsync(StoreKind kind)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-scratch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return new ScratchDatabase(kind, dataDir, kind == StoreKind.Postgres ? await PostgresSchema.CreateAsync() : null);
    }

    /// <summary>Another handle on the same database, as a second instance of the services would open it.</summary>
    internal Task<SqlDatabase> OpenAsync() => Databases.OpenAsync(ServiceUnderTest.Settings(DataDir, Setting), CancellationToken.None);

    /// <summary>Fills the database with the books committed under Fixtures/, as an earlier build of the services left them.</summary>
    public async Task LoadFixtureAsync()
    {
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        if (schema is null)
        {
            File.Copy(Path.Combine(fixtures, "services.db"), Path.Combine(DataDir, "services.db"));
            return;
        }
        // The dump is pg_dump's plain text: psql's own commands (lines starting with a backslash) are left out.
        var lines = File.ReadAllLines(Path.Combine(fixtures, "services.pg.sql"))
            .Where(line => !line.StartsWith('\\') && line != $"CREATE SCHEMA {DumpSchema};");
        string sql = string.Join('\n', lines).Replace(DumpSchema + ".", schema.Name + ".");
        await using var connection = new NpgsqlConnection(schema.Admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Every row of <paramref name="table"/> as text, in a fixed order, read in the given columns or all of them.</summary>
    internal static async Task<(string[] Columns, List<string> Rows)> RowsAsync(SqlDatabase database, string table, string[]? columns = null)
    {
        await using var connection = await database.OpenAsync(CancellationToken.None);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {(columns is null ? "*" : string.Join(", ", columns))} FROM {table}";
        await using var reader = await command.ExecuteReaderAsync();
        string[] names = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToArray();
        var rows = new List<string>();
        while (await reader.ReadAsync())
            rows.Add(string.Join(" | ", Enumerable.Range(0, reader.FieldCount).Select(i => Text(reader, i))));
        rows.Sort(StringComparer.Ordinal);
        return (names, rows);
    }

    static string Text(DbDataReader reader, int i) =>
        reader.IsDBNull(i) ? "NULL" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;

    public async ValueTask DisposeAsync()
    {
        if (schema is not null)
            await schema.DisposeAsync();
        if (Directory.Exists(DataDir))
            Directory.Delete(DataDir, recursive: true);
    }
}
