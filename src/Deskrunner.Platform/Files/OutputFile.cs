using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Deskrunner.Platform.Files;

/// <summary>
/// Files the game writes for whoever runs it: state dumps, screenshots, the monkey's scripts, the log. A free name or
/// a plain file is replaced whole through a temporary file; a device, a terminal or a named pipe is written to
/// directly, as a shell's redirection would; anything else (a folder, a socket, a disk) is refused. So a dump aimed
/// at /dev/null stays /dev/null, and one aimed at a folder says so rather than failing half-way.
/// </summary>
internal static class OutputFile
{
    /// <summary>The name for the game's standard output.</summary>
    public const string StandardOutput = "-";

    /// <summary>
    /// Whether <paramref name="path"/> names one of the program's own standard streams: "-", /dev/stdout or
    /// /dev/stderr. Those are written where the program's stream already goes, never opened or replaced by name.
    /// </summary>
    public static bool IsStandardStream(string path) =>
        path == StandardOutput || (!OperatingSystem.IsWindows() && path is "/dev/stdout" or "/dev/stderr");

    /// <summary>Why <paramref name="path"/> can never take a file the game writes, or null when it may.</summary>
    public static string? WhyRefused(string path)
    {
        if (IsStandardStream(path)) return null;
        return FileKind.Of(path, followLinks: true) switch
        {
            NodeKind.Folder => "it is a folder, not a file",
            NodeKind.Socket => "it is a socket, not a file",
            NodeKind.BlockDevice => "it is a disk device, which the game never writes to",
            NodeKind.Other => $"it is {FileKind.Describe(NodeKind.Other)}",
            _ => null,
        };
    }

    /// <summary>
    /// Writes <paramref name="path"/> by the rule above. Throws <see cref="IOException"/> saying why when the name
    /// is refused, a pipe has nothing reading from it, or a write fails (a full device).
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        if (IsStandardStream(path))
        {
            using var stream = path == "/dev/stderr" ? Console.OpenStandardError() : Console.OpenStandardOutput();
            write(stream);
            stream.Flush();
            return;
        }
        if (WhyRefused(path) is { } why) throw new IOException(why);
        switch (FileKind.Of(path, followLinks: true))
        {
            case NodeKind.CharacterDevice or NodeKind.Pipe:
                using (var stream = OpenDirect(path))
                {
                    write(stream);
                    stream.Flush();
                }
                return;
            default:
                // A link at the name whose end is a file, or nothing, is replaced itself, never written through.
                SafeFiles.ReplaceWhole(path, write, ".part", durable: false);
                return;
        }
    }

    /// <summary>
    /// Opens a device, a terminal or a named pipe at <paramref name="path"/> for writing without waiting: a pipe
    /// that nothing reads from fails at once rather than holding the game for ever. Throws
    /// <see cref="IOException"/> when it cannot be opened, or when the name turns out to stand for anything else.
    /// </summary>
    public static FileStream OpenDirect(string path)
    {
        if (OperatingSystem.IsWindows()) throw new IOException("it is no file the game can write to here");
        var mac = OperatingSystem.IsMacOS();
        var fd = SafeFiles.open(path, mac ? MacWriteNow : LinuxWriteNow);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == NoReader
                ? "it is a named pipe that nothing reads from"
                : Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // What was opened, not what the name said a moment before: a name swapped for a file in between is
            // never written into.
            var opened = FileKind.Of(handle);
            if (opened is not (NodeKind.CharacterDevice or NodeKind.Pipe))
                throw new IOException($"it became {FileKind.Describe(opened)} while it was being opened");
            if (mac) return Reopened(path, handle);
            // Opened, the device or the pipe's reader is there; from now on writes wait for it as a shell's would,
            // rather than failing whenever its buffer is full.
            var flags = fcntl(fd, GetFlags, 0);
            if (flags < 0 || fcntl(fd, SetFlags, flags & ~LinuxNonBlock) < 0)
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // macOS passes a variadic argument where a plain call does not, so its flags are not changed through fcntl: the
    // name is opened again the ordinary way while the first opening holds the reader's side in place.
    private static FileStream Reopened(string path, SafeFileHandle probe)
    {
        using (probe)
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            if (FileKind.Of(stream.SafeFileHandle) is NodeKind.CharacterDevice or NodeKind.Pipe) return stream;
            stream.Dispose();
            throw new IOException("it changed while it was being opened");
        }
    }

    // ENXIO: a pipe opened for writing without waiting, with no reader.
    private const int NoReader = 6;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int LinuxNonBlock = 0x800;

    // O_WRONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, and never O_CREAT: only what is already there is opened.
    private const int LinuxWriteNow = 0x1 | 0x800 | 0x100 | 0x80000;
    private const int MacWriteNow = 0x1 | 0x4 | 0x20000 | 0x1000000;

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);
}
