using System.Collections;

namespace Deskrunner.Platform.Core;

/// <summary>
/// One step of a delayed routine written as a method: it does the step numbered <paramref name="step"/> (0 for the
/// first, which runs at once) and returns how many seconds of scaled game time to wait before the next one (0: the
/// next frame), or <see cref="Routine.Done"/> to end. Unlike an iterator, starting one allocates nothing once the
/// method's delegate is kept in a field, which suits routines that a running game starts again and again.
/// </summary>
public delegate float RoutineStep(int step);

/// <summary>A running delayed routine; see <see cref="Component.StartRoutine(System.Collections.IEnumerator)"/>.</summary>
public sealed class Routine
{
    /// <summary>What a <see cref="RoutineStep"/> returns to end its routine.</summary>
    public const float Done = -1f;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Routine(Component owner, RoutineStep step)
    {
        Owner = owner;
        Step = step;
    }

    /// <summary>A spare entry for step routines, made before it is needed.</summary>
    internal Routine() => Owner = null!;

    internal Component Owner { get; set; }
    internal IEnumerator? Steps { get; }
    internal RoutineStep? Step { get; set; }
    internal int StepIndex;
    internal long ResumeAfterFrame;
    internal double WaitStartTime;
    internal double WaitSeconds;

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine; its remaining steps never run.</summary>
    public void Stop() => IsRunning = false;
}
