namespace Deskrunner.Platform.Core;

/// <summary>
/// The engine clock. The time scale is the pause switch: 0 freezes physics, animation and delayed routines;
/// <see cref="DeltaTime"/> is the real frame time times the scale.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds of scaled game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Displayed frames per second; several rules add a fixed amount per displayed frame.</summary>
    public const int FramesPerSecond = 60;

    private float _timeScale = 1f;

    /// <summary>Global time scale (0 freezes the game, 1 is normal play). Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since program start, in seconds.</summary>
    public float GameTimeSeconds => (float)GameTimeExact;

    /// <summary>Scaled game time since program start, kept in double precision so that waits do not drift.</summary>
    public double GameTimeExact { get; private set; }

    /// <summary>Real time since program start, in seconds.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Starts a frame: counts it and takes its real duration; the scaled clock moves in <see cref="Advance"/>.</summary>
    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
    }

    /// <summary>
    /// Moves the scaled clock by this frame's real duration times the time scale as it stands now: after a scene
    /// switch, so that a scene's first frame runs at the time scale its own created hooks set.
    /// </summary>
    internal void Advance()
    {
        DeltaTime = UnscaledDeltaTime * _timeScale;
        GameTimeExact += (double)UnscaledDeltaTime * _timeScale;
    }
}
