using System.Collections;

namespace Deskrunner.Platform.Core;

/// <summary>Runs the delayed routines of one scene, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    // Game time only moves between frames, so a tiny tolerance keeps 120 frames of 1/60 s equal to 2 s.
    private const double TimeTolerance = 1e-7;

    // A level keeps a few dozen routines going at once; the lists start that big, so the first of them cost nothing
    // in the middle of play.
    private const int ExpectedRoutines = 128;

    private readonly Scene _scene;
    private readonly List<Routine> _routines = new(ExpectedRoutines);

    // Entries of step routines are never handed out, so they can be used again once they end.
    private readonly Stack<Routine> _spare = new(ExpectedRoutines);

    internal RoutineScheduler(Scene scene)
    {
        _scene = scene;
        for (var i = 0; i < ExpectedRoutines / 2; i++) _spare.Push(new Routine());
    }

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Start(Component owner, RoutineStep step)
    {
        Routine routine;
        if (_spare.TryPop(out var spare))
        {
            routine = spare;
            routine.Owner = owner;
            routine.Step = step;
            routine.StepIndex = 0;
            routine.IsRunning = true;
        }
        else routine = new Routine(owner, step);
        _routines.Add(routine);
        Advance(routine);
    }

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllUnder(GameObject root)
    {
        foreach (var r in _routines)
            if (r.IsRunning && r.Owner.GameObject.IsSelfOrDescendantOf(root)) r.IsRunning = false;
    }

    internal void StopAll()
    {
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        var time = _scene.Engine.Time;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.GameObject.ActiveInHierarchy || r.Owner.Destroyed)
            {
                r.IsRunning = false;
                continue;
            }
            if (time.FrameCount <= r.ResumeAfterFrame) continue;
            if (time.GameTimeExact - r.WaitStartTime + TimeTolerance < r.WaitSeconds) continue;
            Advance(r);
        }
        RemoveEnded();
    }

    // Keeps the running ones in their order; the entries of ended step routines go back for reuse.
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[kept++] = r;
                continue;
            }
            if (r.Step != null)
            {
                r.Step = null;
                _spare.Push(r);
            }
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Advance(Routine r)
    {
        if (!r.IsRunning) return;
        if (r.Step != null)
        {
            AdvanceStep(r);
            return;
        }
        bool more;
        try
        {
            more = r.Steps!.MoveNext();
        }
        catch (Exception e)
        {
            // One faulty routine must not take the frame loop down with it (tests ask to see the error instead).
            r.IsRunning = false;
            if (_scene.Engine.ThrowOnComponentError) throw;
            _scene.Engine.ReportError($"Routine of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Name}' failed: {e}");
            return;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        ArmWait(r, r.Steps!.Current is Wait w && w.SecondsToWait > 0 ? w.SecondsToWait : 0);
    }

    private void AdvanceStep(Routine r)
    {
        float wait;
        try
        {
            wait = r.Step!(r.StepIndex++);
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            if (_scene.Engine.ThrowOnComponentError) throw;
            _scene.Engine.ReportError($"Routine of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Name}' failed: {e}");
            return;
        }
        // The step may have ended it (its object hidden, say) before returning.
        if (!r.IsRunning) return;
        if (wait < 0)
        {
            r.IsRunning = false;
            return;
        }
        ArmWait(r, wait);
    }

    private void ArmWait(Routine r, double seconds)
    {
        var time = _scene.Engine.Time;
        r.ResumeAfterFrame = time.FrameCount;
        r.WaitStartTime = time.GameTimeExact;
        r.WaitSeconds = seconds;
    }
}
