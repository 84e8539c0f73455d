namespace Plumbrook.Platform;

/// <summary>Something a routine can yield to pause until <see cref="keepWaiting"/> turns false; asked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
