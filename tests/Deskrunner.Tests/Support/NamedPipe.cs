using System.Runtime.InteropServices;
using Xunit;

namespace Deskrunner.Tests.Support;

/// <summary>Named pipes, for files that are not plain ones: opening one that no one writes to waits for ever.</summary>
public static class NamedPipe
{
    /// <summary>Makes a named pipe at <paramref name="path"/> that its owner may read and write.</summary>
    public static void Make(string path) => Assert.Equal(0, mkfifo(path, 0b110_000_000));

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
