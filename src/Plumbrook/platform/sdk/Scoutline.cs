using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// The attribution and event-tracking SDK. Attribution gives this install a user id (made on first run and
/// kept in the SDK's own file in the data directory) with its network and channel; the answer comes on the
/// main thread. Every event is appended as one JSON line (name, dimensions, value, unit, time) to the
/// analytics file in the data directory.
/// </summary>
public static class Scoutline
{
    public const string InstallFileName = "scoutline-install.json";
    public const string EventsFileName = "scoutline-events.jsonl";
    public const string Organic = "Organic";

    static readonly object eventsLock = new(), installLock = new();

    /// <summary>For tests: when set, attribution requests fail with this text.</summary>
    internal static string? injectedFailure;

    static MainThreadInbox? inbox;

    public static string installFile => Path.Combine(Application.persistentDataPath, InstallFileName);

    public static string eventsFile => Path.Combine(Application.persistentDataPath, EventsFileName);

    /// <summary>
    /// Asks for this install's attribution. The work runs on the SDK's thread; exactly one of the callbacks
    /// follows, on the main thread. Call on the main thread.
    /// </summary>
    public static void RequestAttribution(Action<ScoutlineAttribution> onSuccess, Action<string> onError)
    {
        var mainThread = MainThreadInbox.Ensure(ref inbox, "Scoutline");
        var file = installFile;
        var failure = injectedFailure;
        var network = AppOptions.current.network ?? Organic;
        var channel = AppOptions.current.channel ?? Organic;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            string? error = failure;
            ScoutlineAttribution? answer = null;
            if (error == null)
            {
                // One at a time: two first-run requests would otherwise both make a record and one would fail.
                try { lock (installLock) answer = LoadOrCreateInstall(file, network, channel); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
                {
                    error = $"attribution unavailable: {file} could not be used ({e.Message})";
                }
            }
            if (answer != null) mainThread.Post(() => onSuccess(answer));
            else mainThread.Post(() => onError(error!));
        });
    }

    /// <summary>
    /// The install's record; made on first run. An unreadable record raises rather than being replaced, since
    /// a new user id would cut the player off from their wallet.
    /// </summary>
    static ScoutlineAttribution LoadOrCreateInstall(string file, string network, string channel)
    {
        if (File.Exists(file))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = document.RootElement;
            return new ScoutlineAttribution(
                Text(root, "userId"), new ScoutlineNetwork(Text(root, "network")), new ScoutlineChannel(Text(root, "channel")));
        }
        var made = new ScoutlineAttribution(Guid.NewGuid().ToString(), new ScoutlineNetwork(network), new ScoutlineChannel(channel));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temporary = file + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("userId", made.userId);
                json.WriteString("network", made.network.name);
                json.WriteString("channel", made.channel.name);
                json.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, file, overwrite: false);
        return made;
    }

    static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new JsonException($"\"{name}\" is missing");

    /// <summary>A bare named event.</summary>
    public static void PublishEvent(string name) => Append(name, null, null, null);

    /// <summary>A standard event named category_element_action, with optional dimensions and value.</summary>
    public static void PublishStandardEvent(string category, string element, string action,
        ScoutlineDimensions? dimensions = null, double? value = null, ScoutlineUnit unit = ScoutlineUnit.Count) =>
        Append(category + "_" + element + "_" + action, dimensions, value, value.HasValue ? unit : null);

    static void Append(string name, ScoutlineDimensions? dimensions, double? value, ScoutlineUnit? unit)
    {
        var line = new MemoryStream();
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartObject("dimensions");
            if (dimensions != null)
                foreach (var (dimension, text) in dimensions.Set()) json.WriteString(dimension, text);
            json.WriteEndObject();
            if (value is { } number && double.IsFinite(number)) json.WriteNumber("value", number);
            else json.WriteNull("value");
            if (unit.HasValue) json.WriteString("unit", unit.Value.ToString().ToLowerInvariant());
            else json.WriteNull("unit");
            json.WriteString("time", DateTime.UtcNow.ToString("O"));
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        var file = eventsFile;
        try
        {
            lock (eventsLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
                line.WriteTo(stream);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never take the app down; the event is lost and said so.
            Debug.LogWarning($"analytics event \"{name}\" not written to {file}: {e.Message}");
        }
    }
}
