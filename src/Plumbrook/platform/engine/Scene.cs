namespace Plumbrook.Platform;

/// <summary>A set of root objects. Only objects of a loaded scene take part in the frame loop.</summary>
public sealed class Scene
{
    public readonly string name;
    public readonly List<GameObject> rootObjects = new();

    public bool isLoaded { get; internal set; }

    internal Scene(string name) => this.name = name;

    internal void AddRoot(GameObject go)
    {
        go.rootScene = this;
        rootObjects.Add(go);
        Transform.NoteHierarchyChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        rootObjects.Remove(go);
        go.rootScene = null;
        Transform.NoteHierarchyChanged();
    }

    public override string ToString() => name;
}
