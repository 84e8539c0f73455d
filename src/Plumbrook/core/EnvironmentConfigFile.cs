using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>
/// The two environment records shipped with the app in config/environments.json: {"sandbox": {…},
/// "production": {…}}, fields named as in <see cref="EnvironmentConfig"/>. A record the file lacks is null,
/// which stops the kit's wake-up in the build type that needs it.
/// </summary>
public sealed class EnvironmentConfigFile
{
    public const string DefaultPath = "config/environments.json";

    [JsonPropertyName("sandbox")]
    public EnvironmentConfig? Sandbox { get; set; }

    [JsonPropertyName("production")]
    public EnvironmentConfig? Production { get; set; }

    /// <summary>
    /// The file next to the app, with the production record completed from its settings
    /// (<see cref="EnvironmentConfigSettings"/>); a release build says in one line what it still lacks.
    /// </summary>
    public static EnvironmentConfigFile LoadShipped()
    {
        var file = Load(Path.Combine(AppContext.BaseDirectory, DefaultPath));
        if (file.Production is not { } production) return file;
        string dataDir = Application.persistentDataPath;
        EnvironmentConfigSettings.Apply(production, dataDir, Environment.GetEnvironmentVariable);
        var missing = EnvironmentConfigSettings.Missing(production);
        if (!Application.isDebugBuild && missing.Count > 0)
            Log.ErrorInEveryBuild(EnvironmentConfigSettings.MissingLine(missing, dataDir));
        return file;
    }

    static Task<EnvironmentConfigFile>? preloaded;

    /// <summary>
    /// Starts reading the shipped file on a worker, once the data directory is known: the first read of a process
    /// spends about ten milliseconds readying the JSON reader, which the main thread need not wait for.
    /// </summary>
    public static Task<EnvironmentConfigFile> PreloadShipped() => preloaded = Task.Run(LoadShipped);

    /// <summary>The read that <see cref="PreloadShipped"/> started, taken once; without one, a read now.</summary>
    public static EnvironmentConfigFile TakeShipped() =>
        Interlocked.Exchange(ref preloaded, null) is { } read ? read.GetAwaiter().GetResult() : LoadShipped();

    /// <summary>Reads the records; a missing or unreadable file gives no records and an error line naming why.</summary>
    public static EnvironmentConfigFile Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), EnvironmentConfigJson.Default.EnvironmentConfigFile)
                   ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.ErrorInEveryBuild($"environment configuration {path} could not be read: {e.Message}");
            return new EnvironmentConfigFile();
        }
    }
}
