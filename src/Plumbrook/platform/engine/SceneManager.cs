namespace Plumbrook.Platform;

/// <summary>
/// Loads scenes built in code. A scene is built unloaded, so every object gets its field values before it
/// wakes, the way an editor scene is deserialised; then its root objects wake in order.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new();
    static readonly List<Scene> loaded = new();
    static Scene? persistent;
    static string? pendingLoad;

    /// <summary>Templates built by <see cref="Resources"/> live here: never loaded, never woken.</summary>
    internal static readonly Scene templates = new("Templates");

    /// <summary>Where new objects go: the active scene, or the scene being built.</summary>
    internal static Scene creationScene { get; private set; } = templates;

    public static Scene activeScene { get; private set; } = templates;

    public static event Action<Scene>? sceneLoaded;

    /// <summary>The loaded scenes in load order, the one kept across scene changes last.</summary>
    public static IReadOnlyList<Scene> loadedScenes => loaded;

    public static void RegisterScene(string name, Action build) => builders[name] = build;

    /// <summary>Loads a registered scene; inside a frame the switch happens at the end of that frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\" is registered");
        if (Engine.inFrame) pendingLoad = name;
        else Load(name);
    }

    /// <summary>Builds a fresh scene from <paramref name="build"/> and wakes it; for tools and tests.</summary>
    public static Scene CreateScene(string name, Action? build = null)
    {
        var scene = new Scene(name);
        loaded.Insert(persistent != null ? loaded.IndexOf(persistent) : loaded.Count, scene);
        activeScene = scene;
        BuildInto(scene, build);
        return scene;
    }

    internal static void LoadPending()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        Load(name);
    }

    static void Load(string name)
    {
        foreach (var scene in loaded.ToArray())
        {
            if (scene == persistent) continue;
            foreach (var root in scene.rootObjects.ToArray()) Engine.DestroyNow(root);
            scene.isLoaded = false;
            loaded.Remove(scene);
        }
        CreateScene(name, builders[name]);
    }

    internal static void BuildInto(Scene scene, Action? build)
    {
        creationScene = scene;
        try { build?.Invoke(); }
        finally { creationScene = activeScene; }
        scene.isLoaded = true;
        foreach (var root in scene.rootObjects.ToArray()) Lifecycle.Activate(root);
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Builds objects into the template scene, where they stay asleep.</summary>
    internal static T BuildTemplate<T>(Func<T> build)
    {
        var outer = creationScene;
        creationScene = templates;
        try { return build(); }
        finally { creationScene = outer; }
    }

    internal static void MoveToPersistentScene(GameObject go)
    {
        if (go.transform.parent != null) go = go.transform.root.gameObject;
        if (!go.scene.isLoaded) throw new InvalidOperationException($"{go.name} is not in a loaded scene");
        if (persistent == null)
        {
            persistent = new Scene("DontDestroyOnLoad") { isLoaded = true };
            loaded.Add(persistent);
        }
        if (go.scene == persistent) return;
        go.scene.RemoveRoot(go);
        persistent.AddRoot(go);
    }

    internal static void Reset()
    {
        foreach (var scene in loaded) scene.isLoaded = false; // objects of an earlier run stay asleep for good
        loaded.Clear();
        builders.Clear();
        persistent = null;
        pendingLoad = null;
        templates.rootObjects.Clear();
        activeScene = templates;
        creationScene = templates;
        sceneLoaded = null;
    }
}
