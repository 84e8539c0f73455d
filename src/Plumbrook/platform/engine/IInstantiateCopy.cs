namespace Plumbrook.Platform;

/// <summary>
/// A field value that knows how to copy itself when its component is instantiated, for example an event
/// whose listeners must follow the copy. <paramref name="remap"/> maps an object of the original tree to
/// its copy and returns anything else unchanged.
/// </summary>
public interface IInstantiateCopy
{
    object CopyForInstance(Func<object?, object?> remap);
}
