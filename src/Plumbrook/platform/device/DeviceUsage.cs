using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// The phone's usage records, what usage access lets an app read: each partner game's foreground sessions, kept in
/// the data directory beside the phone's other files for a rolling 30 days. The phone writes a session when it
/// begins and as it goes on, so a game killed mid-session still leaves its time here. Main thread only.
/// </summary>
internal static class DeviceUsage
{
    const string FileName = "device-usage.json";
    public static readonly TimeSpan Kept = TimeSpan.FromDays(30);

    /// <summary>The phone's clock; tests move it by hand.</summary>
    internal static TimeProvider clock = TimeProvider.System;

    static List<UsageSession>? loaded;
    static string? loadedFrom;

    static List<UsageSession> sessions
    {
        get
        {
            if (loaded == null || !ReferenceEquals(loadedFrom, Application.persistentDataPath))
            {
                loadedFrom = Application.persistentDataPath;
                loaded = Load();
            }
            return loaded;
        }
    }

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The game came to the front.</summary>
    public static void Began(string packageName, string sessionId)
    {
        var now = clock.GetUtcNow();
        sessions.RemoveAll(s => s.sessionId == sessionId);
        sessions.Add(new UsageSession(packageName, sessionId, now, now, 0));
        Write();
    }

    /// <summary>The game has been in front for <paramref name="seconds"/> of this session, until now.</summary>
    public static void Lasted(string sessionId, long seconds)
    {
        int i = sessions.FindIndex(s => s.sessionId == sessionId);
        if (i < 0) return;
        sessions[i] = sessions[i] with { endedAt = clock.GetUtcNow(), seconds = seconds };
        Write();
    }

    /// <summary>The game's sessions still kept, newest first.</summary>
    public static IReadOnlyList<UsageSession> Sessions(string packageName) =>
        sessions.Where(s => s.packageName == packageName && Recent(s)).OrderByDescending(s => s.startedAt).ToList();

    static bool Recent(UsageSession session) => session.endedAt > clock.GetUtcNow() - Kept;

    static void Write()
    {
        sessions.RemoveAll(s => !Recent(s));
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(sessions));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The records hold for this run; the phone forgets the newest ones only after a restart.
            Debug.LogError($"the device's usage records {path} could not be written ({e.Message})");
        }
    }

    static List<UsageSession> Load()
    {
        try
        {
            return File.Exists(path)
                ? JsonSerializer.Deserialize<List<UsageSession>>(File.ReadAllText(path)) ?? new()
                : new();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogError($"the device's usage records {path} could not be read ({e.Message}); starting with none");
            return new();
        }
    }
}
