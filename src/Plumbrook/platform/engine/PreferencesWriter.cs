using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;

namespace Plumbrook.Platform;

/// <summary>
/// Writes the preferences store's file on a worker, so a large store costs the frame that saves it nothing. Only the
/// latest store waiting is written: saves that pile up while one is written become one. Each write goes to a
/// temporary file, is synced and renamed over the old one, so a crash never leaves half a store.
/// </summary>
internal sealed class PreferencesWriter
{
    public const string TemporarySuffix = ".tmp";

    readonly object sync = new();
    (string path, ImmutableSortedDictionary<string, object> entries)? waiting;
    Task draining = Task.CompletedTask;
    bool busy;
    volatile bool failing;

    /// <summary>Whether the last write failed, so the file does not hold the store even when nothing changed since.</summary>
    public bool lastWriteFailed => failing;

    /// <summary>Queues the store for writing to <paramref name="path"/> and returns at once.</summary>
    public void Write(string path, ImmutableSortedDictionary<string, object> entries)
    {
        lock (sync)
        {
            waiting = (path, entries);
            if (busy) return;
            busy = true;
            draining = Task.Run(Drain);
        }
    }

    /// <summary>Returns once every store queued so far is on disk, or has failed to get there (logged).</summary>
    public void Flush()
    {
        while (true)
        {
            Task running;
            lock (sync)
            {
                if (!busy) return;
                running = draining;
            }
            running.Wait();
        }
    }

    void Drain()
    {
        while (true)
        {
            (string path, ImmutableSortedDictionary<string, object> entries) next;
            lock (sync)
            {
                if (waiting is not { } queued)
                {
                    busy = false;
                    return;
                }
                next = queued;
                waiting = null;
            }
            WriteFile(next.path, next.entries);
        }
    }

    void WriteFile(string target, ImmutableSortedDictionary<string, object> entries)
    {
        // A name of its own per save: two processes saving into one folder never open the same temporary file.
        var temporary = $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}{TemporarySuffix}";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var file = new FileStream(temporary, OwnerOnlyNewFile))
            {
                using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                    Serialize(json, entries);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: the store saves every few seconds, and the same fault would fill the log.
            if (!failing) Debug.LogError($"preferences could not be saved to {target} ({e.Message}); they are kept in memory and tried again at the next save");
            failing = true;
        }
        finally
        {
            try
            {
                if (File.Exists(temporary)) File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // The store holds the player's e-mail address: readable by its owner only.
    static FileStreamOptions OwnerOnlyNewFile => OperatingSystem.IsWindows()
        ? new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }
        : new FileStreamOptions
        {
            Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        };

    static void Serialize(Utf8JsonWriter json, ImmutableSortedDictionary<string, object> entries)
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
}
