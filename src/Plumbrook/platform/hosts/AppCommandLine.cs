using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Plumbrook.Platform;

/// <summary>
/// The app's options as a command-line parser sees them: each with its value's name, its check and the line the
/// help shows for it. Parsing only reads the arguments; nothing on disk changes until the run starts.
/// </summary>
internal static class AppCommandLine
{
    const int HelpWidth = 110;

    static readonly Option<string> dataDir = Path("--data-dir", "DIR", "keep this install's data in DIR (default: $XDG_DATA_HOME/Plumbrook)");
    static readonly Option<bool> headless = Flag("--headless", "run without a window");
    static readonly Option<int?> frames = new("--frames")
    {
        HelpName = "N",
        Description = "stop after N frames and exit 0",
        CustomParser = result => int.TryParse(Value(result), out int n) && n > 0
            ? n
            : Refuse<int?>(result, $"--frames needs a positive whole number, not \"{Value(result)}\""),
    };
    static readonly Option<string> screenshot = Path("--screenshot", "FILE", "write a PNG of the last frame before exit (window mode)");
    static readonly Option<bool> gallery = Flag("--gallery", "show the gallery of UI controls instead of the app");
    static readonly Option<string> scene = Text("--scene", "NAME", "open one screen alone with sample data (\"scenes\" lists them all)");
    static readonly Option<string> network = Text("--network", "NAME", "attribution network to report on first start (testing campaigns)");
    static readonly Option<string> channel = Text("--channel", "NAME", "attribution channel to report on first start (testing campaigns)");
    static readonly Option<string> open = Text("--open", "URL",
        "open an address at start, like a link tapped outside the app (market://details?id=PACKAGE shows that app's store page)");
    static readonly Option<(int, int)?> window = new("--window")
    {
        HelpName = "WxH",
        Description = "open the window at this size in pixels, for example 360x640 (default 540x960)",
        CustomParser = WindowSize,
    };
    static readonly Option<float?> scale = new("--scale")
    {
        HelpName = "N",
        Description = "pixels per point, as on a high-density screen (default: the screen's own, 1 on most): the window " +
                      "and everything in it are drawn N times as many pixels each way, for example 2",
        CustomParser = result =>
            float.TryParse(Value(result), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float n)
            && n >= 1 && n <= 4
                ? n
                : Refuse<float?>(result, $"--scale needs a number from 1 to 4, not \"{Value(result)}\""),
    };
    static readonly Option<long?> minVersion = new("--min-version")
    {
        HelpName = "N",
        Description = "development builds: require version code N, as an outdated install sees it",
        CustomParser = MinimumVersion,
    };
    static readonly Option<AntialiasingMode> msaa = new("--msaa")
    {
        HelpName = "MODE",
        Description = "smooth edges by multisampling: auto (only on a GPU; the default), on or off",
        CustomParser = result => Value(result) switch
        {
            "auto" => AntialiasingMode.Auto,
            "on" => AntialiasingMode.On,
            "off" => AntialiasingMode.Off,
            var other => Refuse<AntialiasingMode>(result, $"--msaa needs auto, on or off, not \"{other}\""),
        },
    };
    static readonly Option<bool> demo = Flag("--demo",
        "the embedded services count each second played as 20, so furniture and a first payout arrive within minutes (off by default)");
    static readonly Option<string> autoplay = Path("--autoplay", "DIR",
        "play the whole loop by itself in the window at demo speed, from a fresh data directory (DIR/data unless --data-dir), " +
        "writing a screenshot per step into DIR; exits 0 when every step held, otherwise 1 naming the step that failed");
    static readonly Option<bool> keysOnly = Flag("--keys-only",
        "with --autoplay: the scripted player uses only the keyboard (Tab to a control, Enter to press it, Escape to go back)");
    // A plain flag rather than the library's help option, whose set-up costs a start several milliseconds.
    static readonly Option<bool> help = new("--help", "-h") { Description = "show this text", Arity = ArgumentArity.Zero };

    static readonly Command command = new("Plumbrook", "Plumbrook, a play-and-earn app: partner games earn coins, coins furnish a room and cash out.")
    {
        dataDir, headless, frames, screenshot, gallery, scene, network, channel, open, window, scale, minVersion, msaa, demo, autoplay, keysOnly, help,
    };

    // An argument starting with @ is a value like any other, not a file of more arguments.
    static readonly ParserConfiguration parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>The options of <paramref name="args"/>; throws <see cref="FormatException"/> with one line naming the first wrong one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var result = command.Parse(args, parsing);
        if (result.UnmatchedTokens.Count > 0) throw new FormatException($"unknown option \"{result.UnmatchedTokens[0]}\"");
        if (result.Errors.Count > 0) throw new FormatException(Describe(result.Errors[0]));
        var options = new AppOptions
        {
            dataDir = result.GetValue(dataDir),
            headless = result.GetValue(headless),
            frames = result.GetValue(frames),
            screenshot = result.GetValue(screenshot),
            gallery = result.GetValue(gallery),
            scene = result.GetValue(scene),
            network = result.GetValue(network),
            channel = result.GetValue(channel),
            openUrl = result.GetValue(open),
            windowSize = result.GetValue(window),
            scale = result.GetValue(scale),
            minVersion = result.GetValue(minVersion),
            antialiasing = result.GetValue(msaa),
            demo = result.GetValue(demo),
            autoplay = result.GetValue(autoplay),
            keysOnly = result.GetValue(keysOnly),
            help = result.GetValue(help),
        };
        if (options.keysOnly && options.autoplay == null) throw new FormatException("--keys-only goes with --autoplay");
        if (options.autoplay != null)
        {
            // The scripted player plays for minutes, not hours, and as a new player does: from nothing.
            options.demo = true;
            options.dataDir ??= AppOptions.AutoplayDataDir(options.autoplay);
        }
        return options;
    }

    /// <summary>The help, generated from the options above.</summary>
    public static string Usage()
    {
        help.Action ??= new HelpAction { MaxWidth = HelpWidth };
        var text = new StringWriter();
        command.Parse(["--help"], parsing).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>The parser's error in our words where it has its own: missing and repeated values.</summary>
    static string Describe(ParseError error) => error.SymbolResult switch
    {
        OptionResult { IdentifierTokenCount: > 1 } option => $"{option.Option.Name} is given more than once",
        OptionResult { Tokens.Count: 0 } option => $"{option.Option.Name} needs a value",
        _ => error.Message,
    };

    static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    static Option<string> Text(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };

    static Option<string> Path(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description, CustomParser = result => System.IO.Path.GetFullPath(Value(result)) };

    static string Value(ArgumentResult result) => result.Tokens[0].Value;

    static T? Refuse<T>(ArgumentResult result, string message)
    {
        result.AddError(message);
        return default;
    }

    static (int, int)? WindowSize(ArgumentResult result)
    {
        var parts = Value(result).Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100)
            return (w, h);
        return Refuse<(int, int)?>(result, $"--window needs a size such as 360x640 (at least 100x100), not \"{Value(result)}\"");
    }

    static long? MinimumVersion(ArgumentResult result)
    {
        if (!Application.isDebugBuild) return Refuse<long?>(result, "--min-version is only in development builds");
        return long.TryParse(Value(result), out var minimum)
            ? minimum
            : Refuse<long?>(result, $"--min-version needs a whole number, not \"{Value(result)}\"");
    }
}
