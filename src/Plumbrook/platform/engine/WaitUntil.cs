namespace Plumbrook.Platform;

/// <summary>Yielded by a routine to pause until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public readonly Func<bool> predicate = predicate;
}
