using System.Runtime.InteropServices;
using Deskrunner.Platform.Files;
using Xunit;

namespace Deskrunner.Tests.Support;

/// <summary>
/// Character devices made in a test's own folder, standing in for /dev/null and /dev/full, so that no test ever
/// aims the game at the system's own. Only root may make one; elsewhere a test uses a named pipe instead.
/// </summary>
public static class DeviceNode
{
    public static bool CanMake => !OperatingSystem.IsWindows() && geteuid() == 0;

    /// <summary>A device that takes every write, as /dev/null does.</summary>
    public static void MakeNull(string path) => Make(path, 1, 3);

    /// <summary>A device that refuses every write for want of space, as /dev/full does.</summary>
    public static void MakeFull(string path) => Make(path, 1, 7);

    public static bool IsDevice(string path) => FileKind.Of(path, followLinks: false) == NodeKind.CharacterDevice;

    // Linux's device numbers for small majors and minors; the memory devices are the same on every Linux.
    private static void Make(string path, uint major, uint minor) =>
        Assert.Equal(0, mknod(path, 0x2000 | 0b110_000_000, (major << 8) | minor));

    [DllImport("libc", SetLastError = true)]
    private static extern int mknod(string path, uint mode, ulong device);

    [DllImport("libc")]
    private static extern uint geteuid();
}
