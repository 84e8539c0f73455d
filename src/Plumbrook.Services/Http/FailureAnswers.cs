namespace Plumbrook.Services.Http;

/// <summary>
/// Turns whatever escapes an endpoint into a short JSON error: the server's own limits keep their 4xx status, a
/// database that cannot be reached or cannot take writes answers 503 with the reason (logged once per outage), a fault
/// of ours is logged and answers 500. Transactions roll back on the way out, so nothing is half written.
/// The logger is taken once at start: a request still running while the app disposes the services must not fail
/// in here, where nothing would catch it.
/// </summary>
internal sealed class FailureAnswers(WebApplication app)
{
    readonly ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServicesHost));
    readonly CancellationToken stopping = app.Lifetime.ApplicationStopping;
    readonly DatabaseHealth health = app.Services.GetRequiredService<DatabaseHealth>();

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e)
        {
            await AnswerAsync(context, e.StatusCode, ErrorCodes.MalformedRequest, "the request could not be read");
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested || stopping.IsCancellationRequested)
        {
            // The caller went away, or the services are stopping and closed what the request was using: no fault
            // of the request's or ours, and most likely nobody left to answer.
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, ErrorCodes.ShuttingDown, "the services are stopping");
        }
        catch (Exception e) when (DatabaseHealth.ProblemOf(e) is { } problem)
        {
            health.Failed(problem, e);
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, ErrorCodes.DatabaseUnavailable, problem.Error);
        }
        catch (Exception e)
        {
            logger.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            await AnswerAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.Internal, "internal error");
        }
    }

    /// <summary>Sends the error; an answer already begun is cut off instead, so the caller cannot take it for a whole one.</summary>
    static async Task AnswerAsync(HttpContext context, int status, int errorCode, string error)
    {
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested)
        {
            context.Abort();
            return;
        }
        try
        {
            await Wire.Error(status, errorCode, error).ExecuteAsync(context);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The connection closed while the error was being written.
        }
    }
}
