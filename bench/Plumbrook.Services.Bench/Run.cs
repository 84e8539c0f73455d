namespace Plumbrook.Services.Bench;

/// <summary>What one wrk run measured; failures are answers outside 2xx and socket errors.</summary>
internal sealed record Run(long Requests, double PerSecond, double P50Ms, double P99Ms, long Failures);
