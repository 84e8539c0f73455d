namespace Plumbrook.Platform;

/// <summary>A part of a game object. Every component belongs to exactly one object for its whole life.</summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public new string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>A shallow copy for <c>Instantiate</c>; the cloner then fixes up references and lists.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Called on the original just before it is copied, to ready what its copies can share.</summary>
    internal virtual void BeforeCopy() { }

    /// <summary>Resets engine bookkeeping on a fresh copy so it starts its own life.</summary>
    internal virtual void ResetForCopy()
    {
        destroyed = false;
        destroying = false;
    }
}
