using System.Globalization;
using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// The key-value preferences store: integers, floats and texts in one JSON file in the data directory.
/// Each value keeps its kind across save and load. Saving writes a temporary file and renames it, so a
/// crash never leaves half a store; a file that cannot be read is moved aside and the store starts empty.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    static Dictionary<string, object>? values;
    static string? loadedFrom;

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    static Dictionary<string, object> store
    {
        get
        {
            // Compared by reference: a new data directory means a new store, and the check costs nothing.
            if (values == null || !ReferenceEquals(loadedFrom, Application.persistentDataPath))
            {
                loadedFrom = Application.persistentDataPath;
                values = Load(path);
            }
            return values;
        }
    }

    public static bool HasKey(string key) => store.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        store.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        store.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        store.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => store[key] = value;

    public static void SetFloat(string key, float value) => store[key] = value;

    public static void SetString(string key, string value) => store[key] = value ?? "";

    public static void DeleteKey(string key) => store.Remove(key);

    public static void DeleteAll() => store.Clear();

    public static void Save()
    {
        var target = path;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = target + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                Write(json, store);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, target, overwrite: true);
    }

    static void Write(Utf8JsonWriter json, Dictionary<string, object> entries)
    {
        json.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            json.WriteStartObject(key);
            switch (value)
            {
                case int i: json.WriteNumber("int", i); break;
                case float f: json.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture)); break;
                case string s: json.WriteString("string", s); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    static Dictionary<string, object> Load(string file)
    {
        if (!File.Exists(file)) return new Dictionary<string, object>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException
                                      or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            var aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try { File.Move(file, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = "(could not move it aside: " + moveError.Message + ")";
            }
            Debug.LogError($"preferences file {file} could not be read ({e.Message}); kept as {aside}, starting empty");
            return new Dictionary<string, object>();
        }
    }

    static Dictionary<string, object> Read(JsonElement root)
    {
        var entries = new Dictionary<string, object>();
        foreach (var entry in root.EnumerateObject())
        {
            var typed = entry.Value.EnumerateObject().Single();
            entries[entry.Name] = typed.Name switch
            {
                "int" => typed.Value.GetInt32(),
                "float" => float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                "string" => typed.Value.GetString()!,
                _ => throw new FormatException($"unknown kind \"{typed.Name}\" for key \"{entry.Name}\""),
            };
        }
        return entries;
    }

    /// <summary>Forgets the loaded store; the next access reads the file of the current data directory.</summary>
    internal static void Reset()
    {
        values = null;
        loadedFrom = null;
    }
}
