namespace Deskrunner.Platform;

/// <summary>
/// A simple particle effect at the object's position. <see cref="Play"/> starts it; the drawing layer animates it
/// from the scaled game time since then, so it freezes with the game.
/// </summary>
public sealed class ParticleEffect : Component
{
    public ParticleKind Kind { get; set; } = ParticleKind.Burst;
    public Color Color { get; set; } = Color.Orange;

    /// <summary>Size of the effect in world units at its largest.</summary>
    public float Size { get; set; } = 2f;

    /// <summary>Seconds of game time one play lasts.</summary>
    public float Duration { get; set; } = 1f;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Game time of the latest start, or a negative value before the first.</summary>
    public double StartedAt { get; private set; } = -1;

    /// <summary>How far the current play has come, 0 to 1, or null when it is not playing.</summary>
    public float? Progress
    {
        get
        {
            if (StartedAt < 0) return null;
            var t = (float)((Time.GameTimeExact - StartedAt) / Duration);
            return t is >= 0 and <= 1 ? t : null;
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play() => StartedAt = Time.GameTimeExact;

    public void Stop() => StartedAt = -1;
}
