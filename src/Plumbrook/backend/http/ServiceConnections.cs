using Plumbrook.Platform;
using Velmora.Corvana;

namespace Velmora.Backend;

/// <summary>
/// Readies the clients of start-up's first requests while the window opens: the readers of their answers, and in a
/// release build the connections to the services the record names. The kit's wallet and offerwall steps otherwise
/// each wait for a new connection and for the client's first use, and the answers for their first reading. A
/// development build's own services are still starting at that point and answer later whatever the client does.
/// </summary>
internal static class ServiceConnections
{
    /// <summary>Readies what <paramref name="record"/>, the active environment's, is used for; never fails.</summary>
    public static Task Prepare(EnvironmentConfig? record)
    {
        BackendHttp.Parse<StartingBonus>("{}");
        BackendHttp.Parse<ErrorResponse>("{}");
        BackendHttp.Parse<WalletEntry[]>("[]");
        BackendHttp.Parse<PayoutCategory[]>("[]");
        Orvel.PrepareExchanges();
        if (Application.isDebugBuild || record == null) return Task.CompletedTask;
        return Task.WhenAll(
            HttpClients.OpenConnection(WalletAPI.Client, record.WalletBaseUrl),
            HttpClients.OpenConnection(PayoutAPI.Client, record.PayoutBaseUrl),
            Orvel.OpenConnection());
    }
}
