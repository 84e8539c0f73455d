/*
 * Tests the services' command line in two ways. The theory parses argument lists in process,
 * against a command whose serving step is a stub, so no services start. The fact runs the real
 * program through ServicesProcess with arguments that make it end by itself, then reads its exit
 * code and output.
 */
using System.CommandLine.Help;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>The services run alone: every argument reaches the configuration as before, and --help lists the settings.</summary>
public sealed class ServicesCommandLineTests
{
    /// <summary>
    /// Each row pairs arguments with the outcome text the test builds. A refusal is pinned word for
    /// word, as "refused: " plus the first parse error.
    /// </summary>
    public static TheoryData<string[], string> Outcomes() => new()
    {
        { ["--urls", "http://127.0.0.1:5180", "--Services:ClientToken=a", "--Services:ServiceToken", "b"], "serves" },
        { ["--Services:LevelRewards:3=0.25", "/Services:Currency=EUR", "Services:StartBonus=0", "@file"], "serves" },
        { [], "serves" },
        { ["--help"], "help" },
        { ["-h", "--Services:ClientToken=a"], "help" },
        { ["--urls"], "refused: Required argument missing for option: '--urls'." },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public async Task EachCommandLineServesShowsTheHelpOrIsRefused(string[] args, string outcome)
    {
        bool served = false;
        var command = ServicesCommandLine.Create(_ =>
        {
            served = true;
            return Task.FromResult(0);
        });
        var parsed = command.Parse(args, ServicesCommandLine.Parsing);

        // The order decides the outcome: help is recognised first, then parse errors, and only a
        // line with neither is invoked. "serves" needs both exit code 0 and the stub's flag, so a
        // command that returns 0 without reaching the stub still fails.
        string seen = parsed.Action is HelpAction ? "help"
            : parsed.Errors.Count > 0 ? "refused: " + parsed.Errors[0].Message
            : await parsed.InvokeAsync() == 0 && served ? "serves" : "did not serve";
        Assert.Equal(outcome, seen);
    }

    [Fact]
    public async Task AloneTheyListTheirSettingsOnHelpAndRefuseMissingOnesInOneLine()
    {
        var help = await ServicesProcess.RunToExitAsync("--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--Services:ClientToken <TOKEN>", help.Output);
        Assert.Contains("--Services:Database <DATABASE>", help.Output);

        // The name is new for each run, so no earlier books can influence the refusal.
        string dataDir = Path.Combine(Path.GetTempPath(), "plumbrook-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var refused = await ServicesProcess.RunToExitAsync($"--Services:DataDir={dataDir}", "--Services:ServiceToken=s");
            Assert.Equal(2, refused.ExitCode);
            Assert.StartsWith("Plumbrook services cannot start: Services:ClientToken is missing",
                Assert.Single(refused.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }
}
