/*
 * Turns the argument list into one mutable options object and holds the help text that describes
 * the options. Parse walks the arguments from left to right, sets a field for each option it
 * knows, and stops at the first bad one with a FormatException. What --autoplay implies for other
 * fields is applied after the walk, so the order of the arguments does not matter there. Parse
 * only returns its result: current stays a default instance until code in this assembly assigns
 * it.
 */
namespace Plumbrook.Platform;

/// <summary>The command line of the app.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Null when neither --data-dir nor --autoplay set it. Parse stores a full path, so a later
    /// change of the working directory does not move it.
    /// </summary>
    public string? dataDir;
    public bool headless, gallery, help;
    /// <summary>The embedded services count play time faster, so the whole loop can be shown in minutes.</summary>
    public bool demo;
    /// <summary>
    /// Null when --frames is absent, otherwise at least 1, because Parse rejects zero and negative
    /// numbers.
    /// </summary>
    public int? frames;
    public string? screenshot;
    public string? network, channel;
    public string? openUrl;
    public string? scene;
    /// <summary>The scripted player's folder of screenshots; the run plays the whole loop by itself.</summary>
    public string? autoplay;
    /// <summary>
    /// Auto is the enum's zero value, so it applies without --msaa.
    /// </summary>
    public AntialiasingMode antialiasing;
    /// <summary>Development builds: the lowest version code allowed to run, so the forced-update dialog can be seen.</summary>
    public long? minVersion;
    /// <summary>The window's size in pixels at start; the host's default portrait size when absent.</summary>
    public (int width, int height)? windowSize;

    /// <summary>The options of this run; parts of the app that take a command-line setting read it here.</summary>
    public static AppOptions current { get; internal set; } = new();

    /// <summary>
    /// Kept by hand beside the switch in Parse: an option added there shows up in the help only
    /// when it is added here too.
    /// </summary>
    public const string Usage = """
        Usage: Plumbrook [options]
          --data-dir DIR     keep this install's data in DIR (default: $XDG_DATA_HOME/Plumbrook)
          --headless         run without a window
          --frames N         stop after N frames and exit 0
          --screenshot FILE  write a PNG of the last frame before exit (window mode)
          --gallery          show the gallery of UI controls instead of the app
          --scene NAME       open one screen alone with sample data ("scenes" lists them all)
          --network NAME     attribution network to report on first start (testing campaigns)
          --channel NAME     attribution channel to report on first start (testing campaigns)
          --open URL         open an address at start, like a link tapped outside the app
                             (market://details?id=PACKAGE shows that app's store page)
          --window WxH       open the window at this size in pixels, for example 360x640 (default 540x960)
          --min-version N    development builds: require version code N, as an outdated install sees it
          --msaa MODE        smooth edges by multisampling: auto (only on a GPU; the default), on or off
          --demo             the embedded services count each second played as 20, so furniture and a
                             first payout arrive within minutes (off by default)
          --autoplay DIR     play the whole loop by itself in the window at demo speed, from a fresh data
                             directory (DIR/data unless --data-dir), writing a screenshot per step into
                             DIR; exits 0 when every step held, otherwise 1 naming the step that failed
          --help             show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index onto the value, so the loop's i++ then lands on the next
            // option: with "--frames 5 --demo", i goes from 0 to 1, "5" is returned, and the loop
            // goes on at 2. The value is taken as it stands, even if it begins with dashes. When
            // nothing follows, i has not moved, so the message names the option itself.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": options.dataDir = Path.GetFullPath(Value()); break;
                case "--headless": options.headless = true; break;
                case "--gallery": options.gallery = true; break;
                case "--help" or "-h": options.help = true; break;
                case "--screenshot": options.screenshot = Path.GetFullPath(Value()); break;
                case "--network": options.network = Value(); break;
                case "--channel": options.channel = Value(); break;
                case "--open": options.openUrl = Value(); break;
                case "--scene": options.scene = Value(); break;
                case "--demo": options.demo = true; break;
                case "--autoplay": options.autoplay = Path.GetFullPath(Value()); break;
                case "--window": options.windowSize = WindowSize(Value()); break;
                case "--msaa":
                    var mode = Value();
                    options.antialiasing = mode switch
                    {
                        "auto" => AntialiasingMode.Auto,
                        "on" => AntialiasingMode.On,
                        "off" => AntialiasingMode.Off,
                        _ => throw new FormatException($"--msaa needs auto, on or off, not \"{mode}\""),
                    };
                    break;
                case "--min-version":
                    // The value is read before the build check, so a missing value is reported
                    // first in every kind of build.
                    var code = Value();
                    if (!Application.isDebugBuild) throw new FormatException("--min-version is only in development builds");
                    options.minVersion = long.TryParse(code, out var minimum)
                        ? minimum
                        : throw new FormatException($"--min-version needs a whole number, not \"{code}\"");
                    break;
                case "--frames":
                    var text = Value();
                    // TryParse also returns false for a number too large for int, so "3000000000",
                    // "0" and "abc" all end in the same message.
                    options.frames = int.TryParse(text, out var n) && n > 0
                        ? n
                        : throw new FormatException($"--frames needs a positive whole number, not \"{text}\"");
                    break;
                default: throw new FormatException($"unknown option \"{args[i]}\"");
            }
        }
        // The scripted player plays for minutes, not hours.
        if (options.autoplay != null) options.demo = true;
        // Checked after the loop so that a --data-dir given later than --autoplay still counts. A
        // directory the user named is never cleared; only the derived one is. With "--autoplay
        // out", the folder out/data is emptied away while earlier screenshots directly in out
        // stay.
        if (options.autoplay != null && options.dataDir == null)
        {
            // The scripted player starts as a new player does: from nothing.
            options.dataDir = Path.Combine(options.autoplay, "data");
            // Parsing therefore changes the disk: the folder and all it holds are gone before
            // Parse returns, and it is not created again here. A failed delete surfaces as an I/O
            // or access exception, not as a FormatException.
            if (Directory.Exists(options.dataDir)) Directory.Delete(options.dataDir, recursive: true);
        }
        return options;
    }

    /// <summary>
    /// Splits on a lower-case x, width first: "360x640" gives (360, 640). "360X640" yields one
    /// part, "360x" an empty second part and "1x2x3" three parts, so each is rejected, as is
    /// "50x640" for a side under 100.
    /// </summary>
    static (int, int) WindowSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100)
            return (w, h);
        throw new FormatException($"--window needs a size such as 360x640 (at least 100x100), not \"{text}\"");
    }
}
