using System.Numerics;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Draws every body with a rigidbody (simulated or kinematic) between its poses at the end of the last two steps,
/// for the rest of a frame. Only the drawn pose (<see cref="Core.Transform.DrawnLocalToWorld"/>) moves: transforms,
/// the library's bodies, casts, contacts and triggers keep the solved pose, so no rule ever sees an in-between one.
/// A body moved by code since the last step is drawn where code put it, and the next step starts from there.
/// </summary>
internal sealed class BodyInterpolation
{
    private readonly List<BodyEntry> _tracked = new(PhysicsWorld.ExpectedPairs);

    public void Clear() => _tracked.Clear();

    public void Track(BodyEntry be)
    {
        if (be.Tracked) return;
        be.Tracked = true;
        be.EndVersion = -1;
        be.Owner.Transform.PrepareToShow();
        _tracked.Add(be);
    }

    /// <summary>
    /// Before a step's FixedUpdate pass: a body code moved since the last step was placed there, not carried, so
    /// the step's motion starts from where it stands now. Moves in FixedUpdate belong to the step and are drawn
    /// smoothly.
    /// </summary>
    public void NotePlacedByCode()
    {
        for (var i = 0; i < _tracked.Count; i++)
        {
            var be = _tracked[i];
            var t = be.Owner.Transform;
            if (be.Removed || t.WorldVersion == be.EndVersion || be.Placed) continue;
            be.Placed = true;
            be.PlacedVersion = t.WorldVersion;
            // Kinematic bodies moved every frame (the traffic) are most of them, and the step leaves them where
            // code put them: their pose is read only if something moves them on in the step.
            be.PlacedPoseKnown = be.Rb is { IsKinematic: false };
            if (!be.PlacedPoseKnown) continue;
            be.PlacedPosition = t.Position;
            be.PlacedRotation = t.Rotation;
        }
    }

    /// <summary>After a step's write-back: its pose becomes the end the drawing heads for.</summary>
    public void NoteStepEnd()
    {
        for (var i = _tracked.Count - 1; i >= 0; i--)
        {
            var be = _tracked[i];
            var t = be.Owner.Transform;
            if (be.Removed)
            {
                t.ShowAsIs();
                Untrack(i);
                continue;
            }
            be.EndKinematic = be.Rb?.IsKinematic ?? true;
            if (t.WorldVersion == be.EndVersion)
            {
                // Still through the whole step.
                be.FromPosition = be.ToPosition;
                be.FromRotation = be.ToRotation;
                continue;
            }
            var placed = be.Placed;
            be.Placed = false;
            if (placed && t.WorldVersion == be.PlacedVersion)
            {
                // Where code put it, and nothing moved it on: nothing to draw in between.
                be.ToKnown = false;
                be.EndVersion = t.WorldVersion;
                continue;
            }
            var pos = t.Position;
            var rot = t.Rotation;
            // A body new to the physics starts at its true pose.
            if (be.EndVersion >= 0 && (placed ? be.PlacedPoseKnown : be.ToKnown))
            {
                be.FromPosition = placed ? be.PlacedPosition : be.ToPosition;
                be.FromRotation = placed ? be.PlacedRotation : be.ToRotation;
            }
            else
            {
                be.FromPosition = pos;
                be.FromRotation = rot;
            }
            // A jump within a step (a respawn in FixedUpdate) is no motion to draw.
            const float jump = PhysicsWorld.KinematicTeleportDistance;
            if (Vector3.DistanceSquared(be.FromPosition, pos) > jump * jump)
            {
                be.FromPosition = pos;
                be.FromRotation = rot;
            }
            be.ToPosition = pos;
            be.ToRotation = rot;
            be.ToKnown = true;
            be.EndVersion = t.WorldVersion;
        }
    }

    /// <summary>
    /// Draws each body <paramref name="alpha"/> of the way from its pose at the end of the step before the last to
    /// that at the end of the last one; a body moved since is drawn where it stands.
    /// </summary>
    public void Show(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (var i = 0; i < _tracked.Count; i++)
        {
            var be = _tracked[i];
            var t = be.Owner.Transform;
            // Switched between simulated and kinematic since: it stops where the last step left it.
            if (be.Removed || !be.ToKnown || t.WorldVersion != be.EndVersion || be.Rb is not { Interpolate: true } rb
                || rb.IsKinematic != be.EndKinematic
                || (be.FromPosition == be.ToPosition && be.FromRotation == be.ToRotation))
            {
                t.ShowAsIs();
                continue;
            }
            t.ShowAt(Vector3.Lerp(be.FromPosition, be.ToPosition, alpha),
                Quaternion.Slerp(be.FromRotation, be.ToRotation, alpha));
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
