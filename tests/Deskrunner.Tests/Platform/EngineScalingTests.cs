/*
 * Checks three things the engine caches: a transform's world pose with its WorldVersion, an
 * object's ActiveInHierarchy, and the lists of components called each frame. Each test changes an
 * object or one of its parents and then reads the cached value through a descendant or the scene,
 * so a missed invalidation shows up as a stale answer.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>What the engine keeps instead of working out again: world poses, whether objects are shown, who the passes call.</summary>
public sealed class EngineScalingTests
{
    private static FrameStepper Empty() => new FrameStepper().WithScene("s", _ => { }).Load("s");

    [Fact]
    public void AKeptWorldPoseFollowsEveryChangeOfTheObjectOrAParentAndCountsIt()
    {
        var scene = Empty().Scene;
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);

        // Taken after Position was read, so the later increase can come only from the changes to
        // the parent.
        var seen = child.Transform.WorldVersion;
        root.Transform.LocalPosition = new Vector3(0, 2, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(child.Transform.WorldVersion > seen);
        // A quarter turn about Y takes (1, 0, 0) to (0, 0, -1), and the parent's offset adds 2 in
        // Y. The tolerance absorbs float rounding in the rotation.
        Assert.Equal(new Vector3(0, 2, -1), child.Transform.Position, new Vector3Comparer(1e-5f));

        var other = scene.CreateObject("other");
        other.Transform.LocalScale = new Vector3(3, 3, 3);
        seen = child.Transform.WorldVersion;
        child.Transform.SetParent(other.Transform);
        Assert.True(child.Transform.WorldVersion > seen);
        // SetParent keeps the local position, not the world one: (1, 0, 0) under a scale of 3
        // becomes (3, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), child.Transform.Position);

        // Reading does not count as a change.
        seen = child.Transform.WorldVersion;
        _ = child.Transform.LocalToWorld;
        Assert.Equal(seen, child.Transform.WorldVersion);
    }

    [Fact]
    public void WhetherAnObjectIsShownFollowsItsParentsAcrossHidingReparentingAndDestroying()
    {
        var stepper = Empty();
        var scene = stepper.Scene;
        var shown = scene.CreateObject("shown");
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var child = scene.CreateObject("child", shown);
        var grandchild = scene.CreateObject("grandchild", child);
        Assert.True(grandchild.ActiveInHierarchy);

        child.Transform.SetParent(hidden.Transform);
        Assert.False(grandchild.ActiveInHierarchy);
        hidden.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        // With the child itself switched off, showing its parent again must not bring the
        // grandchild back.
        child.SetActive(false);
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.False(grandchild.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);

        scene.Destroy(hidden);
        // The step carries out the destruction, which reaches down to the grandchild.
        stepper.Step();
        Assert.False(grandchild.ActiveInHierarchy);
    }

    /// <summary>
    /// Overrides nothing, so no pass has a reason to call it.
    /// </summary>
    private sealed class Still : Component
    {
    }

    private sealed class Busy : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void ComponentsWithNothingToDoEachFrameAreLeftOutOfThePasses()
    {
        var stepper = Empty();
        var scene = stepper.Scene;
        for (var i = 0; i < 1000; i++) scene.CreateObject("still" + i).AddComponent<Still>();
        var busy = scene.CreateObject("busy").AddComponent<Busy>();
        stepper.Step(3);

        // Only Busy is listed, in the first pass; the thousand Still components add nothing.
        Assert.Equal((1, 0, 0), scene.PassSizes);
        Assert.Equal(3, busy.Updates);
        scene.Destroy(busy.GameObject);
        stepper.Step();
        Assert.Equal((0, 0, 0), scene.PassSizes);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
