using Plumbrook.Platform;

namespace Plumbrook.Tests.Engine;

/// <summary>Runs a given action each frame: lets a test act from inside the frame loop.</summary>
public class Callback : Behaviour
{
    public Action? onUpdate, onFixedUpdate;

    protected internal override void Update() => onUpdate?.Invoke();
    protected internal override void FixedUpdate() => onFixedUpdate?.Invoke();
}
