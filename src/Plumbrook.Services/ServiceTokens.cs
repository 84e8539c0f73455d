using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plumbrook.Services;

/// <summary>
/// The secrets of services embedded in the app: the client and service tokens and the offerwall vendor's API key.
/// Made on first start, then kept in the data directory.
/// </summary>
public sealed record ServiceTokens(
    [property: JsonPropertyName("clientToken")] string ClientToken,
    [property: JsonPropertyName("serviceToken")] string ServiceToken,
    [property: JsonPropertyName("vendorApiKey")] string VendorApiKey)
{
    public const string FileName = "services-tokens.json";

    public static ServiceTokens LoadOrCreate(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            TryCreate(path, new ServiceTokens(NewToken(), NewToken(), NewToken()), overwrite: false);
        var tokens = Read(path);
        if (string.IsNullOrEmpty(tokens.VendorApiKey))
        {
            // A file from before the vendor existed: add its key and keep the other tokens. Reading the file again
            // makes a process that raced with another one take the key that was kept.
            TryCreate(path, tokens with { VendorApiKey = NewToken() }, overwrite: true);
            tokens = Read(path);
        }
        return tokens;
    }

    static ServiceTokens Read(string path)
    {
        ServiceTokens? tokens;
        try
        {
            tokens = JsonSerializer.Deserialize<ServiceTokens>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            tokens = null;
        }
        if (tokens is null || string.IsNullOrEmpty(tokens.ClientToken) || string.IsNullOrEmpty(tokens.ServiceToken))
            throw new ServicesSettingsException($"{path} holds no tokens; delete it to make new ones.");
        return tokens;
    }

    /// <summary>Writes the tokens readable by the owner only; without <paramref name="overwrite"/> a file another process wrote first wins.</summary>
    static void TryCreate(string path, ServiceTokens tokens, bool overwrite)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
            JsonSerializer.Serialize(stream, tokens);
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
