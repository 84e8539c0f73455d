using System.CommandLine;
using System.CommandLine.Help;
using Plumbrook.Services.OperatorConsole;

namespace Plumbrook.Services;

/// <summary>
/// The command line of the services run alone. Without a command they serve, and every argument goes on to the
/// host's configuration as it stands (`--urls`, `--Services:NAME=VALUE` or `--Services:NAME VALUE`, …): the options
/// below are here for the help and for a value check, not read from the parse. The operator command manages the console's accounts.
/// </summary>
internal static class ServicesCommandLine
{
    const int HelpWidth = 110;

    // An argument starting with @ is a value like any other, not a file of more arguments.
    public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>The services' command; running it without a command calls <paramref name="serve"/>.</summary>
    public static Command Create(Func<CancellationToken, Task<int>> serve)
    {
        var command = new Command("Plumbrook.Services",
            "The wallet, payout and offerwall-vendor services. Settings also come from appsettings.json and from " +
            "environment variables such as Services__ClientToken; the command line wins.")
        {
            Setting("--urls", "URLS", "the addresses to serve on, such as http://127.0.0.1:5180 (several separated by ;)"),
            Setting("--Services:ClientToken", "TOKEN", "the token the app sends (required)"),
            Setting("--Services:ServiceToken", "TOKEN", "the token of internal calls such as credits (required, not the client token)"),
            Setting("--Services:VendorApiKey", "KEY", "the key the offerwall SDK sends (required, not the service token)"),
            Setting("--Services:Database", "DATABASE",
                "a SQLite file in the data directory (default services.db) or a PostgreSQL connection string (Host=…;Database=…)"),
            Setting("--Services:DataDir", "DIR", "where the SQLite file lives (default $XDG_DATA_HOME/Plumbrook, the app's own)"),
            Setting("--Services:StartBonus", "AMOUNT", "the one-time start bonus (default 0.10; 0 grants none)"),
            Setting("--Services:Currency", "CODE", "the ISO 4217 code of every amount (default USD)"),
            Setting("--Services:LevelRewards:<level>", "AMOUNT", "the reward for reaching a game level"),
            Setting("--Services:VendorPlayTimeFactor", "N", "counts each second of partner play as N (default 1; larger for demos)"),
            Setting("--Services:VendorWalletUrl", "URL", "where the vendor credits coins (default these services)"),
            Setting("--Services:VendorFaceReviewSeconds", "N", "seconds a face check stays in review (default 0)"),
            Setting("--Services:PublicUrl", "URL", "the one address the app uses behind a load balancer, for picture and video links"),
            Setting("--Services:Metrics", "true|false", "serve /metrics for a Prometheus scraper (default false)"),
            Setting("--Services:Console", "true|false", "serve the operators' console under /console/ (default false; see the operator command)"),
            new HelpOption("--help", "-h") { Description = "show this text" },
        };
        command.TreatUnmatchedTokensAsErrors = false;
        command.Subcommands.Add(OperatorCommand.Create(Console.In, Console.Out, Console.Error, () => !Console.IsInputRedirected));
        command.SetAction((_, ct) => serve(ct));
        command.Subcommands.Add(Videos());
        command.Subcommands.Add(Pictures());
        return command;
    }

    /// <summary>Records the partner games' promotional clips, the ones shipped in Vendor/media.</summary>
    static Command Videos()
    {
        var directory = new Argument<string>("DIR") { Description = "where the clips go (the repository's src/Plumbrook.Services/Vendor/media)" };
        var videos = new Command("videos", "record each partner game's promotional clip, played by the scripted player (needs ffmpeg)") { directory };
        videos.SetAction((parse, ct) => Vendor.PartnerVideos.MakeAllAsync(parse.GetValue(directory)!, ct));
        return videos;
    }

    static Command Pictures()
    {
        var directory = new Argument<string>("DIR") { Description = "where the pictures go" };
        var pictures = new Command("pictures", "write each partner game's icon, banner and screenshots, with a contact sheet") { directory };
        pictures.SetAction(parse => Vendor.PartnerPictureSheet.Write(parse.GetValue(directory)!));
        return pictures;
    }

    /// <summary>The help, generated from the options above.</summary>
    public static string Usage(Command command) => Help(command.Parse(["--help"], Parsing));

    /// <summary>The help of the command that <paramref name="parsed"/> asked it of, the services' own or a command's.</summary>
    public static string Help(ParseResult parsed)
    {
        var text = new StringWriter();
        if (parsed.Action is HelpAction action) action.MaxWidth = HelpWidth;
        parsed.Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    static Option<string> Setting(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };
}
