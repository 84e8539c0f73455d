/*
 * Drives the `operator` command through its add, list and remove actions and checks the status and
 * the message of each run. Most runs go through RunAsync, which builds the command in this process
 * over string readers and writers; the help test starts the services as a process instead. The
 * long test keeps one scratch database for all its runs, so each step depends on what the earlier
 * ones left. Afterwards it opens that database and reads the stored password hash and the audit
 * rows.
 */
using Microsoft.AspNetCore.Identity;
using Plumbrook.Services.OperatorConsole;
using Plumbrook.Services.Tests.Support;

namespace Plumbrook.Services.Tests;

/// <summary>`operator add | list | remove` on the services' command line, against either kind of database.</summary>
public sealed class OperatorCommandTests
{
    [Theory, InlineData(StoreKind.Sqlite), PostgresStore]
    public async Task OperatorsAreAddedListedAndRemovedWithClearRefusals(StoreKind kind)
    {
        await using var database = await ScratchDatabase.CreateAsync(kind);
        // Handed to each run, so separate invocations of the command meet in the same database.
        string[] where = [$"--Services:DataDir={database.DataDir}", $"--Services:Database={database.Setting}"];

        (string[] Args, string Input, int Status, string Said)[] steps =
        [
            (["list"], "", 0, "No operators yet: add one with `operator add NAME`."),
            (["add", "Alice"], "correct horse battery\n", 0, "Operator alice added."),
            (["add", "alice"], "another long password\n", 1, "Plumbrook services operator: an operator named alice exists already."),
            (["add", "bob"], "too short\n", 2, "Plumbrook services operator: A password needs at least 12 characters."),
            (["add", "bob"], "", 2, "Plumbrook services operator: no password given."),
            (["add", "bob smith"], "correct horse battery\n", 2,
                "Plumbrook services operator: An operator name has only letters a to z, digits, dots, dashes and underscores."),
            (["add", "carol"], "staple battery horse\n", 0, "Operator carol added."),
            (["remove", "ALICE"], "", 0, "Operator alice removed."),
            (["remove", "alice"], "", 1, "Plumbrook services operator: there is no operator named alice."),
        ];
        // Order matters: the second add of alice is refused because the first went through, and
        // the second remove because alice is gone. Status 1 answers a name that is taken or
        // absent, 2 a name or password that is not acceptable. "Alice" and "ALICE" both reach the
        // account alice.
        foreach (var step in steps)
        {
            var (status, said) = await RunAsync([.. step.Args, .. where], step.Input);
            // The arguments stand on both sides so that a failure shows which step it was.
            Assert.Equal((string.Join(' ', step.Args), step.Status, step.Said), (string.Join(' ', step.Args), status, said));
        }

        var (_, listed) = await RunAsync(["list", .. where], "");
        Assert.Matches(@"^carol\tadded \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC$", listed);
        await using var handle = await database.OpenAsync();
        var (_, rows) = await ScratchDatabase.RowsAsync(handle, "console_operators", ["name", "password_hash"]);
        // Single also proves that the removed alice left no row behind.
        string hash = Assert.Single(rows).Split(" | ")[1];
        Assert.DoesNotContain("staple", hash);
        // Success, not SuccessRehashNeeded: the hash must match the current defaults of ASP.NET
        // Core's own hasher.
        Assert.Equal(PasswordVerificationResult.Success, new PasswordHasher<string>().VerifyHashedPassword("carol", hash, "staple battery horse"));

        var (_, audit) = await ScratchDatabase.RowsAsync(handle, "console_audit", ["operator", "action", "record"]);
        // Three changes, three rows: the refused steps and the listings are not audited.
        Assert.Equal(["(command line) | operator added | operator alice", "(command line) | operator added | operator carol",
            "(command line) | operator removed | operator alice"], audit);
    }

    [Fact]
    public async Task ADatabaseThatCannotBeReachedIsSaidInOneLine()
    {
        // Timeout=2 limits Npgsql's wait for the connection to two seconds, so the test ends soon
        // even where port 1 gives no answer.
        var (status, said) = await RunAsync(["list", "--Services:Database=Host=127.0.0.1;Port=1;Username=x;Password=y;Database=z;Timeout=2"], "");
        Assert.Equal(3, status);
        Assert.StartsWith("Plumbrook services operator: cannot open the database: ", said);
        // The connection string holds the password, so the message must not repeat it.
        Assert.DoesNotContain("Password=y", said);
        Assert.Single(said.Split('\n'));
    }

    [Fact]
    public async Task TheHelpListsTheCommandAndTheSetting()
    {
        var help = await ServicesProcess.RunToExitAsync("--help");
        Assert.Contains("--Services:Console <true|false>", help.Output);
        Assert.Matches(@"\n\s+operator\s+manage the accounts of the operators' console", help.Output);
        var sub = await ServicesProcess.RunToExitAsync("operator", "--help");
        Assert.Equal(0, sub.ExitCode);
        Assert.Contains("add <NAME>", sub.Output);
        Assert.Contains("remove <NAME>", sub.Output);
    }

    /// <summary>The command as Main runs it, with <paramref name="input"/> as stdin that is not a terminal; answers the status and what it said.</summary>
    static async Task<(int Status, string Said)> RunAsync(string[] args, string input)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var command = OperatorCommand.Create(new StringReader(input), output, errors, () => false);
        int status = await command.Parse(args, ServicesCommandLine.Parsing).InvokeAsync();
        // Joins both writers, so a test sees the message whichever one it went to; the trim drops
        // the final line break, which the exact comparisons rely on.
        return (status, (output.ToString() + errors.ToString()).Trim());
    }
}
