using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Plumbrook.Services.Http;

namespace Plumbrook.Services.Vendor;

/// <summary>
/// Books reward coins through the wallet's internal credit endpoint, as a vendor elsewhere would. The wallet's
/// address is a setting or, when empty, the address these services listen on: never one taken from a request,
/// which would hand the service token to whoever names the host.
/// </summary>
internal sealed class WalletCreditClient(ServicesSettings settings, IServer server, ILogger<WalletCreditClient> logger) : IDisposable
{
    public const string CreditType = "orvel";
    const decimal CoinsPerUnit = 100m;

    // No redirects: the client would send the service token on to wherever the answer points.
    readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
    Uri? creditAddress;

    public static string IdempotencyKey(string userId, string packageName, int level) => $"orvel:{userId}:{packageName}:{level}";

    /// <summary>True once the wallet answered that the level's coins are booked (now or by an earlier call).</summary>
    public async Task<bool> CreditAsync(string userId, string packageName, RewardStep level, CancellationToken ct)
    {
        var body = new WalletCreditBody(userId, level.Coins / CoinsPerUnit, CreditType, IdempotencyKey(userId, packageName, level.Level));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, CreditAddress()) { Content = JsonContent.Create(body) };
            request.Headers.Add(ServiceRequestFilter.TokenHeader, settings.ServiceToken);
            using var response = await http.SendAsync(request, ct);
            if (response.IsSuccessStatusCode)
                return true;
            logger.LogWarning("The wallet refused the reward of {Package} level {Level}: {Status}", packageName, level.Level, (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException
                                      || (e is TaskCanceledException && !ct.IsCancellationRequested))
        {
            logger.LogWarning("The wallet is not reachable for the reward of {Package} level {Level}: {Error}", packageName, level.Level, e.Message);
        }
        return false;
    }

    Uri CreditAddress() => creditAddress ??= new Uri(new Uri(WalletBase().TrimEnd('/') + "/"), "internal/v0/credit");

    string WalletBase()
    {
        if (settings.VendorWalletUrl.Length > 0)
            return settings.VendorWalletUrl;
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses
            ?? throw new InvalidOperationException("the services' own address is not known");
        string own = addresses.FirstOrDefault(a => a.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            ?? addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the services listen on no address");
        var binding = BindingAddress.Parse(own);
        // A server bound to every interface is reached over loopback.
        string host = binding.Host switch
        {
            "+" or "*" or "0.0.0.0" => "127.0.0.1",
            "[::]" => "[::1]",
            _ => binding.Host,
        };
        return $"{binding.Scheme}://{host}:{binding.Port}{binding.PathBase}";
    }

    public void Dispose() => http.Dispose();
}
