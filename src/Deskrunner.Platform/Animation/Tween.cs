using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Animation;

/// <summary>One move of an object to a local position; see <see cref="Tweens"/>.</summary>
public sealed class Tween
{
    internal Tween(GameObject target, Vector3 from, Vector3 to, float seconds, Ease ease, Action? onComplete)
    {
        Target = target;
        From = from;
        To = to;
        Seconds = seconds;
        Ease = ease;
        OnComplete = onComplete;
    }

    public GameObject Target { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }
    public float Seconds { get; }
    public Ease Ease { get; }
    internal Action? OnComplete { get; }
    internal float Elapsed;

    /// <summary>False once the move has reached its end (and called back) or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the move where it is, without its completion call.</summary>
    public void Stop() => IsRunning = false;
}
