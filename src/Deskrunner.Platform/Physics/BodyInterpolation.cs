using System.Numerics;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Shows interpolated bodies between their last two solved poses for the rest of a frame, and puts the solved pose
/// back before the next step. The in-between pose is the transform's only: the library's bodies, and so casts,
/// contacts and triggers, keep the solved one, and writing it counts as no move.
/// </summary>
internal sealed class BodyInterpolation
{
    private readonly List<BodyEntry> _tracked = new(PhysicsWorld.ExpectedPairs);

    public void Clear() => _tracked.Clear();

    /// <summary>Whether the body is now shown in between; it starts from its true pose.</summary>
    public void SetInterpolated(BodyEntry be, bool on)
    {
        if (be.Interpolated == on) return;
        be.Interpolated = on;
        if (!on) return;
        // The pose before this one was never kept.
        be.Snap = true;
        if (be.Tracked) return;
        be.Tracked = true;
        _tracked.Add(be);
    }

    /// <summary>Keeps the pose before a solve, the end the interpolation starts from.</summary>
    public static void NoteSolved(BodyEntry be, Vector3 before, Quaternion beforeRotation)
    {
        if (be.Snap)
        {
            before = be.SyncedPosition;
            beforeRotation = be.SyncedRotation;
            be.Snap = false;
        }
        be.PreviousPosition = before;
        be.PreviousRotation = beforeRotation;
    }

    /// <summary>
    /// Shows each interpolated body <paramref name="alpha"/> of the way from the solved pose before the last step to
    /// the last one. A body whose transform code moved since the physics last read it is left where code put it.
    /// </summary>
    public void Show(float alpha, long step)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (var i = _tracked.Count - 1; i >= 0; i--)
        {
            var be = _tracked[i];
            var t = be.Owner.Transform;
            if (be.Shown && t.WorldVersion != be.ShownVersion) be.Shown = false;
            if (!be.Interpolated || be.Removed)
            {
                PutBack(be);
                Untrack(i);
                continue;
            }
            // Made kinematic (or no longer interpolated) since the last sync: it stops where it was solved.
            if (be.Rb is not { IsKinematic: false, Interpolate: true })
            {
                PutBack(be);
                continue;
            }
            // A teleport waiting for the next step: the code's pose wins.
            if (be.SyncedVersion != t.WorldVersion) continue;
            Vector3 pos;
            Quaternion rot;
            // Not solved in the last step (asleep, or the solver sat it out): it stands at its true pose.
            if (be.Snap || be.AwakeInStep != step)
            {
                pos = be.SyncedPosition;
                rot = be.SyncedRotation;
            }
            else
            {
                pos = Vector3.Lerp(be.PreviousPosition, be.SyncedPosition, alpha);
                rot = Quaternion.Slerp(be.PreviousRotation, be.SyncedRotation, alpha);
            }
            if (t.Position == pos && t.Rotation == rot) continue;
            Write(be, pos, rot);
            be.Shown = true;
            be.ShownVersion = t.WorldVersion;
        }
    }

    /// <summary>Puts the solved pose back on every body still showing an in-between one.</summary>
    public void Restore()
    {
        for (var i = _tracked.Count - 1; i >= 0; i--)
        {
            var be = _tracked[i];
            PutBack(be);
            if (!be.Interpolated || be.Removed) Untrack(i);
        }
    }

    private static void PutBack(BodyEntry be)
    {
        if (!be.Shown) return;
        be.Shown = false;
        var t = be.Owner.Transform;
        if (t.WorldVersion != be.ShownVersion) return;
        Write(be, be.SyncedPosition, be.SyncedRotation);
        // Keep what reading the transform gives back, so that the next step sees no teleport.
        be.SyncedPosition = t.Position;
        be.SyncedRotation = t.Rotation;
    }

    /// <summary>Writes a pose the physics put there: what was up to date with the transform before stays so.</summary>
    private static void Write(BodyEntry be, Vector3 pos, Quaternion rot)
    {
        var t = be.Owner.Transform;
        var entries = be.Entries;
        var bodyUpToDate = be.SyncedVersion == t.WorldVersion;
        for (var j = 0; j < entries.Count; j++)
        {
            var e = entries[j];
            e.UpToDateBeforeShow = e.SyncedVersion == e.Collider.Transform.WorldVersion;
        }
        t.Position = pos;
        t.Rotation = rot;
        if (bodyUpToDate) be.SyncedVersion = t.WorldVersion;
        for (var j = 0; j < entries.Count; j++)
        {
            var e = entries[j];
            if (e.UpToDateBeforeShow) e.SyncedVersion = e.Collider.Transform.WorldVersion;
        }
    }

    private void Untrack(int index)
    {
        _tracked[index].Tracked = false;
        var last = _tracked.Count - 1;
        _tracked[index] = _tracked[last];
        _tracked.RemoveAt(last);
    }
}
