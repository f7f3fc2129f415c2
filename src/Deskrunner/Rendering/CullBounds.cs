using System.Numerics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Rendering;

/// <summary>
/// Conservative bounds of what the world renderer draws, for leaving out what the camera cannot see: each holds
/// everything its drawing can reach, never less.
/// </summary>
internal static class CullBounds
{
    /// <summary>Where a character's bounding sphere is centred, above its feet, in the rig's model space.</summary>
    public static readonly Vector3 CharacterCentre = new(0, CharacterRig.ModelHeight / 2, 0);

    /// <summary>Reaches the raised hands, a stride and a lean of every pose from <see cref="CharacterCentre"/>.</summary>
    public const float CharacterRadius = CharacterRig.ModelHeight * 0.8f;

    /// <summary>
    /// The box (as the matrix the unit cube becomes, see <see cref="ViewFrustum.IntersectsBox"/>) around a mesh
    /// renderer's shape, given the matrix that scales the unit mesh to its size and places it.
    /// </summary>
    public static Matrix4x4 Mesh(MeshShape shape, Vector3 size, in Matrix4x4 placed)
    {
        // A capsule squatter than it is wide still has its round ends, which stand out of its height.
        if (shape == MeshShape.Capsule && MathF.Abs(size.X) > MathF.Abs(size.Y))
            return Matrix4x4.CreateScale(1, MathF.Abs(size.X / size.Y), 1) * placed;
        return placed;
    }

    /// <summary>The radius around an effect's origin that its pieces stay within, for an effect of <paramref name="size"/>.</summary>
    public static float Particles(float size) => size * 1.5f;

    /// <summary>The largest scale along any axis of <paramref name="m"/>, for spheres under a scaled transform.</summary>
    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
}
