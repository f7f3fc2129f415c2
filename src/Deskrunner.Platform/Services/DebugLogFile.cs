using System.Text;
using Deskrunner.Platform.Files;

namespace Deskrunner.Platform.Services;

/// <summary>
/// The debug log's copy on disk. Each run replaces it, keeping the previous run's as <c>NAME.1</c>. It stops at a
/// size limit with one last line saying so, so that a chatty run cannot fill the disk. Lines are buffered:
/// <see cref="Flush"/> or <see cref="Dispose"/> makes them complete on disk. A write that fails stops the file and
/// never reaches the game.
/// </summary>
public sealed class DebugLogFile : IDisposable
{
    /// <summary>How large the file may grow before it stops taking lines.</summary>
    public const long DefaultLimitBytes = 4 * 1024 * 1024;

    private const long MiB = 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly long _limit;
    private long _written;
    private bool _stopped;

    private DebugLogFile(string path, StreamWriter writer, long limit)
    {
        FilePath = path;
        _writer = writer;
        _limit = limit;
    }

    /// <summary>Where the file is.</summary>
    public string FilePath { get; }

    /// <summary>Why the file stopped taking lines before it was closed (a write failed), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Starts a new file at <paramref name="path"/>, or writes to the device, terminal or named pipe found there.
    /// Throws what <see cref="SafeFiles.IsWriteFailure"/> accepts when it cannot be created or written, or when the
    /// name stands for something that takes no file (a folder, a socket).
    /// </summary>
    public static DebugLogFile Create(string path, long limitBytes = DefaultLimitBytes)
    {
        if (OutputFile.WhyRefused(path) is { } why) throw new IOException(why);
        if (FileKind.Of(path, followLinks: true) is NodeKind.CharacterDevice or NodeKind.Pipe)
        {
            // Nothing to keep and nothing to replace. Unbuffered, so that the writer's own buffer is all there is,
            // and made by flushing it once, before play.
            var direct = new StreamWriter(OutputFile.OpenDirect(path), new UTF8Encoding(false));
            direct.Flush();
            return new DebugLogFile(path, direct, limitBytes);
        }
        SafeFiles.RemoveStaleTemporaries(path, ".tmp");
        KeepPrevious(path);
        var stream = SafeFiles.CreateTemporary(path, ".tmp", out var temporary, FileShare.Read | FileShare.Delete);
        try
        {
            // A rename moves a link at the name, never what it points to.
            SafeFiles.MoveOver(temporary, path);
        }
        catch
        {
            stream.Dispose();
            File.Delete(temporary);
            throw;
        }
        var writer = new StreamWriter(stream, new UTF8Encoding(false));
        // The writer and the file make their buffers on the first write that reaches the disk, which would come in
        // the middle of play: more than the writer holds, written through and taken back, makes them now.
        writer.Write(new string(' ', 4096));
        writer.Flush();
        stream.SetLength(0);
        stream.Position = 0;
        return new DebugLogFile(path, writer, limitBytes);
    }

    // The previous run's log goes to NAME.1, unless something there is no file the game may replace.
    private static void KeepPrevious(string path)
    {
        var previous = path + ".1";
        if (FileKind.Of(path, followLinks: false) is not (NodeKind.Regular or NodeKind.Link)) return;
        try
        {
            SafeFiles.MoveOver(path, previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No previous log, or one that cannot be kept: it is only there for convenience.
        }
    }

    /// <summary>Adds one line, unless the file has reached its limit or stopped on a failed write.</summary>
    public void WriteLine(string line) => WriteLine(line.AsSpan());

    /// <inheritdoc cref="WriteLine(string)"/>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        if (_stopped) return;
        var bytes = Encoding.UTF8.GetByteCount(line) + _writer.NewLine.Length;
        try
        {
            if (_written + bytes > _limit)
            {
                _stopped = true;
                var limit = _limit % MiB == 0 ? $"{_limit / MiB} MiB" : $"{_limit} bytes";
                _writer.WriteLine($"(the log stops here: it reached its limit of {limit})");
                return;
            }
            _writer.WriteLine(line);
            _written += bytes;
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    /// <summary>Puts every line written so far on disk.</summary>
    public void Flush()
    {
        try
        {
            _writer.Flush();
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            Stop(e);
        }
    }

    public void Dispose()
    {
        Flush();
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            Failure ??= e.Message;
        }
    }

    private void Stop(Exception e)
    {
        _stopped = true;
        Failure ??= e.Message;
    }
}
