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

    static Scene? building;

    /// <summary>Where new objects go: the scene being built, or else the active scene.</summary>
    internal static Scene creationScene => building ?? activeScene;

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
        Insert(scene);
        BuildInto(scene, build);
        return scene;
    }

    static void Insert(Scene scene)
    {
        loaded.Insert(persistent != null ? loaded.IndexOf(persistent) : loaded.Count, scene);
        activeScene = scene;
    }

    /// <summary>
    /// Builds a registered scene without loading it: its objects are made and given their fields, nothing wakes and
    /// the loaded scenes stay as they are, so start-up can build while it still waits for what waking needs.
    /// <see cref="LoadBuilt"/> then loads it.
    /// </summary>
    public static Scene BuildUnloaded(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named \"{name}\" is registered");
        var scene = new Scene(name);
        BuildObjects(scene, build);
        return scene;
    }

    /// <summary>Loads a scene made by <see cref="BuildUnloaded"/> in place of the loaded ones, and wakes it.</summary>
    public static void LoadBuilt(Scene scene)
    {
        if (scene.isLoaded || loaded.Contains(scene)) throw new InvalidOperationException($"the scene {scene} is loaded already");
        UnloadAll();
        Insert(scene);
        Wake(scene);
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
        UnloadAll();
        CreateScene(name, builders[name]);
    }

    static void UnloadAll()
    {
        foreach (var scene in loaded.ToArray())
        {
            if (scene == persistent) continue;
            foreach (var root in scene.rootObjects.ToArray()) Engine.DestroyNow(root);
            scene.isLoaded = false;
            loaded.Remove(scene);
        }
    }

    internal static void BuildInto(Scene scene, Action? build)
    {
        BuildObjects(scene, build);
        Wake(scene);
    }

    static void BuildObjects(Scene scene, Action? build)
    {
        var outer = building;
        building = scene;
        try { build?.Invoke(); }
        finally { building = outer; }
    }

    static void Wake(Scene scene)
    {
        scene.isLoaded = true;
        foreach (var root in scene.rootObjects.ToArray()) Lifecycle.Activate(root);
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Builds objects into the template scene, where they stay asleep.</summary>
    internal static T BuildTemplate<T>(Func<T> build)
    {
        var outer = building;
        building = templates;
        try { return build(); }
        finally { building = outer; }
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
        building = null;
        sceneLoaded = null;
    }
}
