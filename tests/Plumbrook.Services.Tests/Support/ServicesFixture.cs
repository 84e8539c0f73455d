/*
 * Starts the service for a store when a test first asks for it and hands the same one to later
 * callers. ServiceAsync creates the PostgreSQL schema on the way if that store is wanted, and
 * DisposeAsync takes down whatever was started.
 */
using Npgsql;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// One running service per store for all tests; each test works on its own fresh users. The PostgreSQL service
/// gets a schema of its own that is dropped at the end, so runs never see each other's rows.
/// </summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-services-tests-" + Guid.NewGuid().ToString("N"));
    readonly string schema = "test_" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Makes lookup and start one step: without it, two tests asking at once could both start a
    /// service and create the schema twice.
    /// </summary>
    readonly SemaphoreSlim startLock = new(1, 1);
    readonly Dictionary<StoreKind, ServiceUnderTest> services = [];
    /// <summary>
    /// Stays null until the PostgreSQL store is asked for, which tells DisposeAsync whether there
    /// is a schema to drop.
    /// </summary>
    string? adminConnectionString;

    public async Task<ServiceUnderTest> ServiceAsync(StoreKind kind)
    {
        await startLock.WaitAsync();
        try
        {
            // Stored only after a successful start, so a failed one is never handed out.
            if (!services.TryGetValue(kind, out var service))
                services[kind] = service = await ServiceUnderTest.StartAsync(
                    ServiceUnderTest.Settings(dataDir, kind == StoreKind.Postgres ? await CreatePostgresSchemaAsync() : ""));
            return service;
        }
        finally
        {
            startLock.Release();
        }
    }

    async Task<string> CreatePostgresSchemaAsync()
    {
        adminConnectionString = Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable);
        if (string.IsNullOrEmpty(adminConnectionString))
            throw new InvalidOperationException(
                $"CI=true needs the PostgreSQL service tests: set {PostgresStoreAttribute.Variable} (see .ci/postgres.sh).");
        await ExecuteAsync($"CREATE SCHEMA {schema}");
        // The search path sends unqualified table names to this schema, which keeps the services'
        // tables apart from other runs.
        return new NpgsqlConnectionStringBuilder(adminConnectionString) { SearchPath = schema }.ConnectionString;
    }

    async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(adminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Nothing starts up front, so a run without PostgreSQL tests needs no database.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Services stop first, as they still use the schema and the directory removed below.
        foreach (var service in services.Values)
            await service.DisposeAsync();
        if (adminConnectionString is not null)
            await ExecuteAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE");
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
