using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plumbrook.Services;

/// <summary>
/// The secrets of services embedded in the app: the client and service tokens and the offerwall vendor's API key.
/// Made on first start, then kept in the data directory, readable by its owner only.
/// </summary>
public sealed record ServiceTokens(
    [property: JsonPropertyName("clientToken")] string ClientToken,
    [property: JsonPropertyName("serviceToken")] string ServiceToken,
    [property: JsonPropertyName("vendorApiKey")] string VendorApiKey)
{
    public const string FileName = "services-tokens.json";

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The data directory's tokens. A file that cannot be read is moved aside and new tokens are made (the books
    /// stay in the database); a file that others may read is made owner-only again. Each is told to <paramref name="log"/>.
    /// </summary>
    /// <exception cref="IOException">the tokens can neither be read nor made.</exception>
    /// <exception cref="UnauthorizedAccessException">the same, for want of permission.</exception>
    public static ServiceTokens LoadOrCreate(string dataDir, Action<string> log)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
            TryCreate(path, New(), overwrite: false);
        var tokens = TryRead(path, out string? problem);
        if (tokens == null)
        {
            string aside = MoveAside(path);
            TryCreate(path, New(), overwrite: false);
            log($"{path} could not be read ({problem}); kept it as {aside} and made new tokens (the books in the database stay)");
            tokens = TryRead(path, out problem) ?? throw new IOException($"{path} cannot be read back ({problem})");
        }
        else if (string.IsNullOrEmpty(tokens.VendorApiKey))
        {
            // A file from before the vendor existed: add its key and keep the other tokens. Reading the file again
            // makes a process that raced with another one take the key that was kept.
            TryCreate(path, tokens with { VendorApiKey = NewToken() }, overwrite: true);
            tokens = TryRead(path, out problem) ?? throw new IOException($"{path} cannot be read back ({problem})");
        }
        KeepOwnerOnly(path, log);
        return tokens;
    }

    static ServiceTokens New() => new(NewToken(), NewToken(), NewToken());

    /// <summary>The tokens in the file, or null with the reason they cannot be used.</summary>
    static ServiceTokens? TryRead(string path, out string? problem)
    {
        problem = null;
        try
        {
            var tokens = JsonSerializer.Deserialize(File.ReadAllText(path), ServiceTokensJson.Default.ServiceTokens);
            if (tokens is { ClientToken.Length: > 0, ServiceToken.Length: > 0 }) return tokens;
            problem = "it holds no tokens";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return null;
    }

    static string MoveAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: true);
        return aside;
    }

    static void KeepOwnerOnly(string path, Action<string> log)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) == 0) return;
        File.SetUnixFileMode(path, mode & OwnerOnly);
        log($"{path} was open to other users of this machine ({Convert.ToString((int)mode, 8)}); made it readable by its owner only");
    }

    /// <summary>Writes the tokens readable by the owner only; without <paramref name="overwrite"/> a file another process wrote first wins.</summary>
    static void TryCreate(string path, ServiceTokens tokens, bool overwrite)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temporary, options))
            JsonSerializer.Serialize(stream, tokens, ServiceTokensJson.Default.ServiceTokens);
        try
        {
            File.Move(temporary, path, overwrite);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
        }
    }

    static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
}

/// <summary>Reads and writes the tokens' file without reflection, which costs a start tens of milliseconds.</summary>
[JsonSerializable(typeof(ServiceTokens))]
internal sealed partial class ServiceTokensJson : JsonSerializerContext;
