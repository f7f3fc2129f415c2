namespace Deskrunner.Platform;

/// <summary>The debug log: diagnostic lines that no behaviour depends on. Keeps the most recent lines for tests.</summary>
public sealed class DebugLog
{
    private const int Capacity = 2000;
    private readonly Queue<string> _lines = new(Capacity);
    private string? _lastEchoed;
    private int _repeats;

    /// <summary>
    /// Where lines are echoed as they arrive (standard error in the executable); null keeps them quiet. A line
    /// repeated frame after frame is echoed once, with a count when something else follows.
    /// </summary>
    public TextWriter? Echo { get; set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public void Write(string line)
    {
        if (_lines.Count == Capacity) _lines.Dequeue();
        _lines.Enqueue(line);
        if (Echo == null) return;
        if (line == _lastEchoed)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        Echo.WriteLine(line);
        _lastEchoed = line;
    }

    /// <summary>Writes the count of a repeated line that is still pending.</summary>
    public void FlushRepeats()
    {
        if (_repeats == 0 || Echo == null) return;
        Echo.WriteLine($"(repeated {_repeats} more times)");
        _repeats = 0;
    }

    public bool Contains(string line) => _lines.Contains(line);
}
