/*
 * Supplies the two callbacks of a client call and keeps what they receive, for a test to check
 * through Succeeded or Failed. The counts are locked because callbacks may come from different
 * threads.
 */
namespace Plumbrook.Tests.Backend;

/// <summary>Records the callbacks of one client call: how many, which, with what, on which thread and frame.</summary>
public sealed class Outcome<T>
{
    readonly object gate = new();
    int successes, failures;

    public T? value { get; private set; }
    public Exception? error { get; private set; }
    public int thread { get; private set; }
    public int frame { get; private set; }

    public int calls
    {
        get { lock (gate) return successes + failures; }
    }

    public int successCount
    {
        get { lock (gate) return successes; }
    }

    public Action<T> Success => v =>
    {
        lock (gate) successes++;
        value = v;
        Note();
    };

    public Action<Exception> Failure => e =>
    {
        lock (gate) failures++;
        error = e;
        Note();
    };

    void Note()
    {
        thread = Environment.CurrentManagedThreadId;
        frame = Time.frameCount;
    }

    /// <summary>
    /// Wants one failure and no success, so a call that reported twice is caught here.
    /// </summary>
    public Exception Failed()
    {
        Assert.Equal((0, 1), (successes, failures));
        return error!;
    }

    public T? Succeeded()
    {
        // Failures are checked first so that the message shows the error instead of a bare count.
        Assert.True(failures == 0, $"expected success, got failure: {error}");
        Assert.Equal(1, successes);
        return value;
    }
}
