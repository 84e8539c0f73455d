using Plumbrook.Services.Http;

namespace Plumbrook.Services.Metrics;

/// <summary>
/// Counts requests that failed on the database, inside the middleware that answers them, so every endpoint counts
/// alike; the filter looks without catching, and the failure goes on to be answered as before.
/// </summary>
internal sealed class DatabaseErrorCount(ServiceMeters meters)
{
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (Counted(e))
        {
            throw; // never reached: Counted is false
        }
    }

    bool Counted(Exception e)
    {
        if (DatabaseHealth.ProblemOf(e) is { } problem)
            meters.DatabaseError(problem);
        return false;
    }
}
