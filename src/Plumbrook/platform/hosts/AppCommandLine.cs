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

    // The options that decide whether a window opens and how, and the help, which opens none.
    const string HeadlessOption = "--headless", WindowOption = "--window", ScaleOption = "--scale", MsaaOption = "--msaa",
        HelpOption = "--help", HelpAlias = "-h";

    // Every option carries its value as an object: options typed by value types (bool, int?, an enum) had the runtime
    // compile about 70 of the library's generic methods for them before the window could open, several milliseconds,
    // while its code shared by reference types comes precompiled. A flag is set when it was given.
    static readonly Option<object> dataDir = Path("--data-dir", "DIR", "keep this install's data in DIR (default: $XDG_DATA_HOME/Plumbrook)");
    static readonly Option<object> headless = Flag(HeadlessOption, "run without a window");
    static readonly Option<object> frames = Valued("--frames", "N", "stop after N frames and exit 0",
        text => int.TryParse(text, out int n) && n > 0 ? n : null, "a positive whole number");
    static readonly Option<object> screenshot = Path("--screenshot", "FILE", "write a PNG of the last frame before exit (window mode)");
    static readonly Option<object> gallery = Flag("--gallery", "show the gallery of UI controls instead of the app");
    static readonly Option<object> scene = Text("--scene", "NAME", "open one screen alone with sample data (\"scenes\" lists them all)");
    static readonly Option<object> network = Text("--network", "NAME", "attribution network to report on first start (testing campaigns)");
    static readonly Option<object> channel = Text("--channel", "NAME", "attribution channel to report on first start (testing campaigns)");
    static readonly Option<object> open = Text("--open", "URL",
        "open an address at start, like a link tapped outside the app (market://details?id=PACKAGE shows that app's store page)");
    static readonly Option<object> window = Valued(WindowOption, "WxH", "open the window at this size in pixels, for example 360x640 (default 540x960)",
        WindowSize, "a size such as 360x640 (at least 100x100)");
    static readonly Option<object> scale = Valued(ScaleOption, "N",
        "pixels per point, as on a high-density screen (default: the screen's own, 1 on most): the window " +
        "and everything in it are drawn N times as many pixels each way, for example 2",
        text => float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float n)
                && n >= 1 && n <= 4 ? n : null,
        "a number from 1 to 4");
    static readonly Option<object> minVersion = new("--min-version")
    {
        HelpName = "N",
        Description = "development builds: require version code N, as an outdated install sees it",
        CustomParser = MinimumVersion,
    };
    static readonly Option<object> msaa = Valued(MsaaOption, "MODE", "smooth edges by multisampling: auto (only on a GPU; the default), on or off",
        text => text switch
        {
            "auto" => AntialiasingMode.Auto,
            "on" => AntialiasingMode.On,
            "off" => AntialiasingMode.Off,
            _ => null,
        },
        "auto, on or off");
    static readonly Option<object> demo = Flag("--demo",
        "the embedded services count each second played as 20, so furniture and a first payout arrive within minutes (off by default)");
    static readonly Option<object> autoplay = Path("--autoplay", "DIR",
        "play the whole loop by itself in the window at demo speed, from a fresh data directory (DIR/data unless --data-dir), " +
        "writing a screenshot per step into DIR; exits 0 when every step held, otherwise 1 naming the step that failed");
    static readonly Option<object> keysOnly = Flag("--keys-only",
        "with --autoplay: the scripted player uses only the keyboard (Tab to a control, Enter to press it, Escape to go back)");
    // A plain flag rather than the library's help option, whose set-up costs a start several milliseconds.
    static readonly Option<object> help = new(HelpOption, HelpAlias) { Description = "show this text", Arity = ArgumentArity.Zero };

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
            dataDir = (string?)result.GetValue(dataDir),
            headless = result.GetResult(headless) != null,
            frames = (int?)result.GetValue(frames),
            screenshot = (string?)result.GetValue(screenshot),
            gallery = result.GetResult(gallery) != null,
            scene = (string?)result.GetValue(scene),
            network = (string?)result.GetValue(network),
            channel = (string?)result.GetValue(channel),
            openUrl = (string?)result.GetValue(open),
            windowSize = ((int, int)?)result.GetValue(window),
            scale = (float?)result.GetValue(scale),
            minVersion = (long?)result.GetValue(minVersion),
            antialiasing = (AntialiasingMode?)result.GetValue(msaa) ?? AntialiasingMode.Auto,
            demo = result.GetResult(demo) != null,
            autoplay = (string?)result.GetValue(autoplay),
            keysOnly = result.GetResult(keysOnly) != null,
            help = result.GetResult(help) != null,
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

    /// <summary>
    /// Whether <paramref name="args"/> may decide whether a window opens or how (or ask for the help), read without the
    /// parser: with none of those options the window can open as the default one while the parser runs. An argument
    /// that only looks like one of them makes the window wait for the parse, as any run did.
    /// </summary>
    public static bool MayShapeWindow(IReadOnlyList<string> args)
    {
        foreach (string arg in args)
        {
            if (arg == HelpAlias) return true;
            foreach (string option in (ReadOnlySpan<string>)[HeadlessOption, WindowOption, ScaleOption, MsaaOption, HelpOption])
                if (arg.StartsWith(option, StringComparison.Ordinal)) return true;
        }
        return false;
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

    static Option<object> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    static Option<object> Text(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description, CustomParser = Value };

    static Option<object> Path(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description, CustomParser = result => System.IO.Path.GetFullPath(Value(result)) };

    /// <summary>An option whose value <paramref name="read"/> converts, null when the text is not <paramref name="wanted"/>.</summary>
    static Option<object> Valued(string name, string valueName, string description, Func<string, object?> read, string wanted) =>
        new(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = result => read(Value(result)) ?? Refuse(result, $"{name} needs {wanted}, not \"{Value(result)}\""),
        };

    static string Value(ArgumentResult result) => result.Tokens[0].Value;

    static object? Refuse(ArgumentResult result, string message)
    {
        result.AddError(message);
        return null;
    }

    static object? WindowSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100)
            return (w, h);
        return null;
    }

    static object? MinimumVersion(ArgumentResult result)
    {
        if (!Application.isDebugBuild) return Refuse(result, "--min-version is only in development builds");
        return long.TryParse(Value(result), out var minimum)
            ? minimum
            : Refuse(result, $"--min-version needs a whole number, not \"{Value(result)}\"");
    }
}
