namespace Plumbrook.Tests.Cashout;

/// <summary>
/// HTTP as a process that is killed sees it: after <see cref="Kill"/> no exchange that was under way, or starts
/// later, ever reports back.
/// </summary>
public sealed class DyingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    readonly TaskCompletionSource killed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Kill() => killed.TrySetResult();

    public HttpClient Client() => new(this) { Timeout = Timeout.InfiniteTimeSpan };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var exchange = base.SendAsync(request, cancellationToken);
        if (await Task.WhenAny(exchange, killed.Task) == exchange && !killed.Task.IsCompleted) return await exchange;
        _ = exchange.ContinueWith(t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        await new TaskCompletionSource().Task;
        throw new InvalidOperationException("a killed exchange never ends");
    }
}
