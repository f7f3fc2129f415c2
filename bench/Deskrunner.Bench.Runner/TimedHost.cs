using System.Diagnostics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;
using Deskrunner.Runtime;
using Deskrunner.Window;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// Wraps one of the executable's hosts and records, for every frame it runs, when the frame ended and how many bytes
/// the frame allocated on this thread. The records are preallocated, so recording allocates nothing itself.
/// </summary>
internal sealed class TimedHost : IHost
{
    private readonly IHost _inner;
    private readonly long[] _ends;
    private readonly long[] _starts;
    private readonly long[] _allocated;
    private readonly FrameSplit[] _splits;

    // Room for the longest level, the town's last at over seventeen minutes, with its waits after.
    public TimedHost(IHost inner, int capacity = 90_000)
    {
        _inner = inner;
        _ends = new long[capacity];
        _starts = new long[capacity];
        _allocated = new long[capacity];
        _splits = new FrameSplit[capacity];
    }

    public int Frames { get; private set; }

    /// <summary>Told the frame's index after each frame that allocated, outside the measured span.</summary>
    public Action<int>? AfterAllocatingFrame { get; set; }

    /// <summary>Asked after each frame, outside the measured span, until it first says yes.</summary>
    public Func<bool>? Watch { get; set; }

    /// <summary>The first frame after which <see cref="Watch"/> said yes, or -1.</summary>
    public int WatchedFrame { get; private set; } = -1;

    public bool IsHeadless => _inner.IsHeadless;
    public IDisplay Display => _inner.Display;
    public bool CloseRequested => _inner.CloseRequested;
    public bool CanScreenshot => _inner.CanScreenshot;

    public IAudioDevice CreateAudioDevice(DebugLog log) => _inner.CreateAudioDevice(log);

    public void Start(Engine engine) => _inner.Start(engine);

    public void RunFrame()
    {
        var i = Frames;
        _starts[i] = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _inner.RunFrame();
        _allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        _ends[i] = Stopwatch.GetTimestamp();
        if (_inner is WindowHost window) _splits[i] = window.LastFrameSplit;
        Frames = i + 1;
        if (_allocated[i] > 0) AfterAllocatingFrame?.Invoke(i);
        if (WatchedFrame < 0 && Watch != null && Watch()) WatchedFrame = i;
    }

    public void SaveScreenshot(string path) => _inner.SaveScreenshot(path);

    public void Dispose() => _inner.Dispose();

    public long StartOf(int frame) => _starts[frame];
    public long EndOf(int frame) => _ends[frame];
    public long AllocatedIn(int frame) => _allocated[frame];

    /// <summary>The median of each part of the window frames from <paramref name="from"/> on, as <see cref="SplitOf"/> words it.</summary>
    public string? MedianSplit(int from)
    {
        if (_inner is not WindowHost || Frames <= from) return null;
        var frames = Enumerable.Range(from, Frames - from).ToArray();
        double Median(Func<FrameSplit, long> part) => Stats.Of(frames.Select(i => Ms(part(_splits[i])))).Median;
        return Words(Median(s => s.Game), Median(s => s.Submit), Median(s => s.Present));
    }

    /// <summary>Where a window frame's time went (game, handing over the drawing, presenting it), in ms; null headless.</summary>
    public string? SplitOf(int frame) =>
        _inner is WindowHost ? Words(Ms(_splits[frame].Game), Ms(_splits[frame].Submit), Ms(_splits[frame].Present)) : null;

    private static string Words(double game, double drawing, double presenting) =>
        $"game {game:F1}, drawing {drawing:F1}, presenting {presenting:F1} ms";

    /// <summary>Milliseconds from the end of frame <paramref name="frame"/> - 1 to the end of this one.</summary>
    public double FrameMilliseconds(int frame) => Ms(_ends[frame] - _ends[frame - 1]);

    /// <summary>Milliseconds inside the host's frame call only.</summary>
    public double InsideMilliseconds(int frame) => Ms(_ends[frame] - _starts[frame]);

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Forgets every frame recorded so far, for another run on the same host.</summary>
    public void Reset()
    {
        Frames = 0;
        WatchedFrame = -1;
    }
}
