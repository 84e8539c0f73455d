/*
 * Runs the services as their own process, or a subcommand of their command line. Main parses the
 * arguments to answer help and usage errors, then invokes the chosen command; with no subcommand
 * that is ServeAsync, which gives the host the raw arguments. Bad arguments or settings exit with
 * 2, database errors while serving with 3.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Data.Common;

namespace Plumbrook.Services;

internal static class Program
{
    static async Task<int> Main(string[] args)
    {
        var command = ServicesCommandLine.Create(_ => ServeAsync(args));
        var parsed = command.Parse(args, ServicesCommandLine.Parsing);
        if (parsed.Action is HelpAction)
        {
            Console.WriteLine(ServicesCommandLine.Help(parsed));
            return 0;
        }
        // Unmatched tokens are not errors, so a setting the parser doesn't declare still reaches
        // the configuration.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine("Plumbrook services: " + parsed.Errors[0].Message);
            Console.Error.WriteLine(ServicesCommandLine.Usage(command));
            return 2;
        }
        return await parsed.InvokeAsync();
    }

    static async Task<int> ServeAsync(string[] args)
    {
        // Rooted at the program's directory, so appsettings.json is found from any working
        // directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        try
        {
            await using var app = await ServicesHost.BuildAsync(builder, ServicesSettings.FromConfiguration(builder.Configuration), CancellationToken.None);
            await app.RunAsync();
            return 0;
        }
        catch (ServicesSettingsException e)
        {
            Console.Error.WriteLine("Plumbrook services cannot start: " + e.Message);
            return 2;
        }
        catch (DbException e)
        {
            Console.Error.WriteLine("Plumbrook services cannot open the database: " + e.Message);
            return 3;
        }
    }
}
