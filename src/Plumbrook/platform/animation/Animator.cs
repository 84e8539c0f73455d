namespace Plumbrook.Platform;

/// <summary>
/// Plays its object's animation, steered by named boolean parameters. The motion itself is a
/// <see cref="ProceduralAnimation"/>, which reads the parameters every frame.
/// </summary>
public sealed class Animator : Behaviour
{
    Dictionary<string, bool> bools = new();

    public ProceduralAnimation? animation;

    /// <summary>Playback speed: 1 is normal, 0 holds the pose.</summary>
    public float speed = 1f;

    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>The parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out bool value) && value;

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        bools = new Dictionary<string, bool>(bools); // a copied model starts from the original's values, then goes its own way
    }

    protected internal override void LateUpdate() => animation?.Animate(this, Time.deltaTime * speed);
}
