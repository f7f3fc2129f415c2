using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.Level;

/// <summary>
/// Headings about the vertical axis, in degrees clockwise seen from above with 0 towards -Z: how the robot turns,
/// and how a switch stands it upright where the car stood.
/// </summary>
public static class Headings
{
    /// <summary>The heading of a rotation.</summary>
    public static float Of(Quaternion rotation)
    {
        var forward = Vector3.Transform(Transform.WorldForward, rotation);
        return MathF.Atan2(forward.X, -forward.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>The upright rotation that faces <paramref name="heading"/>.</summary>
    public static Quaternion Upright(float heading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * MathUtil.Deg2Rad);
}
