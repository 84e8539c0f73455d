/// <summary>
/// The data directory the scripted player starts from, as a new player does. It is one the app made for a scripted
/// run and marked so; a later run may empty that one again, but a folder holding anything else is never touched.
/// </summary>
public static class AutoplayDataDirectory
{
    /// <summary>The file that marks a folder made by a scripted run.</summary>
    public const string Marker = ".made-by-autoplay";

    /// <summary>Makes <paramref name="dataDir"/> a fresh, marked folder; the one-line reason it cannot, or null.</summary>
    public static string? MakeFresh(string dataDir)
    {
        if (File.Exists(dataDir))
            return $"--autoplay starts from a fresh data directory, but {dataDir} is a file; remove it or give --data-dir";
        if (Directory.Exists(dataDir))
        {
            bool madeByAutoplay = File.Exists(Path.Combine(dataDir, Marker));
            if (!madeByAutoplay && Directory.EnumerateFileSystemEntries(dataDir).Any())
                return $"--autoplay starts from a fresh data directory, but {dataDir} holds files that no scripted run made; " +
                       "move them away or give --data-dir";
            if (madeByAutoplay) Directory.Delete(dataDir, recursive: true);
        }
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, Marker), "Made by a scripted run of Plumbrook (--autoplay); the next one starts it afresh.\n");
        return null;
    }
}
