namespace Plumbrook.Platform;

/// <summary>
/// One step of the store's in-app review, running across frames: a routine yields it to wait until it is done,
/// then reads <see cref="Error"/>. It completes on the main thread.
/// </summary>
public class StoreReviewOperation : CustomYieldInstruction
{
    public bool isDone { get; private set; }

    /// <summary><see cref="StoreReviewErrorCode.NoError"/> once the step succeeded.</summary>
    public StoreReviewErrorCode Error { get; private set; }

    public override bool keepWaiting => !isDone;

    internal void Complete(StoreReviewErrorCode error)
    {
        if (isDone) return;
        Error = error;
        isDone = true;
    }
}

/// <summary>A step that hands back a result on success.</summary>
public sealed class StoreReviewOperation<T> : StoreReviewOperation where T : class
{
    T? result;

    /// <summary>The result; none unless the step is done without error.</summary>
    public T? GetResult() => isDone && Error == StoreReviewErrorCode.NoError ? result : null;

    internal void Complete(T value)
    {
        result = value;
        Complete(StoreReviewErrorCode.NoError);
    }
}
