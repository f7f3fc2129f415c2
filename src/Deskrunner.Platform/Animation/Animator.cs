using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Animation;

/// <summary>
/// Boolean and float animation parameters of one object, and the clip it plays. The drawing layer turns them into
/// visible poses; the rules only set and read them.
/// </summary>
public sealed class Animator : Component
{
    // Room for every parameter a character has from the start, so that setting one in play allocates nothing.
    private const int ExpectedParameters = 16;

    private readonly Dictionary<string, bool> _bools = new(ExpectedParameters, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(ExpectedParameters, StringComparer.Ordinal);

    /// <summary>The clip being played, or null.</summary>
    public string? PlayingClip { get; private set; }

    /// <summary>Scaled game time at which <see cref="PlayingClip"/> started.</summary>
    public double ClipStartTime { get; private set; }

    /// <summary>Real time at which <see cref="PlayingClip"/> started (interface animations run in real time).</summary>
    public double ClipStartRealTime { get; private set; }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public void Play(string clip)
    {
        PlayingClip = clip;
        ClipStartTime = Time.GameTimeExact;
        ClipStartRealTime = Time.RealTime;
    }

    public void Stop() => PlayingClip = null;
}
