namespace Plumbrook.Platform;

/// <summary>
/// Objects loaded by name. Each name has a builder that lays out a template once; <see cref="Load"/> returns
/// that sleeping template, and callers copy it into the scene with <c>Instantiate</c>.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> builders = new();
    static readonly Dictionary<string, GameObject> templates = new();

    public static void Register(string name, Func<GameObject> build)
    {
        builders[name] = build;
        templates.Remove(name);
    }

    /// <summary>The template registered under the name, or null when there is none.</summary>
    public static GameObject? Load(string name)
    {
        if (templates.TryGetValue(name, out var template)) return template;
        if (!builders.TryGetValue(name, out var build)) return null;
        template = SceneManager.BuildTemplate(build);
        if (template.transform.parent != null)
            throw new InvalidOperationException($"the template \"{name}\" must be a root object");
        return templates[name] = template;
    }

    /// <summary>The template's component of type T, or null.</summary>
    public static T? Load<T>(string name) where T : Component => Load(name)?.GetComponent<T>();

    internal static void Reset()
    {
        builders.Clear();
        templates.Clear();
    }
}
