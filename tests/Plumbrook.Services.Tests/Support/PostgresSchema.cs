using Npgsql;

namespace Plumbrook.Services.Tests.Support;

/// <summary>A schema of its own in the test database, dropped on dispose, so a test sees only its own rows.</summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    readonly string admin, name = "test_" + Guid.NewGuid().ToString("N");

    PostgresSchema(string admin) => this.admin = admin;

    public string Name => name;

    /// <summary>A connection string for statements outside the services, such as loading a dump.</summary>
    public string Admin => admin;

    /// <param name="poolSize">Connections each services instance may hold; the test database allows 100 in all.</param>
    public string ConnectionString(int poolSize) =>
        new NpgsqlConnectionStringBuilder(admin) { SearchPath = name, MaxPoolSize = poolSize }.ConnectionString;

    public static async Task<PostgresSchema> CreateAsync()
    {
        string? admin = Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable);
        if (string.IsNullOrEmpty(admin))
            throw new InvalidOperationException($"set {PostgresStoreAttribute.Variable} (see .ci/postgres.sh)");
        var schema = new PostgresSchema(admin);
        await schema.ExecuteAsync($"CREATE SCHEMA {schema.name}");
        return schema;
    }

    async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync() => await ExecuteAsync($"DROP SCHEMA IF EXISTS {name} CASCADE");
}
