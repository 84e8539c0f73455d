using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>The SDK's own settings, shipped beside the app in config/orvel.json: where the vendor's server is.</summary>
internal static class OrvelSettings
{
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "config", "orvel.json");

    /// <summary>The shipped server address, or empty (with an error line) when the file is missing or broken.</summary>
    public static string LoadServerUrl()
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(FilePath));
            return json.RootElement.GetProperty("serverUrl").GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.LogError($"orvel: the SDK settings {FilePath} cannot be read ({e.Message})");
            return "";
        }
    }
}
