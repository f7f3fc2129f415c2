using System.Runtime.InteropServices;

namespace Deskrunner.Platform.Files;

/// <summary>
/// File access for files that someone else may have tampered with: a name taken over by a symbolic link, or a file
/// far larger than anything the game writes.
/// </summary>
internal static class SafeFiles
{
    /// <summary>
    /// Creates <paramref name="path"/> as a new, empty file for writing. Whatever stood at that name goes first (a
    /// link is removed, never followed), so a link planted there cannot make the game write over its target.
    /// Throws <see cref="IOException"/> when the name still cannot be created new.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder, or something we may not remove: creating new below fails and says so.
        }
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null when it holds more than <paramref name="limit"/> bytes. Never
    /// holds more than the limit in memory, whatever the file claims its size to be.
    /// </summary>
    public static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1,
            FileOptions.SequentialScan);
        // One byte past the limit tells an oversized file from one that is exactly at it.
        var hint = stream.CanSeek ? Math.Min(stream.Length, limit) + 1 : 4096;
        var buffer = new byte[Math.Min(hint, limit + 1L)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, limit + 1L));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > limit) return null;
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Whether <paramref name="e"/> is a write the file system refused: no permission, no space, or a file size
    /// limit, which .NET reports as <see cref="ArgumentOutOfRangeException"/> rather than an I/O error.
    /// </summary>
    public static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    /// <summary>Why a write failed, in words for the player: .NET's text for a size limit names a parameter.</summary>
    public static string Describe(Exception e) =>
        e is ArgumentOutOfRangeException ? "the file size limit allows no more" : e.Message;

    /// <summary>
    /// Puts the folder's entries on disk, so that a file renamed into it stays renamed after a power cut. Quietly
    /// does nothing where folders cannot be synced (Windows makes renames durable itself).
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        // Read-only and no other flags: their values differ between systems, and a folder opens without them.
        var fd = open(folder, ORdOnly);
        if (fd < 0) return;
        try
        {
            // A failure here leaves the rename done in memory, as it was before syncing folders at all.
            fsync(fd);
        }
        finally
        {
            close(fd);
        }
    }

    private const int ORdOnly = 0;

    /// <summary>The system's own open, for what .NET cannot ask of it (a folder to sync, a name opened without waiting).</summary>
    [DllImport("libc", SetLastError = true)]
    internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
