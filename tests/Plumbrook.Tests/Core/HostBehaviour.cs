using Plumbrook.Platform;

namespace Plumbrook.Tests.Core;

/// <summary>A plain behaviour to host routines, and to act from inside the frame loop.</summary>
public sealed class HostBehaviour : Behaviour
{
    public Action? onUpdate;

    protected internal override void Update() => onUpdate?.Invoke();

    public static HostBehaviour Create(string name = "Host") => new GameObject(name).AddComponent<HostBehaviour>();
}
