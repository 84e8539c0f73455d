/*
 * Swaps the result of a failed anti-forgery check for a small HTML page that keeps status 400. It
 * has to be an always-run filter: that check ends the request in the authorization stage, and
 * ordinary result filters are then skipped.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.Core.Infrastructure;
using Microsoft.AspNetCore.Mvc.Filters;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>A form refused for its missing or stale anti-forgery token says so, instead of an empty 400.</summary>
internal sealed class FormRefusal : IAlwaysRunResultFilter
{
    public const string Text = "This form was not sent from a page of the console, or the page is too old: go back, reload it and send the form again.";

    public void OnResultExecuting(ResultExecutingContext context)
    {
        // The framework marks only its anti-forgery failures with this interface, so other
        // results, other 400s included, pass through unchanged.
        if (context.Result is IAntiforgeryValidationFailedResult)
            context.Result = new ContentResult
            {
                StatusCode = StatusCodes.Status400BadRequest,
                ContentType = "text/html; charset=utf-8",
                Content = $"""<!DOCTYPE html><html lang="en"><head><meta charset="utf-8"><title>Form refused · Plumbrook console</title><link rel="stylesheet" href="/console/console.css"></head><body><main><div class="message error" role="alert">{Text}</div><p><a href="/console">Overview</a></p></main></body></html>""",
            };
    }

    public void OnResultExecuted(ResultExecutedContext context)
    {
    }
}
