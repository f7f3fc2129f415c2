using Microsoft.Win32.SafeHandles;

namespace Deskrunner.Platform.Files;

/// <summary>
/// Tells a plain file from the other things a name can stand for. Opening a named pipe that no one writes to waits
/// for ever, and a terminal or a device never ends, so a file the game reads whole must be a plain one.
/// </summary>
internal static class FileKind
{
    /// <summary>
    /// Why <paramref name="path"/> is not a plain file the game can read whole (a folder, a pipe, a terminal, a
    /// socket), or null when it is one, or when it cannot be opened at all: reading it then says why.
    /// </summary>
    public static string? WhyNotAPlainFile(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (OperatingSystem.IsWindows()) return null;
        // Opened without waiting: a pipe opens at once, with no writer or one, and then cannot seek, as a plain
        // file always can. No controlling terminal is taken on if the name is one.
        var fd = SafeFiles.open(path, OperatingSystem.IsMacOS() ? MacReadNow : LinuxReadNow);
        if (fd < 0) return null;
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return stream.CanSeek ? null : "it is a pipe, a terminal or a socket, not a plain file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC.
    private const int LinuxReadNow = 0x800 | 0x100 | 0x80000;
    private const int MacReadNow = 0x4 | 0x20000 | 0x1000000;
}
