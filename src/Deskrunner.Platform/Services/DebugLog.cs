namespace Deskrunner.Platform;

/// <summary>
/// The debug log: diagnostic lines that no behaviour depends on. Keeps the most recent lines for tests and copies
/// each line to the log file and the echo where they are set. A few lines tell of something wrong that the player
/// should hear of (<see cref="WriteProblem"/>); those are shown even when nothing is echoed.
/// </summary>
public sealed class DebugLog
{
    private const int Capacity = 2000;
    private readonly Queue<string> _lines = new(Capacity);
    private string? _lastWritten;
    private int _repeats;

    /// <summary>
    /// Where lines are echoed as they arrive (standard error with --verbose); null keeps them quiet. A line
    /// repeated frame after frame is echoed once, with a count when something else follows; the log file gets the
    /// same.
    /// </summary>
    public TextWriter? Echo { get; set; }

    /// <summary>Where problems are shown when there is no <see cref="Echo"/> to show them (standard error).</summary>
    public TextWriter? Problems { get; set; }

    /// <summary>The file every line is copied to, or null.</summary>
    public DebugLogFile? LogFile { get; set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public void Write(string line)
    {
        if (_lines.Count == Capacity) _lines.Dequeue();
        _lines.Enqueue(line);
        if (Echo == null && LogFile == null) return;
        if (line == _lastWritten)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        Emit(line);
        _lastWritten = line;
    }

    /// <summary>Writes a line about something wrong that the player should know of, such as a save that failed.</summary>
    public void WriteProblem(string line)
    {
        Write(line);
        if (Echo == null) Problems?.WriteLine(line);
    }

    /// <summary>Writes the count of a repeated line that is still pending.</summary>
    public void FlushRepeats()
    {
        if (_repeats == 0) return;
        // Built on the stack: a repeated line ends in the middle of play, and a frame allocates nothing.
        Span<char> buffer = stackalloc char[48];
        buffer.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"(repeated {_repeats} more times)", out var length);
        ReadOnlySpan<char> count = buffer[..length];
        Echo?.WriteLine(count);
        LogFile?.WriteLine(count);
        _repeats = 0;
    }

    /// <summary>Writes out a pending count and whatever the echo and the log file still hold back.</summary>
    public void Flush()
    {
        FlushRepeats();
        Echo?.Flush();
        LogFile?.Flush();
    }

    public bool Contains(string line) => _lines.Contains(line);

    private void Emit(string line)
    {
        Echo?.WriteLine(line);
        LogFile?.WriteLine(line);
    }
}
