namespace Plumbrook.Services.Tests.Support;

/// <summary>A test that needs PostgreSQL: skipped without PLUMBROOK_TEST_PG, except under CI=true, where it runs and fails.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        bool inCi = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresStoreAttribute.Variable)) && !inCi)
            Skip = $"{PostgresStoreAttribute.Variable} is not set (see .ci/postgres.sh)";
    }
}
