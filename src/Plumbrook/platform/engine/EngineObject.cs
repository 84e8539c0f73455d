namespace Plumbrook.Platform;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool destroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> on; the object gets no further lifecycle calls.</summary>
    public bool destroying { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Engine.QueueDestroy(target);

    /// <summary>Destroys the object at once; for tools and tests, game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? target) => Engine.DestroyNow(target);

    /// <summary>Moves a root object into the scene that survives scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject target) => SceneManager.MoveToPersistentScene(target);

    /// <summary>
    /// Copies a whole object tree with its components and their field values. References to objects inside
    /// the copied tree (fields, lists, listeners) point at the copies; references outside stay as they are.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        (GameObject)Cloner.Instantiate(template, parent, template);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        (T)Cloner.Instantiate(template.gameObject, parent, template);

    /// <summary>
    /// A copy made ahead of the frame that needs it: it belongs to no scene and gets no calls until
    /// <see cref="PlaceInstance"/> puts it somewhere, where it starts as a copy made by Instantiate then would.
    /// </summary>
    public static GameObject InstantiateUnplaced(GameObject template) => Cloner.CopyUnplaced(template);

    /// <summary>Puts a copy from <see cref="InstantiateUnplaced"/> under its parent (or at the top of the scene).</summary>
    public static void PlaceInstance(GameObject copy, Transform? parent = null)
    {
        if (copy.transform.parent != null || copy.rootScene != null || copy.destroyed)
            throw new InvalidOperationException($"{copy.name} is not an unplaced copy");
        Cloner.Place(copy, parent);
    }

    /// <summary>
    /// Every component of type T in every loaded scene, inactive ones included:
    /// scene by scene, root objects in order, depth-first below each root.
    /// </summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = true) where T : class
    {
        var found = new List<T>();
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.rootObjects)
                root.CollectComponentsInChildren(found, includeInactive);
        return found;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = true) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
