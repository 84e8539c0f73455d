using Raylib_cs;

namespace Plumbrook.Platform;

/// <summary>
/// The desktop's clipboard while a window is open; without a window (headless runs and tests) a text kept in
/// the process, so copy and paste still work between the app's own fields.
/// </summary>
public static class Clipboard
{
    static string kept = "";

    public static string text
    {
        get => GraphicsDevice.hasContext ? Raylib.GetClipboardText_() ?? "" : kept;
        set
        {
            value ??= "";
            if (GraphicsDevice.hasContext) Raylib.SetClipboardText(value);
            else kept = value;
        }
    }
}
