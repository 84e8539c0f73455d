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
    // The key manager calls these synchronously, rarely: at the first use of the ring and when a key is due.
    public IReadOnlyCollection<XElement> GetAllElements() => ReadAllAsync().GetAwaiter().GetResult();

    public void StoreElement(XElement element, string friendlyName) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            await ExecuteAsync(connection, transaction,
                "INSERT INTO console_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", CancellationToken.None,
                ("@name", friendlyName), ("@xml", element.ToString(SaveOptions.DisableFormatting)));
            return true;
        }, CancellationToken.None).GetAwaiter().GetResult();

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
