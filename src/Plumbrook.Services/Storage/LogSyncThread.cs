namespace Plumbrook.Services.Storage;

/// <summary>
/// A thread of its own for the writer's syncs of the log. A sync handed to the thread pool would wait behind every
/// request queued there, and its batch's answers with it; this thread only waits for the disk.
/// </summary>
internal sealed class LogSyncThread : IDisposable
{
    readonly SemaphoreSlim handed = new(0);
    Action? job;
    TaskCompletionSource? done;
    volatile bool disposed;

    public LogSyncThread() =>
        new Thread(Run) { IsBackground = true, Name = "SQLite log sync" }.Start();

    /// <summary>Runs <paramref name="sync"/> on the thread; called again only once the last one has finished.</summary>
    public Task RunAsync(Action sync)
    {
        // The writer goes on from its wait on the pool, not on this thread, which must be free for the next sync.
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        (job, done) = (sync, finished);
        handed.Release();
        return finished.Task;
    }

    void Run()
    {
        while (true)
        {
            handed.Wait();
            // A sync handed over before the end still runs, so its writes are answered.
            var finished = done;
            if (Interlocked.Exchange(ref job, null) is not { } sync)
            {
                if (disposed)
                    return;
                continue;
            }
            try
            {
                sync();
                finished!.SetResult();
            }
            catch (Exception e)
            {
                finished!.SetException(e);
            }
        }
    }

    public void Dispose()
    {
        disposed = true;
        handed.Release();
    }
}
