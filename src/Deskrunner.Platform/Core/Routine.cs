using System.Collections;

namespace Deskrunner.Platform;

/// <summary>A running delayed routine; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator Steps { get; }
    internal long ResumeAfterFrame;
    internal double WaitStartTime;
    internal double WaitSeconds;

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine; its remaining steps never run.</summary>
    public void Stop() => IsRunning = false;
}
