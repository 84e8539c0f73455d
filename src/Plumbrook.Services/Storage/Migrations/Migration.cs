using System.Data.Common;

namespace Plumbrook.Services.Storage.Migrations;

/// <summary>
/// One step of the schema, applied once to every database, in its own write transaction, after every step with a
/// lower version. A step that has landed is never edited: a later step changes what it made.
/// </summary>
internal abstract class Migration
{
    /// <summary>The schema version the database is at once this step is applied: 1 for the first, one more for each after it.</summary>
    public abstract int Version { get; }

    public abstract Task ApplyAsync(SqlDatabase database, DbConnection connection, DbTransaction transaction, CancellationToken ct);
}
