using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plumbrook.Services;

/// <summary>The two tokens of services embedded in the app: made on first start, then kept in the data directory.</summary>
public sealed record ServiceTokens(
    [property: JsonPropertyName("clientToken")] string ClientToken,
    [property: JsonPropertyName("serviceToken")] string ServiceToken)
{
    public const string FileName = "services-tokens.json";

    public static ServiceTokens LoadOrCreate(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            TryCreate(path);
        var tokens = JsonSerializer.Deserialize<ServiceTokens>(File.ReadAllText(path));
        if (tokens is null || string.IsNullOrEmpty(tokens.ClientToken) || string.IsNullOrEmpty(tokens.ServiceToken))
            throw new ServicesSettingsException($"{path} holds no tokens; delete it to make new ones.");
        return tokens;
    }

    /// <summary>Writes new tokens readable by the owner only; a file another process wrote first wins.</summary>
    static void TryCreate(string path)
    {
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
            JsonSerializer.Serialize(stream, new ServiceTokens(NewToken(), NewToken()));
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
        }
    }

    static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
}
