using System.Net;
using System.Net.Sockets;

namespace Plumbrook.Services.Http;

/// <summary>
/// The base address that picture and media links in answers start with: <see cref="ServicesSettings.PublicUrl"/>
/// when set (behind a load balancer), otherwise the address the connection came in on. Never the request's Host
/// header, which any caller can set to send the app's downloads elsewhere.
/// </summary>
internal static class PublicAddress
{
    public static string Of(HttpContext context, ServicesSettings settings)
    {
        if (settings.PublicUrl.Length > 0) return settings.PublicUrl.TrimEnd('/');
        var request = context.Request;
        var ip = context.Connection.LocalIpAddress ?? IPAddress.Loopback;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        string host = ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
        return $"{request.Scheme}://{host}:{context.Connection.LocalPort}{request.PathBase}";
    }
}
