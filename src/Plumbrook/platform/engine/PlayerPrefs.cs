using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// The key-value preferences store: integers, floats and texts in one JSON file in the data directory.
/// Each value keeps its kind across save and load. The store is read on a worker when the app starts and written
/// by one (see <see cref="PreferencesWriter"/>), so its size costs the main thread nothing; what a save handed
/// over is on disk before the app has quit. Entries that cannot be read are dropped and logged, the rest kept;
/// the file as it was is moved aside.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    static readonly ImmutableSortedDictionary<string, object> Empty = ImmutableSortedDictionary.Create<string, object>(StringComparer.Ordinal);
    static readonly PreferencesWriter writer = new();

    // Immutable, so a save hands the writer the store as it is without copying it.
    static ImmutableSortedDictionary<string, object>? values;
    static string? loadedFrom;
    static Task<ImmutableSortedDictionary<string, object>>? preloading;
    static string? preloadedFrom;
    // Whether the store holds what its file does not: the balance poll saves every few seconds, mostly unchanged.
    static bool unsaved;

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    static ImmutableSortedDictionary<string, object> store
    {
        get
        {
            // Compared by reference: a new data directory means a new store, and the check costs nothing.
            if (values == null || !ReferenceEquals(loadedFrom, Application.persistentDataPath)) Adopt();
            return values!;
        }
    }

    static void Adopt()
    {
        string folder = Application.persistentDataPath;
        values = preloading != null && ReferenceEquals(preloadedFrom, folder)
            ? preloading.GetAwaiter().GetResult()
            : Load(Path.Combine(folder, FileName));
        preloading = null;
        preloadedFrom = null;
        loadedFrom = folder;
        unsaved = false;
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
        values = store.SetItem(key, value);
        unsaved = true;
    }

    public static void SetFloat(string key, float value)
    {
        if (store.TryGetValue(key, out var v) && v is float f && f.Equals(value)) return;
        values = store.SetItem(key, value);
        unsaved = true;
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        if (store.TryGetValue(key, out var v) && v is string s && s == value) return;
        values = store.SetItem(key, value);
        unsaved = true;
    }

    public static void DeleteKey(string key)
    {
        if (!store.ContainsKey(key)) return;
        values = store.Remove(key);
        unsaved = true;
    }

    public static void DeleteAll()
    {
        if (store.Count == 0) return;
        values = store.Clear();
        unsaved = true;
    }

    /// <summary>
    /// Hands the store to the writer and returns at once; a store its file already holds is not written again.
    /// A write that fails is logged once and tried again at the next save.
    /// </summary>
    public static void Save()
    {
        var entries = store;
        var target = path;
        if (!unsaved && !writer.lastWriteFailed && File.Exists(target)) return;
        unsaved = false;
        writer.Write(target, entries);
    }

    /// <summary>Returns once every save so far is on disk (or has failed, logged): the app quits after this.</summary>
    public static void Flush() => writer.Flush();

    /// <summary>Starts reading the current data directory's store on a worker; the first access waits for it.</summary>
    internal static void Preload()
    {
        string folder = Application.persistentDataPath;
        preloadedFrom = folder;
        preloading = Task.Run(() => Load(Path.Combine(folder, FileName)));
    }

    static ImmutableSortedDictionary<string, object> Load(string file)
    {
        RemoveAbandonedTemporaries(file);
        if (!File.Exists(file)) return Empty;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(file));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                throw new FormatException("the store is not a JSON object");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogError($"preferences file {file} could not be read ({e.Message}); kept as {MoveAside(file)}, starting empty");
            return Empty;
        }
        using (document)
        {
            var dropped = new List<string>();
            var entries = Read(document.RootElement, dropped);
            if (dropped.Count == 0) return entries;
            Debug.LogError($"preferences file {file}: {dropped.Count} entries could not be read and were dropped " +
                           $"({string.Join(", ", dropped)}); the file as it was is kept as {MoveAside(file)}, " +
                           $"the other {entries.Count} entries stay");
            // Written now, so the readable entries are back in the store's file even if the app saves nothing.
            writer.Write(file, entries);
            return entries;
        }
    }

    static string MoveAside(string file)
    {
        var aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(file, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not move it aside: " + e.Message + ")";
        }
    }

    /// <summary>Temporary files of saves that were cut off (a killed process); a minute old, no save still writes them.</summary>
    static void RemoveAbandonedTemporaries(string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder)) return;
        foreach (var temporary in Directory.EnumerateFiles(folder, Path.GetFileName(file) + ".*" + PreferencesWriter.TemporarySuffix))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temporary) > TimeSpan.FromMinutes(1)) File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The entries shaped as the store writes them; the others are named in <paramref name="dropped"/>.</summary>
    static ImmutableSortedDictionary<string, object> Read(JsonElement root, List<string> dropped)
    {
        var entries = Empty.ToBuilder();
        foreach (var entry in root.EnumerateObject())
        {
            if (Value(entry.Value) is { } value) entries[entry.Name] = value;
            else dropped.Add($"\"{entry.Name}\": {Shortened(entry.Value.GetRawText())}");
        }
        return entries.ToImmutable();
    }

    /// <summary>The value of one entry: an object with one member named after its kind; null for anything else.</summary>
    static object? Value(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        using var members = entry.EnumerateObject();
        if (!members.MoveNext()) return null;
        var typed = members.Current;
        if (members.MoveNext()) return null;
        return (typed.Name, typed.Value.ValueKind) switch
        {
            ("int", JsonValueKind.Number) => typed.Value.TryGetInt32(out var i) ? i : null,
            ("float", JsonValueKind.String) =>
                float.TryParse(typed.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
            ("string", JsonValueKind.String) => typed.Value.GetString(),
            _ => null,
        };
    }

    static string Shortened(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>Forgets the loaded store once every save is written; the next access reads the file of the current data directory.</summary>
    internal static void Reset()
    {
        writer.Flush();
        values = null;
        loadedFrom = null;
        preloading = null;
        preloadedFrom = null;
    }
}
