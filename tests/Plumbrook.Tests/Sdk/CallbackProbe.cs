using System.Collections.Concurrent;

namespace Plumbrook.Tests.Sdk;

/// <summary>Records which callbacks of an asynchronous call ran, and on which threads.</summary>
public sealed class CallbackProbe
{
    readonly ConcurrentQueue<(string name, int thread, Exception? error)> calls = new();
    readonly SemaphoreSlim arrived = new(0);

    public bool HasArrived => !calls.IsEmpty;

    public Action Named(string name) => () => Record(name, null);

    public Action<Exception> Failure(string name = "failure") => e => Record(name, e);

    public Action<T> With<T>(string name) => _ => Record(name, null);

    void Record(string name, Exception? error)
    {
        calls.Enqueue((name, Environment.CurrentManagedThreadId, error));
        arrived.Release();
    }

    /// <summary>Waits for the first callback, then a moment more to catch a second one that must not come.</summary>
    public (string name, int thread, Exception? error) Single(int timeoutMs = 10_000)
    {
        Assert.True(arrived.Wait(timeoutMs), "no callback arrived");
        Thread.Sleep(100);
        return Assert.Single(calls);
    }
}
