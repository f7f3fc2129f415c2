namespace Deskrunner.Platform;

/// <summary>The debug log: diagnostic lines that no behaviour depends on. Keeps the most recent lines for tests.</summary>
public sealed class DebugLog
{
    private const int Capacity = 2000;
    private readonly Queue<string> _lines = new();

    /// <summary>Where lines are echoed as they arrive (standard error in the executable); null keeps them quiet.</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public void Write(string line)
    {
        if (_lines.Count == Capacity) _lines.Dequeue();
        _lines.Enqueue(line);
        Echo?.WriteLine(line);
    }

    public bool Contains(string line) => _lines.Contains(line);
}
