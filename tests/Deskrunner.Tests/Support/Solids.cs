using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Tests.Support;

/// <summary>Where a point stands against a solid's box, for the camera checks.</summary>
internal static class Solids
{
    /// <summary>How far outside the box collider of <paramref name="solid"/> the point is; negative inside.</summary>
    public static float Outside(GameObject solid, Vector3 point)
    {
        var box = solid.GetComponent<BoxCollider>()!;
        Matrix4x4.Invert(solid.Transform.LocalToWorld, out var toLocal);
        var local = Vector3.Abs(Vector3.Transform(point, toLocal) - box.Center) - box.Size / 2;
        var outside = Vector3.Max(local, Vector3.Zero).Length();
        return outside > 0 ? outside : MathF.Max(local.X, MathF.Max(local.Y, local.Z));
    }
}
