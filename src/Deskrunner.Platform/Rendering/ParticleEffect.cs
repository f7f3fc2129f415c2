using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pooling;

namespace Deskrunner.Platform.Rendering;

/// <summary>
/// A simple particle effect at the object's position. <see cref="Play"/> starts it; the drawing layer animates it
/// from the scaled game time since then, so it freezes with the game. Taken from a pool, it plays afresh as a new
/// one would.
/// </summary>
public sealed class ParticleEffect : Component, IPooled
{
    public ParticleKind Kind { get; set; } = ParticleKind.Burst;
    public Color Color { get; set; } = Color.Orange;

    /// <summary>Size of the effect in world units at its largest.</summary>
    public float Size { get; set; } = 2f;

    /// <summary>Seconds of game time one play lasts.</summary>
    public float Duration { get; set; } = 1f;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// An acceleration in world units per second squared that bends the particles' paths while they fly, such as
    /// water pressed down by whatever stands in it. Changing it takes effect at once.
    /// </summary>
    public Vector3 ConstantForce { get; set; }

    /// <summary>How far the constant force has carried a particle of the current play: ½·a·t².</summary>
    public Vector3 ForceOffset
    {
        get
        {
            if (Progress is not { } p) return Vector3.Zero;
            var t = p * Duration;
            return ConstantForce * (0.5f * t * t);
        }
    }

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

    void IPooled.OnTakenFromPool()
    {
        if (PlayOnAwake) Play();
    }

    void IPooled.OnReturnedToPool() => Stop();
}
