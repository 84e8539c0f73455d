/// <summary>
/// Every screen and dialog opened alone with sample data, by name (<c>--scene NAME</c>), so a developer sees
/// and screenshots it in seconds without playing to it. The index scene lists them all as buttons.
/// </summary>
public static class ScreenBrowser
{
    public const string IndexName = "scenes";

    static readonly List<SampleScene> entries = new();

    public static IReadOnlyList<SampleScene> scenes => entries;

    /// <summary>Registers a sample scene under its name, with a one-line description for the index.</summary>
    public static void Add(string name, string description, Action build)
    {
        entries.RemoveAll(e => e.name == name);
        entries.Add(new SampleScene(name, description, build));
        SceneManager.RegisterScene(SceneName(name), () =>
        {
            // First, so it sees what showed before the sample's own back handling acts on the key.
            _ = new GameObject("Back to the list", typeof(BackToIndex));
            build();
        });
    }

    /// <summary>Registers the index and every sample scene.</summary>
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(SceneName(IndexName), BuildIndex);
        SampleScenes.Register();
    }

    /// <summary>The engine's scene name for a sample; throws <see cref="FormatException"/> naming the known ones.</summary>
    public static string Resolve(string name)
    {
        if (name == IndexName || entries.Exists(e => e.name == name)) return SceneName(name);
        throw new FormatException($"no screen named \"{name}\"; known screens: {IndexName}, " +
                                  string.Join(", ", entries.ConvertAll(e => e.name)));
    }

    static string SceneName(string name) => "Sample: " + name;

    /// <summary>The engine's scene name of the list of all samples.</summary>
    public static string IndexSceneName => SceneName(IndexName);

    /// <summary>
    /// The stage a sample builds on: an event system and a canvas at the reference size with the paper
    /// background; returns the safe area, where the sample puts its screen.
    /// </summary>
    public static RectTransform Stage(string name)
    {
        _ = new GameObject("EventSystem", typeof(EventSystem));
        var root = new GameObject(name, typeof(RectTransform));
        root.AddComponent<Canvas>().referenceResolution = Theme.ReferenceResolution;
        UiBuild.Panel(root.transform, "Background", Theme.Paper);
        var safeArea = UiBuild.Stretch(root.transform, "SafeArea");
        root.AddComponent<SafeAreaCanvas>();
        return safeArea;
    }

    static void BuildIndex()
    {
        var screen = UiBuild.FullScreen(Stage("Screens"), "Index", "Screens");
        screen.back.gameObject.SetActive(false);
        var list = UiBuild.ScrollList(screen.body, "List");
        list.content!.gameObject.GetComponent<VerticalLayoutGroup>()!.padding =
            new RectOffset((int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin, (int)Theme.Margin);
        foreach (var entry in entries)
        {
            var row = UiBuild.Button(list.content, entry.name, Theme.Card, Theme.Ink);
            row.rectTransform.Sized(Theme.RowHeight + 24);
            var caption = row.Caption();
            caption.text = $"<b>{entry.name}</b>\n<size=28><color=#6B7280>{entry.description}</color></size>";
            caption.alignment = TextAnchor.MiddleLeft;
            caption.fontStyle = FontStyle.Normal;
            caption.rectTransform.anchoredPosition = new Vector2(Theme.Margin, 0);
            caption.rectTransform.sizeDelta = new Vector2(-2 * Theme.Margin, 0);
            string scene = SceneName(entry.name);
            row.onClick.AddListener(() => SceneManager.LoadScene(scene));
        }
    }
}
