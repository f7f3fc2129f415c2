/*
 * Checks object poses and the rotation helpers of MathUtil against quaternions built straight from
 * System.Numerics. A test takes an empty scene, creates one or more objects, sets local or world
 * values and reads the derived ones back at once, without stepping a frame after the change. Near
 * and SameRotation are the two comparisons, and Axis supplies expected rotations in degrees. The
 * Euler tests share one table: the first pins the order of the three turns, the second relies on
 * that order to check the way back from a quaternion.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Transforms: parents, handedness, look-at and Euler angles.</summary>
public class TransformTests
{
    /// <summary>
    /// Serves both as a distance in scene units and as the bound on dot products and length errors
    /// in the look-at checks.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// The scene builder does nothing, so the objects in a test are those it creates itself.
    /// </summary>
    private static Scene NewScene() => new FrameStepper().WithScene("S", _ => { }).Load("S").Scene;

    /// <summary>
    /// Measures the straight-line distance, so errors on several axes add up instead of passing one
    /// by one. A NaN component makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negation are the same turn, hence the absolute value of the dot
    /// product. That value is the cosine of half the angle between the rotations: the default 1e-4
    /// lets them differ by about 1.6 degrees, and 1e-6 by about 0.16 degrees. Both inputs are
    /// normalised first so that length errors don't count as a turn.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float eps = 1e-4f)
    {
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot >= 1 - eps, $"expected {expected}, got {actual} (|dot| {dot})");
    }

    /// <summary>
    /// The axis must have length 1, which is why callers normalise slanted ones such as (1, 2, 3)
    /// first.
    /// </summary>
    private static Quaternion Axis(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    [Fact]
    public void AtIdentityRightIsPlusXUpIsPlusYAndForwardIsMinusZ()
    {
        var t = NewScene().CreateObject("x").Transform;
        // Compared without tolerance: an untouched rotation must not bring in rounding.
        Assert.Equal(Vector3.UnitX, t.Right);
        Assert.Equal(Vector3.UnitY, t.Up);
        Assert.Equal(-Vector3.UnitZ, t.Forward);
        Assert.Equal(-Vector3.UnitZ, Transform.WorldForward);
        // Right-handed: right x up = backward (+Z), i.e. minus forward.
        Near(-t.Forward, Vector3.Cross(t.Right, t.Up));
    }

    [Fact]
    public void APositiveTurnAboutUpTurnsForwardTowardsMinusX()
    {
        var t = NewScene().CreateObject("x").Transform;
        // By the right-hand rule a quarter turn about +Y carries -Z to -X and +X to -Z. A
        // left-handed convention would flip the sign of both.
        t.Rotation = Axis(Vector3.UnitY, 90);
        Near(-Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void WorldPositionAndRotationComposeThroughParents()
    {
        var s = NewScene();
        var grand = s.CreateObject("grand");
        grand.Transform.LocalPosition = new Vector3(0, 10, 0);
        var parent = s.CreateObject("parent", grand);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = Axis(Vector3.UnitY, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = s.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = Axis(Vector3.UnitX, 30);

        // Scaled (2,0,0), turned 90 degrees about Y to (0,0,-2), moved by (1,10,0).
        Near(new Vector3(1, 10, -2), child.Transform.Position);
        // In a System.Numerics product the right-hand factor acts first, so the child's own tilt
        // is applied before the parent's turn. The parent's scale of 2 has no part in it.
        SameRotation(Axis(Vector3.UnitY, 90) * Axis(Vector3.UnitX, 30), child.Transform.Rotation);
        Near(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(1, 0, 0)));
        // A direction is only turned. With the parent's scale the length would be 2, and with its
        // position the result would be shifted by (1, 10, 0).
        Near(new Vector3(0, 0, -1), parent.Transform.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void SettingWorldPositionAndRotationInsideAParentGivesThemBack()
    {
        var s = NewScene();
        var parent = s.CreateObject("parent");
        parent.Transform.Position = new Vector3(3, -1, 2);
        parent.Transform.Rotation = Axis(Vector3.Normalize(new Vector3(1, 2, 3)), 70);
        // World values set on the child must be converted through the parent's move, turn and
        // scale, so the parent has all three and none is trivial.
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var child = s.CreateObject("child", parent);
        var target = new Vector3(-4, 5, 6);
        var rot = Axis(Vector3.Normalize(new Vector3(-2, 1, 0.5f)), 123);
        // Position is set before rotation and read after both, so this also shows that setting the
        // rotation leaves the position alone.
        child.Transform.Position = target;
        child.Transform.Rotation = rot;
        Near(target, child.Transform.Position, 1e-3f);
        SameRotation(rot, child.Transform.Rotation);
    }

    [Fact]
    public void ReParentingKeepsTheWorldPoseOnlyWhenAsked()
    {
        var s = NewScene();
        var parent = s.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Axis(Vector3.UnitY, 45);
        var a = s.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        // Keeping the world pose means the local pose has to be worked out anew: the object still
        // reads (1, 2, 3) and unturned, although its parent is moved and turned by 45 degrees.
        a.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position, 1e-3f);
        SameRotation(Quaternion.Identity, a.Transform.Rotation);

        var b = s.CreateObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        // Without the flag the local values stay as they were and the object jumps in the world.
        // Under this parent, local (1, 2, 3) lands at about (12.83, 2, 1.41).
        b.Transform.SetParent(parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.LocalPosition);
    }

    /// <summary>
    /// Rows hold a viewpoint and a target: ahead, behind (a half turn from the starting direction),
    /// to the sides, a general case, both vertical directions and a nearly level one.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookTargets => new()
    {
        { Vector3.Zero, new Vector3(0, 0, -5) },
        { Vector3.Zero, new Vector3(0, 0, 5) },
        { Vector3.Zero, new Vector3(3, 0, 0) },
        { Vector3.Zero, new Vector3(-3, 1, 0) },
        { new Vector3(1, 2, 3), new Vector3(-4, 0.5f, 7) },
        { Vector3.Zero, new Vector3(0, 5, 0) },  // straight up: parallel to the up hint
        { Vector3.Zero, new Vector3(0, -5, 0) }, // straight down
        { new Vector3(2, 0, 0), new Vector3(2, 0.001f, -1) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAtPointsForwardAtTheTargetAndKeepsRightLevel(Vector3 from, Vector3 target)
    {
        var t = NewScene().CreateObject("x").Transform;
        t.Position = from;
        t.LookAt(target);
        Near(Vector3.Normalize(target - from), t.Forward);
        // These three checks also run for the vertical rows: with no usable up hint the axes must
        // still come out at right angles, with a forward of length 1.
        Assert.True(MathF.Abs(t.Forward.Length() - 1) < Eps);
        Assert.True(MathF.Abs(Vector3.Dot(t.Right, t.Forward)) < Eps);
        Assert.True(MathF.Abs(Vector3.Dot(t.Up, t.Forward)) < Eps);
        var dir = target - from;
        // Right can only be expected to be level when the view is not close to vertical. The limit
        // of 0.99 is about 8 degrees from the vertical: the target (0, 5, 0) gives 5 against 4.95
        // and skips the block.
        if (MathF.Abs(dir.Y) < 0.99f * dir.Length())
        {
            Assert.True(MathF.Abs(t.Right.Y) < Eps, $"right {t.Right} is not level");
            Assert.True(t.Up.Y > 0);
        }
    }

    [Fact]
    public void LookAtInsideARotatedParentWorksInWorldSpace()
    {
        var s = NewScene();
        var parent = s.CreateObject("parent");
        // Two turns about different axes give the parent a rotation that would show if the
        // world-space look direction were stored as the local one.
        parent.Transform.Rotation = Axis(Vector3.UnitZ, 40) * Axis(Vector3.UnitY, 100);
        parent.Transform.Position = new Vector3(5, 5, 5);
        var child = s.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var target = new Vector3(-3, 2, 8);
        child.Transform.LookAt(target);
        Near(Vector3.Normalize(target - child.Transform.Position), child.Transform.Forward);
    }

    [Fact]
    public void LookAtTheOwnPositionChangesNothing()
    {
        var t = NewScene().CreateObject("x").Transform;
        t.Rotation = Axis(Vector3.UnitY, 30);
        // The direction from a point to itself has length zero and can't be normalised. The
        // transform keeps its 30 degrees, whereas the helper below answers a zero direction with
        // identity.
        t.LookAt(t.Position);
        SameRotation(Axis(Vector3.UnitY, 30), t.Rotation);
        SameRotation(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Combines 15 pitches, 8 yaws and 6 rolls into 720 rows. The pitches crowd towards 90 and -90,
    /// where yaw and roll turn about the same line and can't be told apart; 120 and 270 lie beyond
    /// that range.
    /// </summary>
    public static TheoryData<float, float, float> EulerTable()
    {
        var data = new TheoryData<float, float, float>();
        float[] pitches = { 0, 10, 45, -45, 80, -80, 89, -89, 89.9f, -89.9f, 89.99f, 90, -90, 120, 270 };
        float[] yaws = { 0, 30, 90, 135, 180, -90, -170, 270 };
        float[] rolls = { 0, 20, -60, 90, 179, -179 };
        foreach (var x in pitches)
            foreach (var y in yaws)
                foreach (var z in rolls)
                    data.Add(x, y, z);
        return data;
    }

    [Theory]
    [MemberData(nameof(EulerTable))]
    public void FromEulerIsYawAboutYThenPitchAboutXThenRollAboutZ(float x, float y, float z)
    {
        // q = Qy * Qx * Qz: roll is applied first, in the object's own frame; yaw last, about world up.
        var expected = Axis(Vector3.UnitY, y) * Axis(Vector3.UnitX, x) * Axis(Vector3.UnitZ, z);
        SameRotation(expected, MathUtil.FromEulerDegrees(new Vector3(x, y, z)), 1e-6f);
    }

    /// <summary>
    /// Compares rotations and not angles, since one rotation has several triples: (120, 0, 0) is
    /// the same turn as (60, 180, 180).
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerTable))]
    public void ToEulerGivesAnglesThatRebuildTheSameRotation(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var e = MathUtil.ToEulerDegrees(q);
        // InRange accepts both ends, so 360 itself would pass here.
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        var back = MathUtil.FromEulerDegrees(e);
        // Compare what the rotations do to the axes, to within 0.006 degrees, poles included.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Near(Vector3.Transform(axis, q), Vector3.Transform(axis, back), 1e-4f);
    }

    /// <summary>
    /// The pitches stay between -30 and 60, well inside the range where a rotation has one triple
    /// once the angles are wrapped, so here the angles themselves can be compared.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, -10)]
    [InlineData(60, -45, 100)]
    [InlineData(0, 359, 0)]
    [InlineData(45, 0, 0)]
    public void ToEulerGivesBackTheSameAnglesAwayFromThePoles(float x, float y, float z)
    {
        var e = MathUtil.ToEulerDegrees(MathUtil.FromEulerDegrees(new Vector3(x, y, z)));
        // The remainder keeps the sign of its input in C#, so 360 is added and the remainder taken
        // again: -30 becomes 330, and 200 stays 200.
        static float W(float d) => ((d % 360) + 360) % 360;
        Assert.True(AngleDiff(W(x), e.X) < 0.01f, $"pitch {e.X}");
        Assert.True(AngleDiff(W(y), e.Y) < 0.01f, $"yaw {e.Y}");
        Assert.True(AngleDiff(W(z), e.Z) < 0.01f, $"roll {e.Z}");
    }

    /// <summary>
    /// Gives the shorter way round the circle, from 0 to 180. For 359.99 and 0 the plain difference
    /// is 359.99 and the result 0.01.
    /// </summary>
    private static float AngleDiff(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360;
        return MathF.Min(d, 360 - d);
    }

    [Fact]
    public void EulerPropertiesFollowTheSameFormulasInWorldAndLocalSpace()
    {
        var s = NewScene();
        var parent = s.CreateObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(-Vector3.UnitX, parent.Transform.Forward);
        var child = s.CreateObject("child", parent);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The tolerance is in degrees here. Near knows nothing of wrapping, so a pitch of 359.999
        // in place of 0 would fail.
        Near(new Vector3(0, 180, 0), child.Transform.EulerAngles, 1e-2f);
        Near(Vector3.UnitZ, child.Transform.Forward);
        // Pitch up by 30 degrees raises the forward axis.
        var pitched = s.CreateObject("pitched");
        pitched.Transform.EulerAngles = new Vector3(30, 0, 0);
        // The height of a forward axis pitched by 30 degrees is sin 30 = 0.5, and 0.49 leaves room
        // for rounding.
        Assert.True(pitched.Transform.Forward.Y > 0.49f);
    }

    [Fact]
    public void SlerpClampsItsFraction()
    {
        var a = Quaternion.Identity;
        var b = Axis(Vector3.UnitY, 90);
        // Without the clamp, -1 would give 90 degrees the other way and 2 would give 180 degrees.
        SameRotation(a, MathUtil.Slerp(a, b, -1));
        SameRotation(b, MathUtil.Slerp(a, b, 2));
        SameRotation(Axis(Vector3.UnitY, 45), MathUtil.Slerp(a, b, 0.5f));
    }
}
