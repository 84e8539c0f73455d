namespace Plumbrook.Platform;

/// <summary>Yielded by a routine to pause while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public readonly Func<bool> predicate = predicate;
}
