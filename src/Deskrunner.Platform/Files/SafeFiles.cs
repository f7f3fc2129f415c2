using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Deskrunner.Platform.Files;

/// <summary>
/// File access for files that someone else may have tampered with: a name taken over by a symbolic link or a device
/// node, or a file far larger than anything the game writes.
/// </summary>
internal static class SafeFiles
{
    /// <summary>
    /// Creates a new, empty file for writing beside <paramref name="target"/>, named after it with a random part and
    /// <paramref name="suffix"/>. The name is created exclusively: whatever already stands at a name (a link, a
    /// device, a leftover) is never followed, removed or written, and another name is tried instead.
    /// </summary>
    public static FileStream CreateTemporary(string target, string suffix, out string path,
        FileShare share = FileShare.None)
    {
        for (var attempt = 0; ; attempt++)
        {
            path = $"{target}.{RandomNumberGenerator.GetHexString(TemporaryNameDigits, lowercase: true)}{suffix}";
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share);
            }
            // Only a name that is taken is tried again; a folder that takes no files says so at once.
            catch (IOException) when (attempt < 8 && FileKind.Of(path, followLinks: false) != NodeKind.Missing)
            {
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="name"/> is a temporary file that <see cref="CreateTemporary"/> made beside
    /// <paramref name="target"/> with <paramref name="suffix"/>, or the one fixed name used before them.
    /// </summary>
    public static bool IsTemporaryOf(string name, string target, string suffix)
    {
        var prefix = Path.GetFileName(target) + ".";
        if (name == Path.GetFileName(target) + suffix) return true;
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        var middle = name.AsSpan(prefix.Length, Math.Max(0, name.Length - prefix.Length - suffix.Length));
        return middle.Length == TemporaryNameDigits && !middle.ContainsAnyExcept("0123456789abcdef");
    }

    /// <summary>
    /// Removes the temporary files a killed run left beside <paramref name="target"/>: plain files only, so that
    /// nothing else someone put at such a name is touched. Quietly leaves what it may not remove.
    /// </summary>
    public static void RemoveStaleTemporaries(string target, string suffix)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(target) + "*"))
            {
                if (!IsTemporaryOf(Path.GetFileName(entry), target, suffix)) continue;
                if (FileKind.Of(entry, followLinks: false) == NodeKind.Regular) File.Delete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save writes beside them all the same.
        }
    }

    /// <summary>
    /// Renames <paramref name="temporary"/> over <paramref name="target"/> when that name is free, a plain file or
    /// a link; anything else there (a device node, a folder, a pipe) is never replaced, and an
    /// <see cref="IOException"/> says what it is.
    /// </summary>
    public static void MoveOver(string temporary, string target)
    {
        var kind = FileKind.Of(target, followLinks: false);
        if (kind is not (NodeKind.Missing or NodeKind.Regular or NodeKind.Link))
            throw new IOException($"it is {FileKind.Describe(kind)}, which the game never replaces");
        File.Move(temporary, target, overwrite: true);
    }

    /// <summary>
    /// Writes <paramref name="target"/> whole through a temporary file renamed over it (see <see cref="MoveOver"/>),
    /// so that a reader never sees half of it. A <paramref name="durable"/> write is on disk, rename included, when
    /// this returns. Whatever fails, no temporary file stays behind.
    /// </summary>
    public static void ReplaceWhole(string target, Action<Stream> write, string suffix, bool durable)
    {
        string? temporary = null;
        try
        {
            using (var stream = CreateTemporary(target, suffix, out temporary))
            {
                write(stream);
                stream.Flush(flushToDisk: durable);
            }
            MoveOver(temporary, target);
            temporary = null;
            // The rename lives in the folder: without this a power cut may bring back the old file, or none.
            if (durable) SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
        }
        finally
        {
            if (temporary != null) TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which removes stale temporary files.
        }
    }

    private const int TemporaryNameDigits = 12;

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
