using System.Collections;

namespace Plumbrook.Platform;

/// <summary>
/// A routine hosted by a behaviour and resumed once per frame after Update. It may yield
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// another <see cref="Coroutine"/> (until it ends), a <see cref="Task"/> (until it completes) or a
/// <see cref="CustomYieldInstruction"/> (until it stops waiting).
/// </summary>
public sealed class Coroutine
{
    internal readonly Behaviour host;
    readonly IEnumerator body;
    object? waitingFor;
    float resumeAt;
    int advancedInFrame = -1;
    List<Coroutine>? waiters;

    /// <summary>True once the routine has run to its end, was stopped, or its host went away.</summary>
    public bool isDone { get; private set; }

    internal Coroutine(Behaviour host, IEnumerator body)
    {
        this.host = host;
        this.body = body;
    }

    /// <summary>Called by the engine once per frame: resumes the routine when what it waits for is over.</summary>
    internal void Tick()
    {
        // A routine steps at most once per frame, however it was resumed before.
        if (!isDone && advancedInFrame != Time.frameCount && IsReady()) Advance();
    }

    bool IsReady() => waitingFor switch
    {
        null => true,
        WaitForSeconds => Time.time >= resumeAt,
        WaitUntil until => until.predicate(),
        WaitWhile whileTrue => !whileTrue.predicate(),
        Task task => task.IsCompleted,
        CustomYieldInstruction custom => !custom.keepWaiting,
        // Waiting on another routine: resumed by that routine when it ends (see End).
        Coroutine other => other.isDone,
        _ => true,
    };

    internal void Advance()
    {
        advancedInFrame = Time.frameCount;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            Debug.LogException(e, host);
            more = false;
        }
        if (!more) { End(); return; }
        waitingFor = body.Current;
        switch (waitingFor)
        {
            case WaitForSeconds seconds:
                resumeAt = Time.time + seconds.seconds;
                break;
            case Coroutine other when !other.isDone:
                (other.waiters ??= new List<Coroutine>()).Add(this);
                break;
        }
    }

    internal void Stop() => End();

    void End()
    {
        if (isDone) return;
        isDone = true;
        host.routines.Remove(this);
        if (waiters == null) return;
        // A routine waiting for this one goes on in the same frame, right where this one ended.
        var resumed = waiters;
        waiters = null;
        foreach (var waiter in resumed)
            if (!waiter.isDone && waiter.waitingFor == this) waiter.Advance();
    }
}
