using System.Collections;

/// <summary>
/// How the scripted player presses what it means: a tap on it, or, keys only, Tab until the focus ring is on it
/// and then Enter, the way a desktop player without a mouse gets through the app.
/// </summary>
public static class AutoplayHands
{
    /// <summary>More Tabs than any screen has controls: a control not reached by then cannot be reached.</summary>
    const int MaxTabs = 60;

    public static bool keysOnly;

    /// <summary>Why the last press could not be made, or null.</summary>
    public static string? failure { get; private set; }

    /// <summary>Presses the named control once <paramref name="when"/> holds (at once without it).</summary>
    public static IEnumerator Press(string control, Func<bool>? when = null) =>
        Press(() => ControlOf(control), () => OnScreen.Centre(control), control, when);

    /// <summary>Presses the control that shows <paramref name="text"/>, as a person picks what they read.</summary>
    public static IEnumerator PressText(string text) =>
        Press(() => OnScreen.LabelWith(text)?.GetComponentInParent<Selectable>(), () => OnScreen.WhereText(text)!.Value,
            $"the control showing \"{text}\"", null);

    /// <summary>Puts the keyboard in the named field and types into it.</summary>
    public static IEnumerator Type(string field, string text)
    {
        failure = null;
        if (!keysOnly) ScriptedInput.Tap(OnScreen.Centre(field));
        else
        {
            var focusing = FocusOn(() => ControlOf(field), field);
            while (focusing.MoveNext()) yield return focusing.Current;
            if (failure != null) yield break;
            if (ControlOf(field) is InputField { isFocused: false })
            {
                ScriptedInput.Press(KeyCode.Return);
                yield return null;
            }
        }
        ScriptedInput.Type(text);
    }

    /// <summary>
    /// For a check made frame by frame: presses the named control if it can be pressed now (keys only: once the
    /// focus is on it, else one Tab toward it) and says whether it did.
    /// </summary>
    public static bool PressAtOnce(string control)
    {
        if (!keysOnly)
        {
            ScriptedInput.Tap(OnScreen.Centre(control));
            return true;
        }
        var target = ControlOf(control);
        bool focused = target != null && EventSystem.current?.keyboardFocus == target;
        ScriptedInput.Press(focused ? KeyCode.Return : KeyCode.Tab);
        return focused;
    }

    /// <summary>The back key, the same with either hand.</summary>
    public static IEnumerator Back()
    {
        ScriptedInput.Press(KeyCode.Escape);
        yield break;
    }

    public static IEnumerator Nothing()
    {
        yield break;
    }

    static IEnumerator Press(Func<Selectable?> target, Func<Vector2> centre, string name, Func<bool>? when)
    {
        failure = null;
        if (keysOnly)
        {
            var focusing = FocusOn(target, name);
            while (focusing.MoveNext()) yield return focusing.Current;
            if (failure != null) yield break;
        }
        while (when != null && !when()) yield return null;
        if (keysOnly) ScriptedInput.Press(KeyCode.Return);
        else ScriptedInput.Tap(centre());
    }

    /// <summary>The control of the named object: on it, or (a field inside its frame) under it.</summary>
    static Selectable? ControlOf(string name) =>
        OnScreen.Find(name)?.gameObject is { } found ? found.GetComponent<Selectable>() ?? found.GetComponentInChildren<Selectable>() : null;

    /// <summary>Tab, a frame or two apart as a hand types, until the focus is on the target.</summary>
    static IEnumerator FocusOn(Func<Selectable?> target, string name)
    {
        failure = null;
        for (int tabs = 0; tabs <= MaxTabs; tabs++)
        {
            var wanted = target();
            if (wanted != null && EventSystem.current?.keyboardFocus == wanted) yield break;
            if (tabs == MaxTabs) break;
            ScriptedInput.Press(KeyCode.Tab);
            yield return null;
            yield return null;
        }
        failure = $"{MaxTabs} presses of Tab never brought the focus to {name}";
    }
}
