using System.ComponentModel;
using System.Diagnostics;

namespace Plumbrook.Platform;

/// <summary>
/// The UI's sans-serif family, found through fontconfig: regular, bold, italic and bold italic. A style the
/// system lacks is drawn from the nearest face with bold or slant simulated; with no font at all, raylib's
/// built-in font stands in.
/// </summary>
internal static class SystemFonts
{
    static FontFace? regular, bold, italic, boldItalic;
    // Asking fontconfig and reading four files takes tens of milliseconds; the app starts it on a worker while
    // its window opens, and the first text measured waits only for what is still missing.
    static readonly Lazy<bool> loaded = new(LoadAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public readonly record struct Choice(FontFace face, bool fakeBold, bool fakeItalic);

    /// <summary>Finds and reads the faces on a worker thread, ahead of the first text.</summary>
    public static void LoadInBackground() => Task.Run(() => loaded.Value);

    public static Choice For(FontStyle style)
    {
        _ = loaded.Value;
        bool wantBold = (style & FontStyle.Bold) != 0, wantItalic = (style & FontStyle.Italic) != 0;
        if (wantBold && wantItalic)
        {
            if (boldItalic != null) return new Choice(boldItalic, false, false);
            if (bold != null) return new Choice(bold, false, true);
            if (italic != null) return new Choice(italic, true, false);
            return new Choice(regular!, true, true);
        }
        if (wantBold) return bold != null ? new Choice(bold, false, false) : new Choice(regular!, true, false);
        if (wantItalic) return italic != null ? new Choice(italic, false, false) : new Choice(regular!, false, true);
        return new Choice(regular!, false, false);
    }

    static bool LoadAll()
    {
        var regularPath = Match("sans");
        regular = regularPath != null ? FontFace.Load(regularPath) : null;
        if (regular == null)
        {
            Debug.LogWarning("no TrueType font found through fontconfig: text uses the built-in font");
            regular = FontFace.Builtin();
            return true;
        }
        bold = LoadVariant("sans:bold", regularPath!);
        italic = LoadVariant("sans:italic", regularPath!);
        boldItalic = LoadVariant("sans:bold:italic", regularPath!);
        return true;
    }

    /// <summary>A style's own file; null when fontconfig only offers the regular file for it.</summary>
    static FontFace? LoadVariant(string pattern, string regularPath)
    {
        var path = Match(pattern);
        return path == null || path == regularPath ? null : FontFace.Load(path);
    }

    static string? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ||
                          path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && usable && File.Exists(path) ? path : null;
        }
        catch (Win32Exception) { return null; } // fontconfig is not installed
    }
}
