/*
 * Builds the `operator` command with its three sub-commands for the accounts that may use the
 * console. Each action runs inside WithAccountsAsync, which reads the settings, opens and migrates
 * the database and hands an OperatorAccounts to the action's lambda. The lambda's number becomes
 * the result: 0 for done, 1 when the account exists already or is not there, 2 for refused input
 * or settings, 3 for a database error. Results go to the output writer, while refusals and
 * password prompts go to the errors writer, so a script can read the output alone.
 */
using System.CommandLine;
using System.Data.Common;
using System.Text;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>
/// `operator add NAME`, `operator list` and `operator remove NAME`: the console's accounts, made on the services'
/// own command line against the database the settings name (the same settings as serving, tokens not needed).
/// The password is asked on the terminal without echo, or read as one line when input is not a terminal.
/// </summary>
internal static class OperatorCommand
{
    public static Command Create(TextReader input, TextWriter output, TextWriter errors, Func<bool> inputIsTerminal)
    {
        var addName = new Argument<string>("NAME") { Description = "the operator's name (letters a to z, digits, . - _)" };
        var add = new Command("add", "make an operator account; asks for its password") { addName };
        add.SetAction((parsed, ct) => WithAccountsAsync(parsed, errors, async accounts =>
        {
            // The name is checked before the password is asked, so a bad name costs no typing.
            // From here on only the normalized form is used: " Anna " is stored and reported as
            // "anna".
            if (!OperatorName.TryNormalize(parsed.GetValue(addName)!, out string name, out string problem))
                return Refuse(errors, problem);
            string? password = ReadPassword(input, errors, inputIsTerminal(), name);
            if (password is null)
                return Refuse(errors, "no password given.");
            // Problem returns an empty string for an acceptable password, so only a non-empty
            // answer matches and stops the command.
            if (OperatorPassword.Problem(password) is { Length: > 0 } weak)
                return Refuse(errors, weak);
            // False means the name is taken; that gets status 1, which tells a script it apart
            // from input that was refused with 2.
            if (!await accounts.AddAsync(name, password, ct))
                return Refuse(errors, $"an operator named {name} exists already.", status: 1);
            output.WriteLine($"Operator {name} added.");
            return 0;
        }, ct));

        var list = new Command("list", "list the operator accounts");
        list.SetAction((parsed, ct) => WithAccountsAsync(parsed, errors, async accounts =>
        {
            var operators = await accounts.ListAsync(ct);
            if (operators.Count == 0)
                output.WriteLine("No operators yet: add one with `operator add NAME`.");
            foreach (var (name, createdAt) in operators)
                output.WriteLine($"{name}\tadded {ConsoleFormat.Time(createdAt)}");
            return 0;
        }, ct));

        var removeName = new Argument<string>("NAME") { Description = "the operator's name" };
        var remove = new Command("remove", "remove an operator account; their sessions end") { removeName };
        remove.SetAction((parsed, ct) => WithAccountsAsync(parsed, errors, async accounts =>
        {
            // Normalized just as in `add`, so an account can be removed under any casing of its
            // name.
            if (!OperatorName.TryNormalize(parsed.GetValue(removeName)!, out string name, out string problem))
                return Refuse(errors, problem);
            if (!await accounts.RemoveAsync(name, ct))
                return Refuse(errors, $"there is no operator named {name}.", status: 1);
            output.WriteLine($"Operator {name} removed.");
            return 0;
        }, ct));

        var command = new Command("operator", "manage the accounts of the operators' console (see --Services:Console)") { add, list, remove };
        // Settings such as --Services:Console are unknown to these sub-commands. Letting them
        // through as unmatched tokens is what brings them to AddCommandLine in WithAccountsAsync;
        // as errors they would stop the command before its action ran.
        foreach (var sub in new[] { add, list, remove })
            sub.TreatUnmatchedTokensAsErrors = false;
        return command;
    }

    /// <summary>Opens the database the settings on the command line (and environment, appsettings) name, brought up to date.</summary>
    static async Task<int> WithAccountsAsync(ParseResult parsed, TextWriter errors, Func<OperatorAccounts, Task<int>> work, CancellationToken ct)
    {
        var configuration = new ConfigurationManager();
        // Later sources win: the command line overrides the environment, which overrides
        // appsettings.json. The file is looked for beside the program, not in the current
        // directory, and may be absent.
        configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(parsed.UnmatchedTokens.ToArray());
        ServicesSettings settings;
        try
        {
            settings = ServicesSettings.FromConfiguration(configuration);
        }
        catch (ServicesSettingsException e)
        {
            return Refuse(errors, e.Message);
        }
        try
        {
            await using var database = await Databases.OpenAsync(settings, ct);
            // Migrations run before any account is read or written, so the command also works on a
            // database that the services have not yet brought up to date.
            await SchemaMigrations.RunAsync(database, ct);
            // The await matters: without it the database would be disposed while the work still
            // ran, and a DbException from the work would miss the catch below.
            return await work(new OperatorAccounts(database, settings.ConsoleClock));
        }
        catch (ServicesSettingsException e)
        {
            return Refuse(errors, e.Message);
        }
        catch (DbException e)
        {
            return Refuse(errors, "cannot open the database: " + e.Message, status: 3);
        }
    }

    /// <summary>
    /// Null means there is no password to use, either because the input ended or because the two
    /// entries differ; the caller then refuses. An empty line comes back as "" and is refused later
    /// for its length.
    /// </summary>
    static string? ReadPassword(TextReader input, TextWriter errors, bool terminal, string name)
    {
        if (!terminal)
            return input.ReadLine();
        errors.Write($"Password for {name}: ");
        string first = ReadHidden();
        errors.Write("The same password again: ");
        string again = ReadHidden();
        if (first != again)
        {
            errors.WriteLine("The two passwords differ.");
            return null;
        }
        return first;
    }

    /// <summary>A line typed on the terminal with nothing echoed; backspace takes back the last character.</summary>
    static string ReadHidden()
    {
        var typed = new StringBuilder();
        // Intercept keeps each key off the screen. Keys without a printable character, such as the
        // arrows, carry a control character and are dropped below.
        for (var key = System.Console.ReadKey(intercept: true); key.Key != ConsoleKey.Enter; key = System.Console.ReadKey(intercept: true))
        {
            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0)
                    typed.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
            {
                typed.Append(key.KeyChar);
            }
        }
        // The Enter key was intercepted too, so the line has to be ended by hand before the next
        // text is written.
        System.Console.Error.WriteLine();
        return typed.ToString();
    }

    static int Refuse(TextWriter errors, string why, int status = 2)
    {
        errors.WriteLine("Plumbrook services operator: " + why);
        return status;
    }
}
