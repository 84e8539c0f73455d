namespace Plumbrook.Services.Http;

/// <summary>
/// "/healthz" for a load balancer: no token, no data; 200 while the database takes writes, 503 with the reason
/// while it cannot be reached or cannot take writes, so traffic moves to the instances that can serve it.
/// </summary>
internal static class HealthEndpoint
{
    public const string Path = "/healthz";

    public static void Map(WebApplication app) => app.MapGet(Path, CheckAsync);

    static async Task<IResult> CheckAsync(DatabaseHealth health) =>
        await health.CheckAsync() is { } problem
            ? Results.Text(problem.Health, statusCode: StatusCodes.Status503ServiceUnavailable)
            : Results.Text("ok");
}
