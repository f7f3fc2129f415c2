/*
 * Turns a collider into Jitter shape data with the scene's scale already multiplied in.
 * ComputeDims packs world sizes into a vector whose layout depends on the collider type, and
 * CreateInnerShape unpacks it, so the two must change together. ComputeOffset places the shape
 * relative to the owner's position and rotation, while the comparisons absorb float rounding
 * between two results.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Deskrunner.Platform.Physics;

/// <summary>How a collider's size, centre and turn in the scene become a library shape within its body.</summary>
internal static class ColliderGeometry
{
    public static bool ComputeDims(Collider collider, out Vector3 dims)
    {
        var m = collider.Transform.LocalToWorld;
        // The length of each basis row is that axis's world scale, parents included; a mirrored
        // axis still gives a positive length.
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        const float min = 1e-4f;
        switch (collider)
        {
            case BoxCollider box:
                var s = box.Size;
                dims = new Vector3(MathF.Max(MathF.Abs(s.X) * sx, min), MathF.Max(MathF.Abs(s.Y) * sy, min),
                    MathF.Max(MathF.Abs(s.Z) * sz, min));
                return true;
            case SphereCollider sphere:
                dims = new Vector3(MathF.Max(MathF.Abs(sphere.Radius) * MathF.Max(sx, MathF.Max(sy, sz)), min), 0, 0);
                return true;
            case CapsuleCollider capsule:
                var r = MathF.Max(MathF.Abs(capsule.Radius) * MathF.Max(sx, sz), min);
                // Never shorter than its two caps: radius 0.5 and height 0.6 at unit scale give 1.
                var h = MathF.Max(MathF.Abs(capsule.Height) * sy, 2 * r);
                dims = new Vector3(r, h, 0);
                return true;
            default:
                dims = default;
                return false;
        }
    }

    public static RigidBodyShape CreateInnerShape(Collider collider, Vector3 dims)
    {
        switch (collider)
        {
            case BoxCollider:
                return new BoxShape(dims.X, dims.Y, dims.Z);
            case CapsuleCollider:
                // The library takes only the cylindrical part: height 2 and radius 0.5 leave 1.
                // With nothing left between the caps, a sphere is the same shape.
                var length = dims.Y - 2 * dims.X;
                return length > 1e-4f ? new CapsuleShape(dims.X, length) : new SphereShape(dims.X);
            default:
                return new SphereShape(dims.X);
        }
    }

    public static void ComputeOffset(ColliderEntry entry, GameObject owner, out Vector3 offset, out Quaternion turn)
    {
        var ct = entry.Collider.Transform;
        var ot = owner.Transform;
        var centre = Vector3.Transform(entry.Collider.Center, ct.LocalToWorld);
        var inv = Quaternion.Conjugate(ot.Rotation);
        // Only position and rotation are undone, so the offset stays in world units.
        offset = Vector3.Transform(centre - ot.Position, inv);
        turn = ct == ot ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }

    /// <summary>Sizes equal up to rounding (a turning body's axis lengths wobble in the last bits).</summary>
    public static bool SameDims(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        var tolerance = 1e-5f * MathF.Max(1f, MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        return d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance;
    }

    public static bool IsIdentity(Quaternion q) => SameTurn(q, Quaternion.Identity);

    /// <summary>
    /// Takes unit quaternions; the absolute value is needed because q and -q are the same rotation.
    /// </summary>
    public static bool SameTurn(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-7f;
}
