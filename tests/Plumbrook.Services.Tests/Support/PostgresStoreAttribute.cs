using System.Reflection;
using Xunit.Sdk;

namespace Plumbrook.Services.Tests.Support;

/// <summary>
/// Adds the PostgreSQL case to a store theory. Without a database in PLUMBROOK_TEST_PG the case is skipped,
/// except under CI=true, where it runs and fails so a missing database cannot pass unnoticed.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresStoreAttribute : DataAttribute
{
    public const string Variable = "PLUMBROOK_TEST_PG";

    public PostgresStoreAttribute()
    {
        bool inCi = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) && !inCi)
            Skip = $"{Variable} is not set (see .ci/postgres.sh)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}
