using System.Runtime.InteropServices;

namespace Plumbrook.Services.Storage;

/// <summary>
/// The writer's own handle on the write-ahead log, to sync it to disk once for every commit made before the sync
/// began. The writer commits without SQLite's sync, so nothing is durable until this has run.
/// </summary>
internal sealed class SqliteLog(string databasePath, Action<FileStream> sync) : IDisposable
{
    readonly string path = databasePath + "-wal";
    FileStream? file;

    /// <summary>
    /// Syncs a file's data and its length, not its times: SQLite reads neither file's times, and recording them
    /// would make each sync wait for the file system's journal.
    /// </summary>
    public static void DataSync(FileStream file)
    {
        if (!OperatingSystem.IsLinux())
        {
            file.Flush(flushToDisk: true);
            return;
        }
        if (fdatasync((int)file.SafeFileHandle.DangerousGetHandle()) != 0)
            throw new IOException($"{file.Name} could not be synced to disk (error {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>
    /// Called only while the writer's connection is open, so the file cannot be removed and made anew under the
    /// handle: SQLite deletes the log only when its last connection closes.
    /// </summary>
    public void Sync()
    {
        // Opened at the first sync, after a commit, as the log's file exists by then.
        file ??= new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        sync(file);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int fdatasync(int fd);
}
