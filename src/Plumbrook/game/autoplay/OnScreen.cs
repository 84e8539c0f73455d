/// <summary>
/// What a player sees: controls found by name among the active objects (the topmost of the same name, as later
/// siblings draw on top), whether they lie on the screen, and the texts shown. Reading only; nothing is called.
/// </summary>
public static class OnScreen
{
    /// <summary>The topmost active object of that name (a path "Parent/Child" narrows it by its parent's name).</summary>
    public static RectTransform? Find(string name)
    {
        var parts = name.Split('/');
        RectTransform? found = null;
        foreach (var t in EngineObject.FindObjectsOfType<RectTransform>(includeInactive: false))
            if (Matches(t, parts)) found = t;
        return found;
    }

    static bool Matches(Transform t, string[] path)
    {
        for (int i = path.Length - 1; i >= 0; i--, t = t.parent!)
            if (t == null || t.gameObject.name != path[i]) return false;
        return true;
    }

    /// <summary>Shown and usable: active, inside the screen, (for a control) interactable, and done appearing.</summary>
    public static bool Visible(string name)
    {
        var target = Find(name);
        if (target == null) return false;
        var rect = target.screenRect;
        if (rect.width <= 0 || rect.height <= 0 || !rect.Overlaps(new Rect(0, 0, Screen.width, Screen.height))) return false;
        var control = target.gameObject.GetComponent<Selectable>();
        return (control == null || control.IsInteractable()) && !TapGuard.Holds(target.gameObject);
    }

    /// <summary>
    /// The middle of the topmost label on the screen whose text contains <paramref name="text"/>, as a person taps
    /// what they read; null when none shows it.
    /// </summary>
    public static Vector2? WhereText(string text) => LabelWith(text)?.rectTransform.screenRect.center;

    /// <summary>The topmost label with its middle on the screen whose text contains <paramref name="text"/>.</summary>
    public static Text? LabelWith(string text)
    {
        Text? found = null;
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var label in EngineObject.FindObjectsOfType<Text>(includeInactive: false))
        {
            var rect = label.rectTransform.screenRect;
            if (label.color.a <= 0 || !screen.Contains(rect.center)) continue;
            if (label.GetParsedText().Contains(text, StringComparison.Ordinal)) found = label;
        }
        return found;
    }

    /// <summary>The colour of the named picture or panel, as the screen shows it.</summary>
    public static Color? ColourOf(string name) => Find(name)?.gameObject.GetComponent<Graphic>()?.color;

    /// <summary>Whether the kit's loading overlay covers the screen.</summary>
    public static bool Busy() => Find(Velmora.Corvana.Corvana.LoadingOverlayResource + "(Clone)") != null;

    /// <summary>Whether any active label shows text containing <paramref name="text"/>.</summary>
    public static bool Shows(string text) => TextContaining(text) != null;

    public static string? TextContaining(string text)
    {
        foreach (var label in EngineObject.FindObjectsOfType<Text>(includeInactive: false))
        {
            var shown = label.GetParsedText();
            if (shown.Contains(text, StringComparison.Ordinal)) return shown;
        }
        return null;
    }

    /// <summary>The text of the topmost active label under the named object, or null.</summary>
    public static string? TextOf(string name) => Find(name)?.gameObject.GetComponentInChildren<Text>()?.GetParsedText();

    /// <summary>What the screen shows, for a failed step's report: every usable control by its path, every text.</summary>
    public static string Describe()
    {
        var lines = new System.Text.StringBuilder("controls:\n");
        foreach (var control in EngineObject.FindObjectsOfType<Selectable>(includeInactive: false))
            if (control.IsInteractable()) lines.Append("  ").Append(PathOf(control.transform)).Append(' ').Append(control.rectTransform.screenRect).Append('\n');
        lines.Append("texts:\n");
        foreach (var label in EngineObject.FindObjectsOfType<Text>(includeInactive: false))
            if (label.text.Length > 0) lines.Append("  ").Append(PathOf(label.transform)).Append(": ").Append(label.GetParsedText().Replace('\n', ' ')).Append('\n');
        return lines.ToString();
    }

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    public static Vector2 Centre(string name) => Find(name)?.screenRect.center ?? throw new InvalidOperationException($"\"{name}\" is not on screen");
}
