using System.Data.Common;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Plumbrook.Services.Storage;
using static Plumbrook.Services.Storage.Sql;

namespace Plumbrook.Services.OperatorConsole.Storage;

/// <summary>
/// The keys the console's cookies and forms are signed with, kept in the database, so a cookie one instance wrote
/// is read by every other instance behind the balancer and survives a restart.
/// </summary>
internal sealed class DatabaseKeyRing(SqlDatabase database) : IXmlRepository
{
    // The transaction a key made by StoreWithin goes into, instead of one of its own.
    static readonly AsyncLocal<(DbConnection Connection, DbTransaction Transaction)?> Open = new();

    /// <summary>
    /// Runs <paramref name="work"/> with every key it stores written in the caller's transaction: the caller holds
    /// the write (and on SQLite the only writer), so a write of the key's own would wait on it for ever.
    /// </summary>
    public static void StoreWithin(DbConnection connection, DbTransaction transaction, Action work)
    {
        Open.Value = (connection, transaction);
        try
        {
            work();
        }
        finally
        {
            Open.Value = null;
        }
    }

    // The key manager calls these synchronously, rarely: at the first use of the ring and when a key is due.
    public IReadOnlyCollection<XElement> GetAllElements() => ReadAllAsync().GetAwaiter().GetResult();

    public void StoreElement(XElement element, string friendlyName)
    {
        if (Open.Value is { } open)
            InsertAsync(open.Connection, open.Transaction, element, friendlyName).GetAwaiter().GetResult();
        else
            database.WriteAsync(async (connection, transaction) =>
            {
                await InsertAsync(connection, transaction, element, friendlyName);
                return true;
            }, CancellationToken.None).GetAwaiter().GetResult();
    }

    static Task InsertAsync(DbConnection connection, DbTransaction transaction, XElement element, string friendlyName) =>
        ExecuteAsync(connection, transaction,
            "INSERT INTO console_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", CancellationToken.None,
            ("@name", friendlyName), ("@xml", element.ToString(SaveOptions.DisableFormatting)));

    async Task<IReadOnlyCollection<XElement>> ReadAllAsync()
    {
        await using var connection = await database.OpenAsync(CancellationToken.None);
        await using var command = Command(connection, null, "SELECT xml FROM console_keys ORDER BY name");
        await using var reader = await command.ExecuteReaderAsync();
        var elements = new List<XElement>();
        while (await reader.ReadAsync())
            elements.Add(XElement.Parse(reader.GetString(0)));
        return elements;
    }
}
