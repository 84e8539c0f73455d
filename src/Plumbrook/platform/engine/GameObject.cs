/*
 * Keeps the components of one scene node and answers searches over the tree that the transforms
 * form. Parent and child links live in the transforms, and only a root knows its scene, so scene
 * and activity questions walk upwards. SetActive and AddComponent hand over to Lifecycle when an
 * object becomes live, stops being live or gains a behaviour while live. Searches downwards take
 * an object's own components first, then its children depth-first, and leave out destroyed
 * components.
 */
namespace Plumbrook.Platform;

/// <summary>A node of the scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of attaching, the transform among them; GetComponent returns the first match, so
    /// this order decides which one is found.
    /// </summary>
    internal readonly List<Component> components;
    /// <summary>
    /// The object's own switch only; an inactive parent does not change it.
    /// </summary>
    bool activeSelfFlag = true;

    public string tag = "Untagged";
    public int layer;

    public Transform transform { get; private set; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene scene => transform.root.gameObject.rootScene!;

    /// <summary>Set on root objects only: the scene whose root list holds them.</summary>
    internal Scene? rootScene;

    /// <summary>
    /// The object joins the creation scene before its components are added. If that scene is
    /// loaded, each behaviour wakes inside this constructor, before the types after it are
    /// attached.
    /// </summary>
    public GameObject(string name = "GameObject", params Type[] componentTypes)
    {
        this.name = name;
        components = new List<Component>();
        transform = new Transform();
        // Attached directly, because AddComponent answers a request for Transform with the
        // existing one.
        AttachNew(transform);
        SceneManager.creationScene.AddRoot(this);
        foreach (var type in componentTypes) AddComponent(type);
    }

    /// <summary>For the cloner: an object with no transform yet, outside every scene, with room for its components.</summary>
    internal GameObject(string name, int componentCount)
    {
        this.name = name;
        components = new List<Component>(componentCount);
        // Stays null until AttachTransform, so members that go through the transform, such as
        // scene, must wait for it.
        transform = null!;
    }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            // One inactive object on the way to the root is enough: an active child of an inactive
            // parent has activeSelf true but gives false here.
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelfFlag) return false;
            return !destroyed;
        }
    }

    /// <summary>True when the object takes part in the frame loop: active, in a loaded scene, alive.</summary>
    internal bool isLive => !destroying && isActiveInLoadedScene;

    /// <summary>
    /// Leaves destroying out, so an object marked for destruction can still be found active and be
    /// disabled properly.
    /// </summary>
    internal bool isActiveInLoadedScene => activeInHierarchy && scene.isLoaded;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        // Liveness is compared before and after, because the flag alone may change nothing:
        // switching on a child of an inactive parent sends no calls until the parent becomes
        // active.
        bool wasLive = isLive;
        activeSelfFlag = value;
        // Its parent's group gains or loses it, and a tree that was asleep has not been laid out.
        if (transform is RectTransform rt) rt.MarkLayoutDirty();
        bool nowLive = isLive;
        if (wasLive == nowLive) return;
        if (nowLive) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    /// <summary>
    /// Changes the flag alone: no wake or disable calls and no layout mark.
    /// </summary>
    internal void SetActiveWithoutNotify(bool value) => activeSelfFlag = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        // An object has one transform, so this returns it; a type derived from Transform goes on
        // and takes its place below.
        if (type == typeof(Transform)) return transform;
        // Needs a public constructor without parameters, and throws if the type has none or is
        // abstract.
        var component = (Component)Activator.CreateInstance(type)!;
        if (component is Transform replacement) ReplaceTransform(replacement);
        else AttachNew(component);
        // On a live object Awake and OnEnable run before this method returns, so the caller cannot
        // set fields ahead of them. Otherwise waking waits until the object becomes live.
        if (isLive && component is Behaviour behaviour) Lifecycle.Wake(behaviour);
        return component;
    }

    internal void AttachNew(Component component)
    {
        component.gameObject = this;
        components.Add(component);
    }

    /// <summary>
    /// Completes an object made by the cloner's constructor, setting both the property and the
    /// component entry.
    /// </summary>
    internal void AttachTransform(Transform t)
    {
        transform = t;
        AttachNew(t);
    }

    void ReplaceTransform(Transform replacement)
    {
        var old = transform;
        // The owner is set before the hierarchy is taken over, so the new transform already knows
        // its object during that step.
        replacement.gameObject = this;
        replacement.TakeHierarchyFrom(old);
        // Reuses the old slot, so the order of the components does not change.
        components[components.IndexOf(old)] = replacement;
        transform = replacement;
        // Anyone still holding the old transform can tell from this flag that it is no longer in
        // use.
        old.destroyed = true;
    }

    /// <summary>
    /// T may be a base class or an interface; null when nothing matches.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.destroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null is hidden from the compiler, so the out value may be used only when the result
        // is true.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T match && !c.destroyed) found.Add(match);
        return found.ToArray();
    }

    /// <summary>
    /// Depth-first, so a match deep under the first child wins over one directly on the second.
    /// Unless inactive objects are included, an inactive one ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectComponentsInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets FindObjectsOfType gather many
    /// roots into one. A destroyed object is left out with everything below it.
    /// </summary>
    internal void CollectComponentsInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (c is T match && !c.destroyed) found.Add(match);
        foreach (var child in transform.children)
            child.gameObject.CollectComponentsInChildren(found, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself, and looks at inactive parents too.
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string value) => tag == value;

    /// <summary>The first active object with the tag, in scene search order.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        // Gathers every match before taking the first, so the cost is that of the full search.
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        // Searching for transforms is a way to visit the objects, since each transform leads to
        // its own; derived transforms match too.
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: false))
            if (t.gameObject.tag == tag) found.Add(t.gameObject);
        return found.ToArray();
    }

    /// <summary>The first active object with the name, in scene search order.</summary>
    public static GameObject? Find(string name)
    {
        // The list of active transforms is complete before the first name is compared, so an early
        // match saves only comparisons. Names must match exactly, case included.
        foreach (var t in FindObjectsOfType<Transform>(includeInactive: false))
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }
}
