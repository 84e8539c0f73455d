using System.Collections;

namespace Velmora.Corvana;

/// <summary>
/// One asynchronous start-up step. Its action starts some work and later reports <see cref="Success"/> or
/// <see cref="Fail"/>, possibly frames later and from another thread. After a success the continuations start
/// together, one frame later, and the step completes once all of them have ended; a failed continuation only
/// skips its own continuations. Everything runs as routines on the host, one poll per frame.
/// </summary>
public sealed class Initializer
{
    public enum Result { FAILURE = 0, SUCCESS = 1 }

    const int Absent = -1;

    public Action? OnSuccess;
    public Action? OnFailure;
    public readonly Action<Initializer> Action;

    // Written by callbacks on any thread, read by the main thread's poll.
    volatile int state = Absent;

    /// <summary>The continuations, in the order they were added.</summary>
    public readonly List<Initializer> continueWith = new();

    public Initializer(Action<Initializer> pAction)
    {
        Action = pAction ?? throw new ArgumentNullException(nameof(pAction));
    }

    /// <summary>The reported outcome; absent while the work is running.</summary>
    public Result? result
    {
        get
        {
            int value = state;
            return value == Absent ? null : (Result)value;
        }
    }

    /// <summary>Appends continuations, started together after this step succeeded.</summary>
    public Initializer ContinueWith(params Initializer[] pInitializers)
    {
        continueWith.AddRange(pInitializers);
        return this;
    }

    /// <summary>
    /// Runs this step and its tree on the host. The action has been invoked once when this returns.
    /// Continuations keep the results of an earlier run, so build a fresh tree for every run.
    /// </summary>
    public void RunAsync(Behaviour pHost, Action? pOnSuccess = null, Action? pOnFailure = null)
    {
        state = Absent;
        OnSuccess = pOnSuccess;
        OnFailure = pOnFailure;
        pHost.StartCoroutine(Wait(pHost));
    }

    public void Success() => state = (int)Result.SUCCESS;

    public void Fail() => state = (int)Result.FAILURE;

    IEnumerator Wait(Behaviour host)
    {
        Invoke();
        while (state == Absent) yield return null;
        if (state == (int)Result.FAILURE)
        {
            OnFailure?.Invoke();
            yield break;
        }
        yield return null;
        if (continueWith.Count > 0)
        {
            // Starting a routine runs it to its first pause, so every continuation's action runs in this frame.
            var running = new Coroutine[continueWith.Count];
            for (int i = 0; i < running.Length; i++) running[i] = host.StartCoroutine(continueWith[i].Wait(host));
            foreach (var routine in running)
                if (!routine.isDone) yield return routine;
        }
        if (state == (int)Result.SUCCESS) OnSuccess?.Invoke();
        else OnFailure?.Invoke();
    }

    /// <summary>An action that throws has failed: the error is logged and the step reports failure.</summary>
    void Invoke()
    {
        try { Action(this); }
        catch (Exception e)
        {
            Log.Error("initializer action failed", e);
            Fail();
        }
    }
}
