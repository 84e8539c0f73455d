using System.Runtime.InteropServices;

namespace Plumbrook.Services.Storage;

/// <summary>
/// Writes a file's changed pages to disk a step at a time before it is synced. Syncing megabytes at once holds up
/// every other sync on the disk until they are written, the commits of the write-ahead log among them; in steps,
/// a commit's sync waits for one step at most.
/// </summary>
internal static class FileWriteOut
{
    const long StepBytes = 1 << 20;
    // SYNC_FILE_RANGE_WAIT_BEFORE | SYNC_FILE_RANGE_WRITE | SYNC_FILE_RANGE_WAIT_AFTER: write the step's changed
    // pages and wait until they are written.
    const uint WriteAndWait = 1 | 2 | 4;

    /// <summary>Linux only; elsewhere, and where the call fails, the sync that follows writes everything at once.</summary>
    public static void InSteps(FileStream file)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int descriptor = (int)file.SafeFileHandle.DangerousGetHandle();
        long length = file.Length;
        for (long offset = 0; offset < length; offset += StepBytes)
        {
            if (sync_file_range(descriptor, offset, StepBytes, WriteAndWait) != 0)
                return;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int sync_file_range(int fd, long offset, long nbytes, uint flags);
}
