using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// The phone's system settings that concern our app, kept in the data directory: whether it has usage access.
/// The switch is flipped on the main thread; the SDK reads it from its own threads.
/// </summary>
internal static class DeviceSettings
{
    const string FileName = "device-settings.json";
    static volatile Stored? stored;
    static string? loadedFrom;

    sealed record Stored(bool usageAccess);

    /// <summary>Raised on the main thread after the usage-access switch changed, with its new state.</summary>
    public static event Action<bool>? usageAccessChanged;

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    static Stored current
    {
        get
        {
            var settings = stored;
            if (settings != null && ReferenceEquals(loadedFrom, Application.persistentDataPath)) return settings;
            loadedFrom = Application.persistentDataPath;
            return stored = Load();
        }
    }

    public static bool usageAccess
    {
        get => current.usageAccess;
        set
        {
            if (current.usageAccess == value) return;
            stored = current with { usageAccess = value };
            Write(stored);
            usageAccessChanged?.Invoke(value);
        }
    }

    static void Write(Stored settings)
    {
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(settings));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch holds for this run; the phone forgets it only after a restart.
            Debug.LogError($"the device's settings {path} could not be written ({e.Message})");
        }
    }

    static Stored Load()
    {
        try
        {
            return File.Exists(path)
                ? JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) ?? new Stored(false)
                : new Stored(false);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogError($"the device's settings {path} could not be read ({e.Message}); usage access is off");
            return new Stored(false);
        }
    }
}
