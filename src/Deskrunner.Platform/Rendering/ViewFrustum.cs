using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>
/// The six planes around what a perspective camera sees, normals pointing inwards. The tests are conservative:
/// something near a corner of the frustum may pass without being on screen, but nothing on screen fails.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Plane _near;
    private readonly Plane _far;
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _top;
    private readonly Plane _bottom;

    private ViewFrustum(Plane near, Plane far, Plane left, Plane right, Plane top, Plane bottom)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    /// <summary>
    /// The frustum of a symmetric perspective view from <paramref name="position"/> along the unit vector
    /// <paramref name="forward"/>, with unit <paramref name="up"/> and <paramref name="right"/> at right angles to
    /// it, a vertical field of view in degrees and a width-to-height <paramref name="aspect"/>.
    /// </summary>
    public static ViewFrustum Perspective(Vector3 position, Vector3 forward, Vector3 up, Vector3 right,
        float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var tanY = MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad / 2);
        var tanX = tanY * aspect;
        return new ViewFrustum(
            Through(position + forward * near, forward),
            Through(position + forward * far, -forward),
            Through(position, right + forward * tanX),
            Through(position, -right + forward * tanX),
            Through(position, -up + forward * tanY),
            Through(position, up + forward * tanY));

        static Plane Through(Vector3 point, Vector3 inward)
        {
            var n = Vector3.Normalize(inward);
            return new Plane(n, -Vector3.Dot(n, point));
        }
    }

    /// <summary>Whether any of the sphere may be in view.</summary>
    public bool IntersectsSphere(Vector3 centre, float radius) =>
        !(Outside(_near, centre, radius) || Outside(_far, centre, radius) || Outside(_left, centre, radius) ||
          Outside(_right, centre, radius) || Outside(_top, centre, radius) || Outside(_bottom, centre, radius));

    /// <summary>
    /// Whether any of the box may be in view that the unit cube centred on the origin (-0.5 to 0.5 on each axis)
    /// becomes under <paramref name="unitCube"/>, an affine matrix in System.Numerics' row-vector layout: its first
    /// three rows are the box's edges, its translation the box's centre.
    /// </summary>
    public bool IntersectsBox(in Matrix4x4 unitCube)
    {
        var centre = unitCube.Translation;
        var x = new Vector3(unitCube.M11, unitCube.M12, unitCube.M13) * 0.5f;
        var y = new Vector3(unitCube.M21, unitCube.M22, unitCube.M23) * 0.5f;
        var z = new Vector3(unitCube.M31, unitCube.M32, unitCube.M33) * 0.5f;
        return !(Outside(_near, centre, Reach(_near, x, y, z)) || Outside(_far, centre, Reach(_far, x, y, z)) ||
                 Outside(_left, centre, Reach(_left, x, y, z)) || Outside(_right, centre, Reach(_right, x, y, z)) ||
                 Outside(_top, centre, Reach(_top, x, y, z)) || Outside(_bottom, centre, Reach(_bottom, x, y, z)));
    }

    private static bool Outside(in Plane plane, Vector3 centre, float reach) => Plane.DotCoordinate(plane, centre) < -reach;

    /// <summary>How far the box reaches from its centre towards a plane: the half-edges' lengths along its normal.</summary>
    private static float Reach(in Plane plane, Vector3 x, Vector3 y, Vector3 z) =>
        MathF.Abs(Vector3.Dot(plane.Normal, x)) + MathF.Abs(Vector3.Dot(plane.Normal, y)) +
        MathF.Abs(Vector3.Dot(plane.Normal, z));
}
