/*
 * Fills the overview page from the books and the health check on each GET, and names the database
 * and schema beside them.
 */
using Microsoft.AspNetCore.Mvc.RazorPages;
using Plumbrook.Services.Http;
using Plumbrook.Services.OperatorConsole.Storage;
using Plumbrook.Services.Storage;
using Plumbrook.Services.Storage.Migrations;

namespace Plumbrook.Services.OperatorConsole;

/// <summary>The books at a glance, with the last 30 days drawn as bars and the database's health.</summary>
internal sealed class IndexModel(ConsoleBooks books, DatabaseHealth health, SqlDatabase database, ServicesSettings settings) : PageModel
{
    public Overview Overview { get; private set; } = null!;

    public string? Health { get; private set; }

    /// <summary>
    /// A database that is not PostgresDatabase is reported as SQLite, so another kind needs its own
    /// case here.
    /// </summary>
    public string DatabaseKind => database is PostgresDatabase ? "PostgreSQL" : "SQLite";

    /// <summary>
    /// Counts the migrations this build knows; the database itself is not asked.
    /// </summary>
    public int SchemaVersion => SchemaMigrations.All.Count;

    public string Currency => settings.Currency;

    public async Task OnGetAsync()
    {
        Overview = await books.OverviewAsync(HttpContext.RequestAborted);
        Health = (await health.CheckAsync())?.Health;
    }
}
