using System.Data.Common;

namespace Plumbrook.Services.Storage;

/// <summary>
/// The database every store keeps its tables in: how a connection opens, how a write transaction runs and the few
/// words of SQL that differ between SQLite and PostgreSQL. The wallet and the vendor share one, so they share its
/// connection pool and, on SQLite, its queue of writers.
/// </summary>
internal abstract class SqlDatabase : IAsyncDisposable
{
    /// <summary>The column type of a generated primary key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>What locks a row read inside a write transaction until it commits; empty where the transaction locks the file.</summary>
    public abstract string ForUpdate { get; }

    /// <summary>
    /// A statement that makes instances starting together change the schema one after the other; empty where the
    /// write transaction already locks the file.
    /// </summary>
    public abstract string SchemaLock { get; }

    /// <summary>A connection for reads outside any transaction; writes go through <see cref="WriteAsync"/>.</summary>
    public abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in a write transaction and commits it; nothing stays written when it throws.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);

    public abstract ValueTask DisposeAsync();
}
