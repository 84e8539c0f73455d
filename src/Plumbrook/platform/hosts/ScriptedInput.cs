namespace Plumbrook.Platform;

/// <summary>
/// Input for the window as a person would give it, for a scripted player: taps at screen points, typed text,
/// keys. The events join the window's own queue and reach the next frame like any others. Also takes a
/// screenshot of the next frame drawn.
/// </summary>
public static class ScriptedInput
{
    /// <summary>A press and its release at one point, as a quick tap.</summary>
    public static void Tap(Vector2 screenPoint)
    {
        WindowHost.input.Push(RawInputEvent.PointerDown(screenPoint));
        WindowHost.input.Push(RawInputEvent.PointerUp(screenPoint));
    }

    public static void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) WindowHost.input.Push(RawInputEvent.Char(rune.Value));
    }

    /// <summary>A key pressed and let go (Escape is the back button).</summary>
    public static void Press(KeyCode key)
    {
        WindowHost.input.Push(RawInputEvent.KeyDown(key));
        WindowHost.input.Push(RawInputEvent.KeyUp(key));
    }

    /// <summary>Writes a PNG of the next frame the window draws.</summary>
    public static void Screenshot(string path) => WindowHost.RequestScreenshot(path);
}
