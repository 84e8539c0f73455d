namespace Plumbrook.Platform;

/// <summary>The command line of the app.</summary>
public sealed class AppOptions
{
    public string? dataDir;
    public bool headless, gallery, help;
    /// <summary>The embedded services count play time faster, so the whole loop can be shown in minutes.</summary>
    public bool demo;
    public int? frames;
    public string? screenshot;
    public string? network, channel;
    public string? openUrl;
    public string? scene;
    /// <summary>The scripted player's folder of screenshots; the run plays the whole loop by itself.</summary>
    public string? autoplay;
    /// <summary>The scripted player uses only the keyboard.</summary>
    public bool keysOnly;
    public AntialiasingMode antialiasing;
    /// <summary>Development builds: the lowest version code allowed to run, so the forced-update dialog can be seen.</summary>
    public long? minVersion;
    /// <summary>The window's size in pixels at start; the host's default portrait size when absent.</summary>
    public (int width, int height)? windowSize;
    /// <summary>Pixels per point, forced; the screen's own when absent.</summary>
    public float? scale;

    /// <summary>The options of this run; parts of the app that take a command-line setting read it here.</summary>
    public static AppOptions current { get; internal set; } = new();

    /// <summary>The help: usage and one line per option.</summary>
    public static string Usage => AppCommandLine.Usage();

    /// <summary>Parses the arguments without touching anything on disk; throws <see cref="FormatException"/> with a readable message.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args) => AppCommandLine.Parse(args);

    /// <summary>Whether the arguments may decide whether a window opens or how; false means it opens as the default one.</summary>
    public static bool MayShapeWindow(IReadOnlyList<string> args) => AppCommandLine.MayShapeWindow(args);

    /// <summary>Where the scripted player keeps its data unless --data-dir says otherwise.</summary>
    public static string AutoplayDataDir(string autoplay) => Path.Combine(autoplay, "data");
}
