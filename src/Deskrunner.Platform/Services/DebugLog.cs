using System.Globalization;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Services;

/// <summary>
/// The debug log: diagnostic lines that no behaviour depends on. Keeps the most recent lines for tests and copies
/// each line to the log file and the echo where they are set. A few lines tell of something wrong that the player
/// should hear of (<see cref="WriteProblem"/>); those are shown even when nothing is echoed.
/// <para>
/// Lines made of a fixed text and a name (<see cref="Write(string, string)"/>) or of a number
/// (<see cref="WriteNumber"/>) are kept in their parts and only joined when they are read or written out, so that
/// logging them in play allocates nothing.
/// </para>
/// </summary>
public sealed class DebugLog : ILog
{
    private const int Capacity = 2000;

    // A line as it was given: a whole text, a text and a name to follow it, or a number.
    private readonly record struct Entry(string? Text, string? Tail, float Number, bool IsNumber)
    {
        public int Length => IsNumber ? 0 : (Text?.Length ?? 0) + (Tail?.Length ?? 0);

        public override string ToString() =>
            IsNumber ? Number.ToString(CultureInfo.InvariantCulture) : Tail == null ? Text ?? "" : string.Concat(Text, Tail);
    }

    private readonly Entry[] _entries = new Entry[Capacity];
    private int _first;
    private int _count;
    private Entry _lastWritten;
    private bool _anyWritten;
    private int _repeats;
    private HashSet<string>? _problemTopics;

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

    /// <summary>The most recent lines, oldest first (joined when read: for tests and the state dump, not play).</summary>
    public IReadOnlyCollection<string> Lines
    {
        get
        {
            var lines = new List<string>(_count);
            for (var i = 0; i < _count; i++) lines.Add(At(i).ToString());
            return lines;
        }
    }

    public void Write(string line) => Add(new Entry(line, null, 0, false));

    /// <summary>A line of <paramref name="text"/> followed directly by <paramref name="name"/>, e.g. "coolide:" and an object's name.</summary>
    public void Write(string text, string name) => Add(new Entry(text, name, 0, false));

    /// <summary>A line holding <paramref name="value"/> as a number.</summary>
    public void WriteNumber(float value) => Add(new Entry(null, null, value, true));

    /// <summary>Writes a line about something wrong that the player should know of, such as a save that failed.</summary>
    public void WriteProblem(string line)
    {
        Write(line);
        if (Echo == null) Problems?.WriteLine(line);
    }

    /// <summary>
    /// Writes a problem unless one on the same <paramref name="topic"/> was written before: a disk that refuses every
    /// save is told of once, not at each. Returns whether the line was written.
    /// </summary>
    public bool WriteProblemOnce(string topic, string line)
    {
        _problemTopics ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_problemTopics.Add(topic)) return false;
        WriteProblem(line);
        return true;
    }

    /// <summary>Writes the count of a repeated line that is still pending.</summary>
    public void FlushRepeats()
    {
        if (_repeats == 0) return;
        // Built on the stack: a repeated line ends in the middle of play, and a frame allocates nothing. Piece by
        // piece: an interpolated write boxes the count while the runtime still runs it as first compiled, with its
        // profiling in, and a line this rare may never be compiled again.
        const string before = "(repeated ", after = " more times)";
        Span<char> buffer = stackalloc char[48];
        before.CopyTo(buffer);
        _repeats.TryFormat(buffer[before.Length..], out var digits, default, CultureInfo.InvariantCulture);
        after.CopyTo(buffer[(before.Length + digits)..]);
        ReadOnlySpan<char> count = buffer[..(before.Length + digits + after.Length)];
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

    public bool Contains(string line)
    {
        for (var i = 0; i < _count; i++)
            if (Equals(At(i), line)) return true;
        return false;
    }

    private Entry At(int i) => _entries[(_first + i) % Capacity];

    private void Add(Entry entry)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _entries[(_first + _count) % Capacity] = entry;
        _count++;
        if (Echo == null && LogFile == null) return;
        if (_anyWritten && entry == _lastWritten)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        Emit(entry);
        _lastWritten = entry;
        _anyWritten = true;
    }

    private static bool Equals(Entry entry, string line)
    {
        if (entry.IsNumber) return entry.ToString() == line;
        if (entry.Length != line.Length) return false;
        var text = entry.Text ?? "";
        return line.AsSpan(0, text.Length).SequenceEqual(text) &&
               line.AsSpan(text.Length).SequenceEqual(entry.Tail ?? "");
    }

    private void Emit(Entry entry)
    {
        Span<char> buffer = stackalloc char[256];
        scoped ReadOnlySpan<char> line;
        if (entry.IsNumber)
        {
            entry.Number.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
            line = buffer[..written];
        }
        else if (entry.Tail == null) line = entry.Text;
        else if (entry.Length <= buffer.Length)
        {
            entry.Text.AsSpan().CopyTo(buffer);
            entry.Tail.AsSpan().CopyTo(buffer[(entry.Text?.Length ?? 0)..]);
            line = buffer[..entry.Length];
        }
        else line = entry.ToString();
        Echo?.WriteLine(line);
        LogFile?.WriteLine(line);
    }
}
