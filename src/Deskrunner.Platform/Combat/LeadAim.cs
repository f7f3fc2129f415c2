using System.Numerics;

namespace Deskrunner.Platform.Combat;

/// <summary>Where to aim a straight shot so that it meets a target moving at a steady velocity.</summary>
public static class LeadAim
{
    /// <summary>
    /// The point where a shot leaving <paramref name="from"/> now at <paramref name="speed"/> meets a target that is at
    /// <paramref name="target"/> and keeps moving at <paramref name="velocity"/>, and the seconds it flies to get
    /// there. A target the shot cannot catch (as fast or faster, and getting away) and a shot without speed give the
    /// target where it is, and false.
    /// </summary>
    public static bool TryIntercept(Vector3 from, float speed, Vector3 target, Vector3 velocity, out Vector3 point,
        out float seconds)
    {
        var offset = target - from;
        // |offset + velocity t| = speed t, as a quadratic a t^2 + 2 b t + c = 0 in the flight time t.
        var a = velocity.LengthSquared() - speed * speed;
        var b = Vector3.Dot(offset, velocity);
        var c = offset.LengthSquared();
        seconds = -1;
        if (speed > 0)
        {
            if (MathF.Abs(a) < 1e-6f)
            {
                // As fast as the shot: only one coming closer is ever caught.
                if (b < 0) seconds = -c / (2 * b);
            }
            else
            {
                var discriminant = b * b - a * c;
                if (discriminant >= 0)
                {
                    var root = MathF.Sqrt(discriminant);
                    // The earliest meeting still ahead in time.
                    var early = (-b + root) / a;
                    var late = (-b - root) / a;
                    if (early > late) (early, late) = (late, early);
                    seconds = early >= 0 ? early : late;
                }
            }
        }
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            point = target;
            seconds = speed > 0 ? MathF.Sqrt(c) / speed : 0;
            return false;
        }
        point = target + velocity * seconds;
        return true;
    }
}
