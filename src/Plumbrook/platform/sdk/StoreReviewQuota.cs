using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// How the store rations its review sheet, as real stores do: at most once in <see cref="Interval"/> of the phone's
/// clock, and never again once the player has rated the app. A launch the quota refuses still ends without error;
/// the app cannot tell. Kept in the data directory, the phone's storage.
/// </summary>
internal static class StoreReviewQuota
{
    public static readonly TimeSpan Interval = TimeSpan.FromDays(30);
    const string FileName = "store-review.json";

    /// <summary>The phone's clock; tests move it.</summary>
    internal static Func<DateTime> clock = static () => DateTime.UtcNow;

    sealed record Stored(DateTime? lastShown, bool rated);

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Whether the sheet may show now; when it may, this showing is counted.</summary>
    public static bool TakeShowing()
    {
        var stored = Load();
        var now = clock();
        if (stored.rated || stored.lastShown is { } last && now < last + Interval) return false;
        Write(stored with { lastShown = now });
        return true;
    }

    /// <summary>The player submitted stars: the sheet does not come back.</summary>
    public static void Rated() => Write(Load() with { rated = true });

    static Stored Load()
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) ?? new(null, false) : new(null, false);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogError($"the store's review record {path} could not be read ({e.Message}); it starts afresh");
            return new(null, false);
        }
    }

    static void Write(Stored stored)
    {
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(stored));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the store's review record {path} could not be written ({e.Message})");
        }
    }

    internal static void Reset() => clock = static () => DateTime.UtcNow;
}
