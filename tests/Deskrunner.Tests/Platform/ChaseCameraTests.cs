using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Vehicles;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>
/// The chase camera behind a car-sized target standing at the origin facing -Z, with solids put behind it.
/// </summary>
public sealed class ChaseCameraTests
{
    // The target's origin, as a car's, sits a little above the ground; its hull reaches the ground.
    private static readonly Vector3 Origin = new(0, 0.45f, 0);
    private static readonly Vector3 HullSize = new(1.8f, 1.4f, 4.4f);

    private sealed record Rig(FrameStepper Frames, GameObject Target, ChaseCamera Chase)
    {
        public Vector3 Camera => Chase.Transform.Position;
    }

    private static Rig Build(Action<Scene, GameObject>? extra = null, float minDistance = 0.5f)
    {
        var f = new FrameStepper().WithScene("s", s =>
        {
            var target = s.CreateObject("target");
            target.Transform.Position = Origin;
            target.AddComponent<Rigidbody>().IsKinematic = true;
            var hull = target.AddComponent<BoxCollider>();
            hull.Size = HullSize;
            hull.Center = new Vector3(0, HullSize.Y / 2 - Origin.Y, 0);
            var chase = s.CreateObject("camera").AddComponent<ChaseCamera>();
            chase.Target = target.Transform;
            chase.MinDistance = minDistance;
            extra?.Invoke(s, target);
        }).Load("s");
        return new Rig(f, f.Scene.Find("target")!, f.Scene.Find("camera")!.GetComponent<ChaseCamera>()!);
    }

    private static GameObject Solid(Scene s, string name, Vector3 centre, Vector3 size, GameObject? parent = null)
    {
        var go = s.CreateObject(name, parent);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    // Clear of the camera's near plane and a little more.
    private const float Clearance = 0.15f;

    public static TheoryData<string, Vector3, Vector3> InTheWay() => new()
    {
        // A wreck standing on its end against the back bumper.
        { "wreck on end", new Vector3(0, 2.2f, 3.0f), new Vector3(1.9f, 4.4f, 1.5f) },
        // A car thrown up behind, right across the camera's line.
        { "car in the air", new Vector3(0, 2.6f, 4.6f), new Vector3(1.9f, 1.5f, 4.4f) },
        { "building", new Vector3(0, 5f, 5.5f), new Vector3(30f, 10f, 2f) },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void ASolidBetweenTheTargetAndTheCameraPullsItInOutsideBoth(string what, Vector3 centre, Vector3 size)
    {
        var rig = Build((s, _) => Solid(s, "solid", centre, size));
        var solid = rig.Frames.Scene.Find("solid")!;
        for (var frame = 0; frame < 90; frame++)
        {
            rig.Frames.Step();
            Assert.True(Solids.Outside(solid, rig.Camera) > Clearance, $"{what}, frame {frame}: camera {rig.Camera}");
            Assert.True(Solids.Outside(rig.Target, rig.Camera) > Clearance, $"{what}, frame {frame}: camera {rig.Camera} in the target");
        }
        // Still behind the target, looking at it.
        Assert.True(rig.Camera.Z > 0, $"{what}: camera {rig.Camera}");
        Assert.True(Vector3.Dot(rig.Chase.Transform.Forward, Origin - rig.Camera) > 0);
    }

    [Fact]
    public void TheTargetsOwnCollidersNeverPullTheCameraIn()
    {
        var free = Build();
        // A tall load on the target's back, right across the camera's line.
        var loaded = Build((s, target) => Solid(s, "load", new Vector3(0, 2.2f, 3f), new Vector3(1.8f, 2f, 2f), target));
        free.Frames.Step(30);
        loaded.Frames.Step(30);
        Assert.Equal(free.Camera, loaded.Camera);
    }

    [Fact]
    public void ASolidRockingInAndOutOfTheWayHoldsTheCameraInAndItEasesOutOnceItIsGone()
    {
        var rig = Build((s, _) => Solid(s, "wreck", new Vector3(0, 2.6f, 4.6f), new Vector3(1.9f, 1.5f, 4.4f)));
        var wreck = rig.Frames.Scene.Find("wreck")!;
        rig.Frames.Step(30);
        var free = Build();
        free.Frames.Step(30);
        var pulledIn = rig.Camera;
        Assert.True(Vector3.Distance(pulledIn, free.Camera) > 2, $"pulled in to {pulledIn}");

        // In the way one frame in three: the camera stays in, never shaken out and back.
        for (var frame = 0; frame < 60; frame++)
        {
            wreck.SetActive(frame % 3 == 0);
            rig.Frames.Step();
            Assert.True(Vector3.Distance(rig.Camera, pulledIn) < 0.05f, $"frame {frame}: {rig.Camera}");
        }

        // Gone for good: out again, by small steps, to where it would be with nothing there.
        wreck.SetActive(false);
        var before = rig.Camera;
        var largest = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Frames.Step();
            largest = MathF.Max(largest, Vector3.Distance(before, rig.Camera));
            before = rig.Camera;
        }
        free.Frames.Step(240);
        Assert.True(largest < 0.4f, $"a step of {largest} m out");
        Assert.True(Vector3.Distance(rig.Camera, free.Camera) < 0.05f, $"at {rig.Camera}, free at {free.Camera}");
    }

    [Fact]
    public void ATallWallRightBehindATallTargetNeverHasTheCameraRiseIntoIt()
    {
        // A walker's camera keeps well off it; with a wall at its back, there is no room behind to keep.
        var rig = Build((s, _) => Solid(s, "wall", new Vector3(0, 10f, 3.2f), new Vector3(30f, 20f, 1f)), minDistance: 3f);
        var wall = rig.Frames.Scene.Find("wall")!;
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Frames.Step();
            Assert.True(Solids.Outside(wall, rig.Camera) > Clearance, $"frame {frame}: camera {rig.Camera}");
        }
    }
}
