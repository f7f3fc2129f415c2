using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Deskrunner.Tests.Support;

/// <summary>
/// A reader already at the other end of a named pipe when the game opens it, collecting what the game writes until
/// the game closes its end.
/// </summary>
public sealed class PipeReader
{
    private readonly Task<byte[]> _read;

    private PipeReader(FileStream stream) => _read = Task.Run(() => ReadAll(stream));

    /// <summary>Makes a named pipe at <paramref name="path"/> with a reader on it.</summary>
    public static PipeReader Open(string path)
    {
        NamedPipe.Make(path);
        // Opened without waiting for a writer, then made to wait on reads.
        var fd = open(path, ReadNow);
        if (fd < 0 || fcntl(fd, SetFlags, 0) < 0) throw new IOException($"cannot read the pipe {path}");
        return new PipeReader(new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0));
    }

    /// <summary>Everything written once the writer closed the pipe; null if nothing came and went in time.</summary>
    public byte[]? Bytes() => _read.Wait(TimeSpan.FromSeconds(60)) ? _read.Result : null;

    /// <summary>What <see cref="Bytes"/> holds, as UTF-8 text.</summary>
    public string? Text() => Bytes() is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    // A pipe with no writer reads as ended: before the game has written anything that only means it has not come.
    private static byte[] ReadAll(FileStream stream)
    {
        using (stream)
        {
            var bytes = new MemoryStream();
            var buffer = new byte[65536];
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                var read = stream.Read(buffer);
                if (read > 0) bytes.Write(buffer, 0, read);
                else if (bytes.Length > 0) break;
                else Thread.Sleep(5);
            }
            return bytes.ToArray();
        }
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC (Linux).
    private const int ReadNow = 0x800 | 0x80000;
    private const int SetFlags = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);
}
