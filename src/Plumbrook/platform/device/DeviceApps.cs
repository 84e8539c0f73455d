/*
 * Answers whether a partner app is installed and since when, from a dictionary of package names to
 * dates that mirrors one JSON file. Queries and Add go through the apps property, which reads the
 * file on first use and again when the data directory changes, so no caller has to load it first.
 * Add changes the dictionary, then rewrites the whole file.
 */
using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>The phone's list of installed partner apps with their install dates, kept in the data directory.</summary>
internal static class DeviceApps
{
    const string FileName = "device-apps.json";
    static Dictionary<string, DateTime>? installed;
    static string? loadedFrom;

    static Dictionary<string, DateTime> apps
    {
        get
        {
            // The path is compared by reference, so a new string object in persistentDataPath
            // forces a reload even when its text is equal.
            if (installed == null || !ReferenceEquals(loadedFrom, Application.persistentDataPath))
            {
                loadedFrom = Application.persistentDataPath;
                installed = Load();
            }
            return installed;
        }
    }

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    public static bool IsInstalled(string packageName) => apps.ContainsKey(packageName);

    public static DateTime? InstallDate(string packageName) =>
        apps.TryGetValue(packageName, out var date) ? date : null;

    public static void Add(string packageName, DateTime date)
    {
        // A package already listed keeps its first date, and nothing is written.
        if (!apps.TryAdd(packageName, date)) return;
        var temporary = path + ".tmp";
        try
        {
            // Written beside the real file and then moved over it, so a write that fails halfway
            // leaves the earlier list intact.
            File.WriteAllText(temporary, JsonSerializer.Serialize(apps));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The app stays installed for this run; the phone forgets it only after a restart.
            Debug.LogError($"the device's app list {path} could not be written ({e.Message})");
        }
    }

    static Dictionary<string, DateTime> Load()
    {
        try
        {
            return File.Exists(path)
                ? JsonSerializer.Deserialize<Dictionary<string, DateTime>>(File.ReadAllText(path)) ?? new()
                : new();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogError($"the device's app list {path} could not be read ({e.Message}); starting with none");
            return new();
        }
    }
}
