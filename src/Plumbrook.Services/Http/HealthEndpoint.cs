using Plumbrook.Services.Storage;

namespace Plumbrook.Services.Http;

/// <summary>
/// "/healthz" for a load balancer: no token, no data; 200 while the database answers, 503 while it does not, so
/// traffic moves to the instances that can serve it.
/// </summary>
internal static class HealthEndpoint
{
    public const string Path = "/healthz";

    public static void Map(WebApplication app) => app.MapGet(Path, CheckAsync);

    static async Task<IResult> CheckAsync(SqlDatabase database, CancellationToken ct)
    {
        try
        {
            await using var connection = await database.OpenAsync(ct);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(ct);
            return Results.Text("ok");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
        {
            return Results.Text("database unreachable", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
