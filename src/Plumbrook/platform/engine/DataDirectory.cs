namespace Plumbrook.Platform;

/// <summary>Checks, before anything is written, that an install's data directory can hold its data.</summary>
public static class DataDirectory
{
    /// <summary>Creates the directory when missing; returns what is wrong in words a user can act on, or null.</summary>
    public static string? Problem(string path)
    {
        if (File.Exists(path)) return $"the data directory {path} is a file, not a folder: name a folder with --data-dir";
        try
        {
            Directory.CreateDirectory(path);
            // Unique to this process and thread, which is all the probe needs; a random name would cost start-up
            // milliseconds of first use.
            var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data directory {path} cannot be written ({e.Message}): name another with --data-dir";
        }
    }
}
