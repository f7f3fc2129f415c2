using System.Diagnostics;
using System.Globalization;

namespace Deskrunner.Window;

/// <summary>
/// Real frame times, world draw calls and what drawing allocated, over the frames of one scene, kept in fixed
/// buffers so that measuring costs a frame nothing; the summary is made only when the scene ends.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 15;

    /// <summary>Frames of a scene that may still paint textures and lay out texts for the first time.</summary>
    public const int WarmUpFrames = 60;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly int[] _drawCalls = new int[Capacity];
    private long _lastTimestamp;
    private long _drawingBytes;
    private int _frames;
    private int _count;

    /// <summary>
    /// Notes one frame that made <paramref name="drawCalls"/> world draw calls and allocated
    /// <paramref name="drawingBytes"/> while drawing; the first frame of a scene only starts the clock.
    /// </summary>
    public void Record(int drawCalls, long drawingBytes)
    {
        var now = Stopwatch.GetTimestamp();
        if (++_frames > WarmUpFrames) _drawingBytes += drawingBytes;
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
        var bytes = _drawingBytes;
        _count = 0;
        _frames = 0;
        _drawingBytes = 0;
        _lastTimestamp = 0;
        if (n == 0) return null;
        Array.Sort(_milliseconds, 0, n);
        Array.Sort(_drawCalls, 0, n);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats {scene}: {n} frames, median {_milliseconds[n / 2]:0.00} ms, 90th percentile " +
            $"{_milliseconds[n * 9 / 10]:0.00} ms, median {_drawCalls[n / 2]} world draw calls a frame, " +
            $"{bytes} bytes allocated drawing after the first {WarmUpFrames} frames");
    }
}
