using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Deskrunner.Platform.Files;

/// <summary>
/// Tells a plain file from the other things a name can stand for. Opening a named pipe that no one writes to waits
/// for ever, and a terminal or a device never ends, so a file the game reads whole must be a plain one; and a file
/// the game replaces must be one, because a rename over a device node puts a plain file in its place.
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

    /// <summary>
    /// What <paramref name="path"/> names: what a link at the name points to when <paramref name="followLinks"/>,
    /// else <see cref="NodeKind.Link"/> for one. A name that cannot be looked at reads as missing.
    /// </summary>
    public static NodeKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!followLinks && new FileInfo(path).LinkTarget != null) return NodeKind.Link;
            return Directory.Exists(path) ? NodeKind.Folder : File.Exists(path) ? NodeKind.Regular : NodeKind.Missing;
        }
        var buffer = new byte[StatBytes];
        int result;
        if (OperatingSystem.IsMacOS())
            result = followLinks ? MacStat(path, buffer) : MacLinkStat(path, buffer);
        else
            result = statx(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        return result == 0 ? FromMode(ModeIn(buffer)) : NodeKind.Missing;
    }

    /// <summary>What the open <paramref name="handle"/> is, told by the file itself rather than by a name.</summary>
    public static NodeKind Of(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows()) return NodeKind.Regular;
        var buffer = new byte[StatBytes];
        var fd = (int)handle.DangerousGetHandle();
        var result = OperatingSystem.IsMacOS()
            ? MacFileStat(fd, buffer)
            : statx(fd, "", AtEmptyPath, StatxType, buffer);
        return result == 0 ? FromMode(ModeIn(buffer)) : NodeKind.Other;
    }

    /// <summary>What <paramref name="kind"/> is, as a noun for a message ("a folder", "a device").</summary>
    public static string Describe(NodeKind kind) => kind switch
    {
        NodeKind.Missing => "nothing",
        NodeKind.Regular => "a file",
        NodeKind.Folder => "a folder",
        NodeKind.CharacterDevice => "a device",
        NodeKind.Pipe => "a named pipe",
        NodeKind.Socket => "a socket",
        NodeKind.BlockDevice => "a disk device",
        NodeKind.Link => "a link",
        _ => "something other than a file, a folder, a device or a pipe",
    };

    // The type bits of a mode, the same on every system the game runs on.
    private static NodeKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0x1000 => NodeKind.Pipe,
        0x2000 => NodeKind.CharacterDevice,
        0x4000 => NodeKind.Folder,
        0x6000 => NodeKind.BlockDevice,
        0x8000 => NodeKind.Regular,
        0xA000 => NodeKind.Link,
        0xC000 => NodeKind.Socket,
        _ => NodeKind.Other,
    };

    // Linux's statx record has one layout on every processor (its mode is a 16-bit field at byte 28); macOS's stat
    // record with 64-bit inode numbers has its mode at byte 4.
    private static int ModeIn(byte[] buffer) =>
        BitConverter.ToUInt16(buffer, OperatingSystem.IsMacOS() ? 4 : 28);

    private static int MacStat(string path, byte[] buffer) =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_x64(path, buffer) : stat(path, buffer);

    private static int MacLinkStat(string path, byte[] buffer) =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 ? lstat_x64(path, buffer) : lstat(path, buffer);

    private static int MacFileStat(int fd, byte[] buffer) =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 ? fstat_x64(fd, buffer) : fstat(fd, buffer);

    // Both records are well under this.
    private const int StatBytes = 512;
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;

    // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC.
    private const int LinuxReadNow = 0x800 | 0x100 | 0x80000;
    private const int MacReadNow = 0x4 | 0x20000 | 0x1000000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask,
        byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int lstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fstat(int fd, byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int stat_x64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)]
    private static extern int lstat_x64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern int fstat_x64(int fd, byte[] buffer);
}
