using System.Diagnostics;
using SkiaSharp;

namespace Plumbrook.Services.Pictures;

/// <summary>
/// The typefaces the pictures write with: the system's sans serif as fontconfig names it, loaded from its file,
/// since the self-contained Skia build has no font manager of its own and would draw blank text.
/// </summary>
internal static class PictureFont
{
    static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    static readonly Lazy<SKTypeface> regular = new(() => Load("sans", KnownFiles));
    static readonly Lazy<SKTypeface> bold = new(() => Load("sans:bold", KnownFiles.Select(f => f.Replace("Sans.ttf", "Sans-Bold.ttf")).ToArray(), regular.Value));

    public static SKTypeface Regular => regular.Value;

    public static SKTypeface Bold => bold.Value;

    /// <summary>
    /// The face fontconfig picks for <paramref name="pattern"/>, else the first known file there is, else
    /// <paramref name="fallback"/> or Skia's default, which on this build has no glyphs (said once on the console).
    /// </summary>
    static SKTypeface Load(string pattern, string[] files, SKTypeface? fallback = null)
    {
        foreach (var file in files.Prepend(FontconfigFile(pattern)))
            if (!string.IsNullOrEmpty(file) && File.Exists(file) && SKTypeface.FromFile(file) is { GlyphCount: > 0 } face)
                return face;
        if (fallback != null)
            return fallback;
        Console.Error.WriteLine("pictures: no font file found (install fontconfig and DejaVu fonts); text on pictures stays blank");
        return SKTypeface.Default;
    }

    static string? FontconfigFile(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            // Read after the exit, without a pool thread: the first pictures are drawn while a burst of requests
            // holds every pool thread waiting for this very font, so an asynchronous read would never complete.
            // A file name fits the pipe's buffer, so the process never waits for its reader.
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? process.StandardOutput.ReadToEnd().Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
