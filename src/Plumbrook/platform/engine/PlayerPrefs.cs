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
    // Whether the store holds what its file does not: the balance poll saves every few seconds, mostly unchanged.
    static bool unsaved;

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
                unsaved = !File.Exists(path);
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

    public static void SetInt(string key, int value)
    {
        if (store.TryGetValue(key, out var v) && v is int i && i == value) return;
        store[key] = value;
        unsaved = true;
    }

    public static void SetFloat(string key, float value)
    {
        if (store.TryGetValue(key, out var v) && v is float f && f.Equals(value)) return;
        store[key] = value;
        unsaved = true;
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        if (store.TryGetValue(key, out var v) && v is string s && s == value) return;
        store[key] = value;
        unsaved = true;
    }

    public static void DeleteKey(string key) => unsaved |= store.Remove(key);

    public static void DeleteAll()
    {
        unsaved |= store.Count > 0;
        store.Clear();
    }

    /// <summary>Writes the store to its file; a store its file already holds is not written again.</summary>
    public static void Save()
    {
        var target = path;
        var entries = store;
        if (!unsaved && File.Exists(target)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A name of its own per save: two processes saving into one folder never open the same temporary file.
        var temporary = $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}{TemporarySuffix}";
        try
        {
            using (var file = new FileStream(temporary, OwnerOnlyNewFile))
            {
                using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                    Write(json, entries);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            unsaved = false;
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    const string TemporarySuffix = ".tmp";

    // The store holds the player's e-mail address: readable by its owner only.
    static FileStreamOptions OwnerOnlyNewFile => OperatingSystem.IsWindows()
        ? new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }
        : new FileStreamOptions
        {
            Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        };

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
        RemoveAbandonedTemporaries(file);
        if (!File.Exists(file)) return new Dictionary<string, object>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException
                                      or FormatException or InvalidOperationException)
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

    /// <summary>Temporary files of saves that were cut off (a killed process); a minute old, no save still writes them.</summary>
    static void RemoveAbandonedTemporaries(string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder)) return;
        foreach (var temporary in Directory.EnumerateFiles(folder, Path.GetFileName(file) + ".*" + TemporarySuffix))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temporary) > TimeSpan.FromMinutes(1)) File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads the store's entries; anything not shaped as the store writes it is a <see cref="FormatException"/>.</summary>
    static Dictionary<string, object> Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the store is not a JSON object");
        var entries = new Dictionary<string, object>();
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"key \"{entry.Name}\" holds no typed value");
            var typed = entry.Value.EnumerateObject().Single();
            entries[entry.Name] = typed.Name switch
            {
                "int" when typed.Value.ValueKind == JsonValueKind.Number => typed.Value.GetInt32(),
                "float" when typed.Value.ValueKind == JsonValueKind.String =>
                    float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                "string" when typed.Value.ValueKind == JsonValueKind.String => typed.Value.GetString()!,
                _ => throw new FormatException($"key \"{entry.Name}\" holds a {typed.Value.ValueKind} as \"{typed.Name}\""),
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
