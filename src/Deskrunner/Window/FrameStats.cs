using System.Diagnostics;
using System.Globalization;

namespace Deskrunner.Window;

/// <summary>
/// Real frame times and world draw calls of the frames drawn in one scene, kept in fixed buffers so that measuring
/// costs a frame nothing; the summary is made only when the scene ends.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 15;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly int[] _drawCalls = new int[Capacity];
    private long _lastTimestamp;
    private int _count;

    /// <summary>Notes one frame that drew <paramref name="drawCalls"/> world draw calls; the first only starts the clock.</summary>
    public void Record(int drawCalls)
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastTimestamp != 0)
        {
            // A long scene keeps its latest frames: the ring overwrites the oldest.
            var slot = _count % Capacity;
            _milliseconds[slot] = Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalMilliseconds;
            _drawCalls[slot] = drawCalls;
            _count++;
        }
        _lastTimestamp = now;
    }

    /// <summary>One line on the frames recorded since the last summary (null when none were), then starts afresh.</summary>
    public string? Summarise(string scene)
    {
        var n = Math.Min(_count, Capacity);
        _count = 0;
        _lastTimestamp = 0;
        if (n == 0) return null;
        Array.Sort(_milliseconds, 0, n);
        Array.Sort(_drawCalls, 0, n);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats {scene}: {n} frames, median {_milliseconds[n / 2]:0.00} ms, 90th percentile " +
            $"{_milliseconds[n * 9 / 10]:0.00} ms, median {_drawCalls[n / 2]} world draw calls a frame");
    }
}
