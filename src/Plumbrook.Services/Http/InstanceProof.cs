using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace Plumbrook.Services.Http;

/// <summary>
/// Lets an app tell whether services on an address hold its client token, without either side sending a secret:
/// the app sends a fresh nonce, the services answer a keyed hash of it. Anyone may ask; the answer reveals nothing.
/// </summary>
public static class InstanceProof
{
    public const string Path = "/instance/v0/proof";

    /// <summary>The answer for <paramref name="nonce"/> from services whose client token is <paramref name="clientToken"/>.</summary>
    public static string For(string clientToken, string nonce)
    {
        // The prefix keeps this hash from ever equalling one made for another purpose with the same token.
        var message = Encoding.UTF8.GetBytes("plumbrook-instance-proof:" + nonce);
        return Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(clientToken), message)).ToLowerInvariant();
    }

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    internal static void Map(WebApplication app, ServicesSettings settings) =>
        app.MapGet(Path, (string? nonce) =>
            nonce is { Length: >= 16 and <= 128 } && nonce.All(char.IsAsciiHexDigit)
                ? Wire.Json(new ProofBody(For(settings.ClientToken, nonce)))
                : Wire.BadRequest(ErrorCodes.MalformedRequest, "nonce must be 16 to 128 hexadecimal digits"));

    internal sealed record ProofBody([property: JsonPropertyName("proof")] string Proof);
}
