using System.Security.Cryptography;
using System.Text;

namespace Plumbrook.Services.Http;

/// <summary>
/// Compares a presented token with the configured one in constant time. Both sides are hashed first, so not even
/// the token's length shows in the timing.
/// </summary>
internal sealed class TokenCheck(string token)
{
    readonly byte[] expected = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public bool Matches(string? presented)
    {
        if (presented is null)
            return false;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(presented), hash);
        return CryptographicOperations.FixedTimeEquals(hash, expected);
    }
}
