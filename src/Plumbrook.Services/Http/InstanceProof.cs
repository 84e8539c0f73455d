using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Http;

/// <summary>
/// Lets an app tell whether services on an address hold its client token, without either side sending a secret:
/// the app sends a fresh nonce, the services answer a keyed hash of it and of the address the question reached
/// them on. Anyone may ask; the answer reveals nothing. Binding the address means a program holding one port
/// cannot pass the question on to the real services elsewhere and hand back their answer as its own.
/// </summary>
public static class InstanceProof
{
    public const string Path = "/instance/v0/proof";

    /// <summary>
    /// The answer for <paramref name="nonce"/> from services whose client token is <paramref name="clientToken"/>,
    /// asked on <paramref name="listening"/>, the address and port of the services' own socket.
    /// </summary>
    public static string For(string clientToken, string nonce, IPEndPoint listening)
    {
        // The prefix keeps this hash from ever equalling one made for another purpose with the same token.
        var message = Encoding.UTF8.GetBytes("plumbrook-instance-proof:" + nonce + "@" + Canonical(listening));
        return Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(clientToken), message)).ToLowerInvariant();
    }

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    // A dual-stack socket sees an IPv4 caller as ::ffff:a.b.c.d; the app names the plain IPv4 address.
    static string Canonical(IPEndPoint endPoint) => endPoint.Address.IsIPv4MappedToIPv6
        ? new IPEndPoint(endPoint.Address.MapToIPv4(), endPoint.Port).ToString()
        : endPoint.ToString();

    internal static void Map(WebApplication app, ServicesSettings settings) =>
        app.MapGet(Path, (string? nonce, HttpContext context) =>
            nonce is { Length: >= 16 and <= 128 } && nonce.All(char.IsAsciiHexDigit) && context.Connection.LocalIpAddress is { } address
                // The connection's own end, never the Host header, which a relay writes as it likes.
                ? Wire.Json(new ProofBody(For(settings.ClientToken, nonce, new IPEndPoint(address, context.Connection.LocalPort))))
                : Wire.BadRequest(ErrorCodes.MalformedRequest, "nonce must be 16 to 128 hexadecimal digits"));

    internal sealed record ProofBody([property: JsonPropertyName("proof")] string Proof);
}
