/*
 * Checks the command line by tables: Accepted pairs arguments with the options they set, Refused
 * pairs them with the exact message of the exception. Describe flattens a parsed AppOptions into
 * one string, so a single comparison also catches an option that was set but should not have been.
 * Accepted feeds a second test too, which holds MayShapeWindow against the result of the parse.
 */
namespace Plumbrook.Tests.Engine;

/// <summary>The app's command line: what each option sets, and the refusals, each in one line naming the option.</summary>
public class AppOptionsTests
{
    // The options are a development build's; no host boots the engine here, so an earlier test's build type would stay.
    public AppOptionsTests() => Application.isDebugBuild = true;

    /// <summary>
    /// Parse makes the data, screenshot and autoplay paths absolute, so their expected values go
    /// through the same call; the --scene value stays as typed.
    /// </summary>
    static string Full(string path) => Path.GetFullPath(path);

    /// <summary>The options a run set, in a fixed order, so a table can name them.</summary>
    static string Describe(AppOptions o)
    {
        // The tables must follow the order of these lines, not that of the arguments: --frames 2
        // --headless reads as "headless frames=2".
        var set = new List<string>();
        if (o.dataDir != null) set.Add($"data-dir={o.dataDir}");
        if (o.headless) set.Add("headless");
        if (o.frames != null) set.Add($"frames={o.frames}");
        if (o.screenshot != null) set.Add($"screenshot={o.screenshot}");
        if (o.gallery) set.Add("gallery");
        if (o.scene != null) set.Add($"scene={o.scene}");
        if (o.demo) set.Add("demo");
        if (o.autoplay != null) set.Add($"autoplay={o.autoplay}");
        if (o.keysOnly) set.Add("keys-only");
        if (o.network != null) set.Add($"network={o.network}");
        if (o.channel != null) set.Add($"channel={o.channel}");
        if (o.openUrl != null) set.Add($"open={o.openUrl}");
        // Auto counts as unset, so --msaa auto gives the same empty text as no arguments at all.
        if (o.antialiasing != AntialiasingMode.Auto) set.Add($"msaa={o.antialiasing}");
        // The pattern matches only when a size was given, and unpacks it in the same step.
        if (o.windowSize is var (w, h)) set.Add($"window={w}x{h}");
        if (o.scale != null) set.Add($"scale={o.scale}");
        if (o.minVersion != null) set.Add($"min-version={o.minVersion}");
        if (o.help) set.Add("help");
        return string.Join(" ", set);
    }

    /// <summary>
    /// --autoplay play sets three things: demo, the autoplay directory and play/data as the data
    /// directory. An explicit --data-dir replaces only the last of them. The "-video-" row shows
    /// that a value may itself begin with a dash.
    /// </summary>
    public static TheoryData<string[], string> Accepted() => new()
    {
        { [], "" },
        { ["--data-dir", "some/dir"], $"data-dir={Full("some/dir")}" },
        { ["--headless", "--frames", "5"], "headless frames=5" },
        { ["--screenshot", "shot.png"], $"screenshot={Full("shot.png")}" },
        { ["--gallery"], "gallery" },
        { ["--scene", "scenes"], "scene=scenes" },
        { ["--demo"], "demo" },
        { ["--autoplay", "play"], $"data-dir={Full("play/data")} demo autoplay={Full("play")}" },
        { ["--autoplay", "play", "--data-dir", "mine"], $"data-dir={Full("mine")} demo autoplay={Full("play")}" },
        { ["--autoplay", "play", "--keys-only"], $"data-dir={Full("play/data")} demo autoplay={Full("play")} keys-only" },
        { ["--network", "Spring Campaign", "--channel", "-video-"], "network=Spring Campaign channel=-video-" },
        { ["--open", "market://details?id=com.example"], "open=market://details?id=com.example" },
        { ["--msaa", "on"], "msaa=On" },
        { ["--msaa", "off"], "msaa=Off" },
        { ["--msaa", "auto"], "" },
        { ["--window", "360x640"], "window=360x640" },
        { ["--scale", "1.5"], "scale=1.5" },
        { ["--min-version", "20001"], "min-version=20001" },
        { ["--help"], "help" },
        { ["-h"], "help" },
        { ["--frames", "2", "--headless", "--data-dir", "d", "--gallery"], $"data-dir={Full("d")} headless frames=2 gallery" },
    };

    [Theory, MemberData(nameof(Accepted))]
    public void Each_option_sets_what_it_names(string[] args, string expected) =>
        Assert.Equal(expected, Describe(AppOptions.Parse(args)));

    // The window opens before the parse unless the line may say otherwise: a run whose options change the window, or
    // open none, must be seen as one before it is parsed, or its window would open as the default one.
    [Theory, MemberData(nameof(Accepted))]
    public void A_run_whose_options_change_the_window_is_seen_before_the_parse(string[] args, string _)
    {
        var o = AppOptions.Parse(args);
        bool changesWindow = o.headless || o.help || o.windowSize != null || o.scale != null || o.antialiasing != AntialiasingMode.Auto;
        // Checked in one direction only: holding the window for a line that turns out not to
        // change it is allowed, but missing one that does fails.
        if (changesWindow) Assert.True(AppOptions.MayShapeWindow(args), string.Join(" ", args));
    }

    /// <summary>
    /// The bare false row passes an empty argument array. The first row joins name and value with
    /// an equals sign, a form that must be recognised as well as the separate one.
    /// </summary>
    [Theory]
    [InlineData(true, "--window=360x640")]
    [InlineData(true, "--scale", "2")]
    [InlineData(true, "-h")]
    [InlineData(false)]
    [InlineData(false, "--data-dir", "d", "--scene", "scenes")]
    [InlineData(false, "--gallery", "--frames", "3")]
    public void Only_options_that_may_change_the_window_hold_it_for_the_parse(bool holds, params string[] args) =>
        Assert.Equal(holds, AppOptions.MayShapeWindow(args));

    /// <summary>
    /// Numbers just as readable as the accepted ones are refused when out of range: 0 frames, a
    /// window 50 wide where 100 is the least, a scale of 0.5 where 1 is. An option that comes last
    /// without its value is named itself, even after a valid one.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { ["--bogus"], "unknown option \"--bogus\"" },
        { ["stray"], "unknown option \"stray\"" },
        { ["--data-dir"], "--data-dir needs a value" },
        { ["--headless", "--scene"], "--scene needs a value" },
        { ["--frames", "zero"], "--frames needs a positive whole number, not \"zero\"" },
        { ["--frames", "0"], "--frames needs a positive whole number, not \"0\"" },
        { ["--msaa", "4"], "--msaa needs auto, on or off, not \"4\"" },
        { ["--window", "big"], "--window needs a size such as 360x640 (at least 100x100), not \"big\"" },
        { ["--window", "50x640"], "--window needs a size such as 360x640 (at least 100x100), not \"50x640\"" },
        { ["--min-version", "soon"], "--min-version needs a whole number, not \"soon\"" },
        { ["--frames", "1", "--frames", "2"], "--frames is given more than once" },
        { ["--keys-only"], "--keys-only goes with --autoplay" },
        { ["--scale", "0.5"], "--scale needs a number from 1 to 4, not \"0.5\"" },
    };

    /// <summary>
    /// The whole message is compared, and Throws takes FormatException itself but no subclass, so
    /// rewording a refusal means editing its row.
    /// </summary>
    [Theory, MemberData(nameof(Refused))]
    public void A_wrong_option_is_refused_in_one_line_naming_it(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => AppOptions.Parse(args)).Message);
}
