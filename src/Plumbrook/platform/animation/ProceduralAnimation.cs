namespace Plumbrook.Platform;

/// <summary>
/// Motion computed in code instead of from keyframes: each frame it reads the animator's parameters and
/// poses the animator's object and its children. An animator copied with <c>Instantiate</c> gets its own
/// copy, so the state kept here (phases, found parts) belongs to one model.
/// </summary>
public abstract class ProceduralAnimation : IInstantiateCopy
{
    /// <summary>Poses the model for this frame, <paramref name="deltaTime"/> seconds after the last.</summary>
    protected internal abstract void Animate(Animator animator, float deltaTime);

    /// <summary>A fresh copy for a copied model; parts found on the original are looked up again.</summary>
    public abstract ProceduralAnimation Clone();

    object IInstantiateCopy.CopyForInstance(Func<object?, object?> remap) => Clone();
}
