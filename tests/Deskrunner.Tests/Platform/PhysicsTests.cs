/*
 * Exercises the physics world of a scene: trigger enter, stay and exit reports, ray and sphere
 * casts, and simulated or kinematic bodies. A typical test builds a one-scene FrameStepper,
 * fetches objects by name, advances time and compares what the ContactRecorder components wrote
 * down. Reports come only from physics steps, so a change to an object shows in the recorders
 * after time has been advanced, whereas casts can be asked at any moment. Expected positions and
 * distances follow from box faces and sphere radii, so changing a size or a starting place means
 * recomputing the numbers asserted.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>
/// Boxes are given by centre and full edge lengths: centre (0, 1, 0) with size 2 spans 0 to 2 in
/// height and -1 to 1 across. The spans quoted in the tests below are worked out this way.
/// </summary>
public class PhysicsTests
{
    /// <summary>
    /// Registers the builder as the only scene and loads it at once. Objects made inside the
    /// builder are out of reach afterwards, which is why tests look them up again by name.
    /// </summary>
    private static FrameStepper Build(Action<Scene> builder) => new FrameStepper().WithScene("t", builder).Load("t");

    /// <summary>
    /// Names must be unique within a test for this to be unambiguous. The null-forgiving mark means
    /// a misspelt name surfaces as a null reference at the first use, not here.
    /// </summary>
    private static GameObject Get(FrameStepper f, string name) => f.Scene.Find(name)!;

    // ---------------------------------------------------------------- triggers

    [Fact]
    public void KinematicCapsuleMovedThroughAStaticTriggerEntersAndLeavesExactlyOnce()
    {
        // The mover covers 3 units a second from x = -5. The capsule's leading edge meets the zone
        // when its centre is at -1.3, after about 1.23 s, so the first wait of 1.2 s stops just
        // short of contact.
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var student = PhysicsBuild.Student(s, "student", new Vector3(-5, 0, 0));
            student.AddComponent<ConstantMover>().Velocity = new Vector3(3, 0, 0);
        });
        var student = Get(f, "student").Recorder();
        var zone = Get(f, "zone").Recorder();

        f.StepSeconds(1.2f); // x = -1.4: the capsule (radius 0.3) has not reached the zone (x >= -1)
        Assert.Empty(student.Events);
        // 1.7 s in all puts the centre at x = 0.1, near the middle of the zone.
        f.StepSeconds(0.5f); // inside
        Assert.Equal(new[] { "enter:zone" }, student.Events);
        Assert.Equal(new[] { "enter:student" }, zone.Events);
        // Both sides of a pair must be told of the same steps, so their stay counts have to match
        // exactly, whatever the number is.
        Assert.True(student.Stays > 0);
        Assert.Equal(student.Stays, zone.Stays);
        // The centre ends near x = 9.1, far beyond 1.3, where the trailing edge leaves the zone.
        f.StepSeconds(3f); // through and out
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, student.Events);
        Assert.Equal(new[] { "enter:student", "exit:student" }, zone.Events);
        // The count is taken after the exit. Another second must add neither a stay nor an event,
        // which shows that the pair was really dropped.
        var stays = student.Stays;
        f.StepSeconds(1f);
        Assert.Equal(stays, student.Stays);
        Assert.Equal(2, student.Events.Count);
    }

    [Fact]
    public void StayIsReportedOnEveryStepAfterTheEnterStep()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            PhysicsBuild.Student(s, "student", Vector3.Zero);
        });
        var student = Get(f, "student").Recorder();
        // Physics is stepped directly instead of through frames, so one call is exactly one step
        // and the stays can be counted: the first step gives the enter and no stay, and the next
        // ten give ten stays.
        f.Scene.Physics.Step(GameTime.FixedDeltaTime);
        Assert.Equal(new[] { "enter:zone" }, student.Events);
        Assert.Equal(0, student.Stays);
        for (var i = 0; i < 10; i++) f.Scene.Physics.Step(GameTime.FixedDeltaTime);
        Assert.Equal(10, student.Stays);
        Assert.Single(student.Events);
    }

    [Fact]
    public void StaticTriggerAgainstStaticColliderReportsNothing()
    {
        // The three boxes overlap one another (zone2 spans x from -0.5 to 1.5), so the silence
        // comes from none of them having a Rigidbody and not from a lack of contact.
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            PhysicsBuild.Box(s, "desk", Vector3.Zero, new Vector3(1, 1, 1));
            PhysicsBuild.Box(s, "zone2", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2), trigger: true);
        });
        f.StepSeconds(1f);
        Assert.Empty(Get(f, "zone").Recorder().Events);
        Assert.Empty(Get(f, "desk").Recorder().Events);
        Assert.Empty(Get(f, "zone2").Recorder().Events);
        Assert.Equal(0, Get(f, "zone").Recorder().Stays);
    }

    [Fact]
    public void TriggerOnAKinematicBodyReportsAgainstAStaticSolid()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "desk", Vector3.Zero, new Vector3(1, 1, 1));
            // The desk's top is at 0.5 and the sensor spans 0.35 to 0.85, an overlap of 0.15. The
            // Rigidbody on the sensor is what makes this pair count, although neither object
            // moves.
            var sensor = PhysicsBuild.Box(s, "sensor", new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            sensor.AddComponent<Rigidbody>();
        });
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:desk" }, Get(f, "sensor").Recorder().Events);
        Assert.Equal(new[] { "enter:sensor" }, Get(f, "desk").Recorder().Events);
    }

    [Fact]
    public void MovingTheColliderCentreInScaledLocalUnitsEntersATriggerPlacedUpThere()
    {
        // As in the game: the student's object is scaled by 0.1, so her centre (0, 19, 0) is 1.9 m up.
        var f = Build(s =>
        {
            // The zone spans 1.9 to 2.9 m in height. The low capsule ends at 1 m and stays clear
            // of it; the raised one reaches 2.4 m and overlaps by 0.5 m.
            PhysicsBuild.Box(s, "standing zone", new Vector3(0, 2.4f, 0), new Vector3(1, 1, 1), trigger: true);
            var go = s.CreateObject("student");
            go.Transform.LocalScale = new Vector3(0.1f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 3f;
            capsule.Height = 10f; // 0.3 m by 1 m in the world
            capsule.Center = new Vector3(0, 5, 0); // spans 0 .. 1 m
            go.AddComponent<Rigidbody>();
            go.AddComponent<ContactRecorder>();
        });
        var student = Get(f, "student");
        f.StepSeconds(0.5f);
        Assert.Empty(student.Recorder().Events);

        // Only the collider's centre changes here, while the Transform stays put. The physics
        // world must pick up the new shape offset by itself, or the student would never be found
        // in the zone.
        student.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 19, 0); // spans 1.4 .. 2.4 m
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:standing zone" }, student.Recorder().Events);
        Assert.Equal(new[] { "enter:student" }, Get(f, "standing zone").Recorder().Events);

        student.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 5, 0);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:standing zone", "exit:standing zone" }, student.Recorder().Events);
    }

    [Fact]
    public void ColliderCentreFollowsParentTransforms()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(10, 3, 0), new Vector3(1, 1, 1), trigger: true);
            // Each part of the parent chain is needed to reach the zone. The centre 1.5 is doubled
            // to 3 by the room's scale, turned from +X to +Y by the student's rotation, and
            // shifted to x = 10 by the room. Without the scale it would sit at height 1.5, below
            // the zone's 2.5 to 3.5.
            var room = s.CreateObject("room");
            room.Transform.Position = new Vector3(10, 0, 0);
            room.Transform.LocalScale = new Vector3(2f);
            var go = s.CreateObject("student", room);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // local +X is world +Y
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.Center = new Vector3(1.5f, 0, 0); // world (10, 3, 0)
            go.AddComponent<Rigidbody>();
            go.AddComponent<ContactRecorder>();
        });
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "student").Recorder().Events);
    }

    /// <summary>
    /// The student stands in the zone; then one side of the pair (an object named by <paramref name="taken"/>: the zone,
    /// a parent of it, or the student) is hidden or destroyed.
    /// </summary>
    [Theory]
    [InlineData("zone", false)]
    [InlineData("desk", false)]
    [InlineData("student", false)]
    [InlineData("zone", true)]
    [InlineData("student", true)]
    public void TakingOneSideAwayWhileInsideSendsExitToTheOtherSideOnly(string taken, bool destroyed)
    {
        var f = Build(s =>
        {
            // The parent exists only in the "desk" case; otherwise the zone is created with a null
            // parent and stands at the root.
            var desk = taken == "desk" ? s.CreateObject("desk") : null;
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, parent: desk);
            PhysicsBuild.Student(s, "student", Vector3.Zero);
        });
        // In the "desk" case this is the parent, while the zone's recorder still plays the lost
        // side: hiding a parent must end the pairs of the colliders beneath it. The recorders are
        // fetched now so that they can still be read once the object is destroyed.
        var gone = Get(f, taken);
        var zone = Get(f, "zone").Recorder();
        var student = Get(f, "student").Recorder();
        // The side kept hears the other leave; the side taken away hears nothing more.
        var (kept, lost, keptSees, lostSees) = taken == "student"
            ? (zone, student, "student", "zone")
            : (student, zone, "zone", "student");
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { $"enter:{keptSees}" }, kept.Events);

        if (destroyed)
        {
            f.Scene.Destroy(gone);
            // Destroy only marks the object, so a whole frame must pass before IsDestroyed can be
            // true.
            f.Step(); // destroyed at the end of this frame
            Assert.True(gone.IsDestroyed);
        }
        else
        {
            gone.SetActive(false);
        }
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { $"enter:{keptSees}", $"exit:{keptSees}" }, kept.Events);
        Assert.Equal(new[] { $"enter:{lostSees}" }, lost.Events);
        // After the exit, the side that was kept must hear no further stay, even though it has not
        // moved.
        var stays = kept.Stays;
        f.StepSeconds(0.5f);
        Assert.Equal(2, kept.Events.Count);
        Assert.Equal(stays, kept.Stays);
        // A destroyed object cannot be shown again, so the return of the pair is checked only for
        // the hidden cases.
        if (destroyed) return;

        gone.SetActive(true);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { $"enter:{keptSees}", $"exit:{keptSees}", $"enter:{keptSees}" }, kept.Events);
        // The side that was hidden has two enters in a row with no exit between them. A handler
        // that counts enters against exits must allow for this.
        Assert.Equal(new[] { $"enter:{lostSees}", $"enter:{lostSees}" }, lost.Events);
    }

    [Fact]
    public void DisablingTheTriggerColliderEndsThePairAndEnablingItStartsANewOne()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            PhysicsBuild.Student(s, "student", Vector3.Zero);
        });
        // Only the collider component is switched off here; the zone object stays active. The pair
        // must follow the collider's own Enabled flag as well as the object's state.
        var box = Get(f, "zone").GetComponent<BoxCollider>()!;
        var student = Get(f, "student").Recorder();
        f.StepSeconds(0.1f);
        box.Enabled = false;
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, student.Events);
        box.Enabled = true;
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:zone", "exit:zone", "enter:zone" }, student.Events);
    }

    [Fact]
    public void DisabledComponentsGetNoContactCalls()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            // The recorder is disabled, but the student's collider and body still take part. That
            // is why the zone hears the enter while the student's own list stays empty.
            PhysicsBuild.Student(s, "student", Vector3.Zero).Recorder().Enabled = false;
        });
        f.StepSeconds(0.2f);
        Assert.Empty(Get(f, "student").Recorder().Events);
        Assert.Equal(new[] { "enter:student" }, Get(f, "zone").Recorder().Events);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var f = new FrameStepper().WithScene("t", s =>
        {
            // The thrower sits on the same object as the zone's recorder, so the checks cover both
            // a neighbour on that object and the other side of the pair.
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true)
                .AddComponent<Thrower>();
            PhysicsBuild.Student(s, "student", Vector3.Zero);
        }).Load("t");
        // With this off, an exception from a component is counted in ComponentErrors and does not
        // end the test. It must be set before time advances, since the first steps already bring
        // the enter.
        f.Engine.ThrowOnComponentError = false;
        f.StepSeconds(0.1f);
        // The count is exactly one because only the enter hook throws and the enter is sent once,
        // however many steps the 0.1 s holds.
        Assert.Equal(1, f.Engine.ComponentErrors);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "student").Recorder().Events);
        Assert.Equal(new[] { "enter:student" }, Get(f, "zone").Recorder().Events);
    }

    private sealed class Thrower : Component, ITriggerEnterHandler
    {
        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void TriggerCallsAlsoReachTheRigidbodyObjectOfAChildCollider()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            // The body has no collider of its own and the foot has no Rigidbody. Contacts are
            // found on the foot, then passed to the foot and to the object that carries its body.
            var body = s.CreateObject("body");
            body.AddComponent<Rigidbody>();
            body.AddComponent<ContactRecorder>();
            PhysicsBuild.Box(s, "foot", new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: body);
        });
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "body").Recorder().Events);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "foot").Recorder().Events);
        // The zone is told of the collider it touched, so it sees "foot" and not "body", and sees
        // it once.
        Assert.Equal(new[] { "enter:foot" }, Get(f, "zone").Recorder().Events);
    }

    [Fact]
    public void TimeScaleZeroRunsNoStepsAndReportsNothing()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            PhysicsBuild.Student(s, "student", new Vector3(-5, 0, 0));
        });
        f.Engine.Time.TimeScale = 0;
        // The step count is compared as well as the events, because an empty event list alone
        // could also mean that steps ran and found nothing.
        var steps = f.Scene.Physics.StepCount;
        // The student is moved into the zone while time stands still. The overlap goes unreported
        // until the scale is back at 1, and then arrives as an ordinary enter.
        Get(f, "student").Transform.Position = Vector3.Zero;
        f.StepSeconds(1f);
        Assert.Equal(steps, f.Scene.Physics.StepCount);
        Assert.Empty(Get(f, "student").Recorder().Events);
        f.Engine.Time.TimeScale = 1;
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "student").Recorder().Events);
    }

    // ---------------------------------------------------------------- casts

    private static FrameStepper CastScene() => Build(s =>
    {
        // Everything stands on the -Z axis, so a forward ray from the origin meets the boxes in
        // order of depth. The front faces are at 1.5 (trigger), 2.5 (hidden), 3 (disabled), 4.5
        // (near) and 9.5 (far). Which box a cast reports therefore tells which ones it skipped.
        PhysicsBuild.Box(s, "trigger", new Vector3(0, 0, -2), new Vector3(1, 1, 1), trigger: true); // faces z = -1.5
        PhysicsBuild.Box(s, "hidden", new Vector3(0, 0, -3), new Vector3(1, 1, 1)).SetActive(false);
        PhysicsBuild.Box(s, "disabled", new Vector3(0, 0, -3.5f), new Vector3(1, 1, 1))
            .GetComponent<BoxCollider>()!.Enabled = false;
        PhysicsBuild.Box(s, "near", new Vector3(0, 0, -5), new Vector3(1, 1, 1)); // faces z = -4.5
        PhysicsBuild.Box(s, "far", new Vector3(0, 0, -10), new Vector3(1, 1, 1));
    });

    [Fact]
    public void RaycastHitsTheNearestSolidAndIgnoresTriggersAndHiddenOrDisabledColliders()
    {
        var f = CastScene();
        var physics = f.Scene.Physics;
        // The direction has length 7, yet the distance comes back as 4.5 world units. If it were
        // not normalised, the distance would be scaled by that length.
        Assert.True(physics.Raycast(Vector3.Zero, new Vector3(0, 0, -7), out var hit)); // direction is normalised
        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-4.5f, hit.Point.Z, 3);
        Assert.Equal(1f, hit.Normal.Z, 3);

        f.Step(); // the same after a physics step
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out hit));
        Assert.Equal("near", hit.GameObject.Name);
    }

    [Fact]
    public void RaycastRespectsMaxDistance()
    {
        var physics = CastScene().Scene.Physics;
        // The near face is 4.5 away, so a limit of 4 falls short and 4.6 just reaches it.
        Assert.False(physics.Raycast(Vector3.Zero, Transform.WorldForward, out _, 4f));
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out var hit, 4.6f));
        Assert.Equal("near", hit.GameObject.Name);
        // Nothing stands on the +Z side. The next line gives a direction of zero length, which has
        // to count as a miss.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void RaycastCanHitTriggersWhenAsked()
    {
        var physics = CastScene().Scene.Physics;
        // With triggers allowed, the first face on the ray is the trigger's at 1.5. The hidden and
        // disabled boxes lie behind it and have no say here.
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out var hit, hitTriggers: true));
        Assert.Equal("trigger", hit.GameObject.Name);
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    [Fact]
    public void RaycastSeesObjectsHiddenAndShownAtOnce()
    {
        var f = CastScene();
        var physics = f.Scene.Physics;
        // No step runs between hiding the box and casting, so the query itself must notice the
        // change. If it waited for a step, it would still report "near".
        Get(f, "near").SetActive(false);
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
        Get(f, "near").SetActive(true);
        Get(f, "hidden").SetActive(true);
        f.Step();
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out hit));
        // "near" is visible again too, but the newly shown box has its face at 2.5 and comes
        // first.
        Assert.Equal("hidden", hit.GameObject.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void RaycastIgnoresAColliderThatContainsTheOrigin()
    {
        var f = CastScene();
        // The origin is the centre of "near", which the cast must pass over. The next face is that
        // of "far" at -9.5, hence 4.5 units from -5.
        Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 0, -5), Transform.WorldForward, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void SphereCastReportsTheDistanceTheSphereTravels()
    {
        var physics = CastScene().Scene.Physics;
        // The distance is how far the sphere's centre moves. With radius 0.5 it touches the face
        // at -4.5 when its centre is at -4, so it travels 4 units, while the hit point lies on the
        // face itself. The factor 3 on the direction must not alter this.
        Assert.True(physics.SphereCast(new Vector3(0.2f, 0, 0), 0.5f, Transform.WorldForward * 3, out var hit));
        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(-4.5f, hit.Point.Z, 3);
        Assert.Equal(1f, hit.Normal.Z, 3);
        // A limit of 3.9 is 0.1 short of the 4 units needed. With triggers allowed, the sphere
        // would stop after only 1 unit, at the face at -1.5.
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Transform.WorldForward, out _, 3.9f));
        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, Transform.WorldForward, out hit, 10f, hitTriggers: true));
        Assert.Equal("trigger", hit.GameObject.Name);
    }

    // ---------------------------------------------------------------- simulated bodies

    private static GameObject Ball(Scene s, string name, Vector3 position, bool kinematic = false)
    {
        // Makes a sphere of diameter 1 that is simulated unless the caller asks for a kinematic
        // one. A ball at rest therefore has its centre 0.5 above the surface below. Mass and
        // gravity may be changed by the caller before the first step.
        var go = s.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.Mass = 2f;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    [Fact]
    public void ASimulatedSphereFallsOntoAStaticBoxAndReportsOneCollisionEnter()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            Ball(s, "ball", new Vector3(0, 3, 0));
        });
        var ball = Get(f, "ball");
        // This wait is short enough that the ball is still in the air: it already falls faster
        // than 1 unit a second but has touched nothing.
        f.StepSeconds(0.3f);
        Assert.True(ball.Transform.Position.Y < 3f);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Y < -1f);
        Assert.Empty(ball.Recorder().Events);

        f.StepSeconds(3f);
        // The ball lies on the floor for much of this time, yet each side records a single
        // collision. Resting contact must not be reported as new ones.
        Assert.Equal(new[] { "collide:floor" }, ball.Recorder().Events);
        Assert.Equal(new[] { "collide:ball" }, Get(f, "floor").Recorder().Events);
        Assert.Equal(1f, ball.Transform.Position.Y, 1); // resting on the top face (0.5) with radius 0.5
        Assert.Equal(0f, ball.GetComponent<Rigidbody>()!.Velocity.Length(), 1);

        // Each side gets the contact from its own point of view: Collider is the other object's,
        // and the normal points towards the receiver. The ball's normal points up and the floor's
        // points down.
        var mine = ball.Recorder().Collisions[0];
        Assert.Same(Get(f, "floor").GetComponent<BoxCollider>(), mine.Collider);
        Assert.True(mine.Normal.Y > 0.99f); // from the floor towards the ball
        Assert.Equal(0.5f, mine.Point.Y, 1);
        // The velocity is the other side's minus the receiver's own. The floor stands still and
        // the ball moves down, so the result is positive in Y.
        Assert.True(mine.RelativeVelocity.Y > 3f); // the floor moves up relative to the falling ball
        var theirs = Get(f, "floor").Recorder().Collisions[0];
        Assert.Same(ball.GetComponent<SphereCollider>(), theirs.Collider);
        Assert.True(theirs.Normal.Y < -0.99f);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 0, false)]
    public void ABallFallsThroughABoxOfItsOwnPassThroughGroupAndOnlyThat(int ballGroup, int boxGroup, bool through)
    {
        // The two possible ends are far apart. The box's top at 0.5 stops the ball at height 1; if
        // it passes through, the floor's top at -4.5 stops it at -4. The pair 0 and 0 must
        // collide, so zero means "no group" and is not a group that lets its members through.
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", new Vector3(0, -5, 0), new Vector3(10, 1, 10));
            PhysicsBuild.Box(s, "box", Vector3.Zero, new Vector3(4, 1, 4)).GetComponent<BoxCollider>()!.PassThroughGroup = boxGroup;
            Ball(s, "ball", new Vector3(0, 3, 0)).GetComponent<SphereCollider>()!.PassThroughGroup = ballGroup;
        });
        f.StepSeconds(3f);
        var ball = Get(f, "ball");
        Assert.Equal(through ? -4f : 1f, ball.Transform.Position.Y, 1);
        // The single event also shows that a box the ball falls through reports no collision with
        // it.
        Assert.Equal(new[] { through ? "collide:floor" : "collide:box" }, ball.Recorder().Events);
    }

    [Fact]
    public void ContactsBegunInOneStepGoOutInTheOrderTheirCollidersWereRegistered()
    {
        // Side by side, the balls land in one step; the library finds those contacts in an order of its own hashing,
        // which a new process seeds afresh.
        var balls = Enumerable.Range(0, 8).Select(i => $"ball{i}").ToArray();
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(40, 1, 40));
            // The balls stand at x = -7, -5 and so on up to 7. Their centres are 2 apart and their
            // diameter is 1, so they never touch one another, and equal heights make them land
            // together.
            for (var i = 0; i < balls.Length; i++) Ball(s, balls[i], new Vector3(i * 2 - 7, 3, 0));
        });
        f.StepSeconds(3f);
        // The list is compared in order, from ball0 to ball7, which is the order of creation.
        // Without a fixed order in the engine, this could pass in one run and fail in the next.
        Assert.Equal(balls.Select(b => "collide:" + b), Get(f, "floor").Recorder().Events);
    }

    [Fact]
    public void WithoutGravityASimulatedBodyKeepsItsVelocity()
    {
        var f = Build(s =>
        {
            var ball = Ball(s, "ball", new Vector3(0, 3, 0));
            // With gravity off and nothing in the way, a second at 1 unit a second must bring the
            // ball to about x = 1 with its height unchanged. Noticeable damping would show as a
            // shorter distance.
            ball.GetComponent<Rigidbody>()!.UseGravity = false;
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(1, 0, 0);
        });
        f.StepSeconds(1f);
        var ball = Get(f, "ball");
        Assert.Equal(3f, ball.Transform.Position.Y, 3);
        Assert.Equal(1f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void KinematicAndSimulatedCanBeSwitchedAtRunTime()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            Ball(s, "ball", new Vector3(0, 5, 0), kinematic: true);
        });
        var ball = Get(f, "ball");
        var rb = ball.GetComponent<Rigidbody>()!;
        f.StepSeconds(1f);
        Assert.Equal(5f, ball.Transform.Position.Y, 4); // kinematic: stays where code puts it

        // From here the simulation owns the position. The half second is long enough to fall
        // clearly below 4.5 and short enough not to reach the floor, which the single collision at
        // the end relies on.
        rb.IsKinematic = false;
        f.StepSeconds(0.5f);
        var y = ball.Transform.Position.Y;
        Assert.True(y < 4.5f, $"falls once simulated (y = {y})");

        // Once kinematic again, the ball must stop in mid-air at the height just read, dropping
        // the speed it had gathered.
        rb.IsKinematic = true;
        f.StepSeconds(0.5f);
        Assert.Equal(y, ball.Transform.Position.Y, 4);
        ball.Transform.Position = new Vector3(2, 4, 0); // code moves it again
        f.StepSeconds(0.5f);
        Assert.Equal(new Vector3(2, 4, 0), ball.Transform.Position);

        // The simulation must start from the Transform that code set, not from where the body was
        // last simulated. Landing at x = 2 shows this, since the first fall was at x = 0.
        rb.IsKinematic = false;
        f.StepSeconds(3f);
        Assert.Equal(1f, ball.Transform.Position.Y, 1); // fell onto the floor from where code left it
        Assert.Equal(2f, ball.Transform.Position.X, 1);
        // Only the last fall reaches the floor, so one collision is expected in spite of the two
        // spells of simulation.
        Assert.Equal(new[] { "collide:floor" }, ball.Recorder().Events);
    }

    [Fact]
    public void TeleportingASimulatedBodyThroughItsTransformMovesIt()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            Ball(s, "ball", new Vector3(0, 1, 0));
        });
        var ball = Get(f, "ball");
        // The ball starts at its resting height of 1 and is given time to settle, so the move has
        // to act on a body that is lying still.
        f.StepSeconds(1f);
        ball.Transform.Position = new Vector3(3, 4, 0);
        f.StepSeconds(0.1f);
        Assert.Equal(3f, ball.Transform.Position.X, 2);
        // The ball must be a little below 4: the body took over the new place and then began to
        // fall from it. A height of 1 would mean the simulation had overwritten the move, and
        // exactly 4 that the body had not resumed.
        Assert.True(ball.Transform.Position.Y is > 3.5f and < 4f);
    }

    [Fact]
    public void AKinematicBodyPushesASimulatedOne()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(40, 1, 10));
            var crate = s.CreateObject("crate");
            crate.Transform.Position = new Vector3(0, 1, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().IsKinematic = false;
            crate.AddComponent<ContactRecorder>();
            // The pusher is moved by its ConstantMover at 2 units a second, from x = -3 to about
            // 3. Its leading face ends near 3.5, well past the crate's start at 0, so a limit of
            // 1.5 leaves room for friction and sliding.
            var pusher = PhysicsBuild.Box(s, "pusher", new Vector3(-3, 1, 0), new Vector3(1, 1, 1));
            pusher.AddComponent<Rigidbody>();
            pusher.AddComponent<ConstantMover>().Velocity = new Vector3(2, 0, 0);
        });
        f.StepSeconds(3f);
        Assert.True(Get(f, "crate").Transform.Position.X > 1.5f, $"crate at {Get(f, "crate").Transform.Position}");
        Assert.Contains("collide:pusher", Get(f, "crate").Recorder().Events);
    }

    [Fact]
    public void MassIsUsedWhenBodiesMeet()
    {
        // A light ball hitting a heavy one barely moves it.
        var f = Build(s =>
        {
            // Gravity is off for both so that they meet head on along X. The light ball needs 0.4
            // s to cover the 2 units between the surfaces, which leaves time for the result to be
            // read after 1 s.
            var heavy = Ball(s, "heavy", new Vector3(0, 0, 0));
            heavy.GetComponent<Rigidbody>()!.Mass = 100f;
            heavy.GetComponent<Rigidbody>()!.UseGravity = false;
            var light = Ball(s, "light", new Vector3(-3, 0, 0));
            light.GetComponent<Rigidbody>()!.Mass = 1f;
            light.GetComponent<Rigidbody>()!.UseGravity = false;
            light.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        });
        f.StepSeconds(1f);
        var heavyVelocity = Get(f, "heavy").GetComponent<Rigidbody>()!.Velocity.X;
        // The momentum is 1 × 5 = 5. Shared by a total mass of 101 it gives the heavy ball about
        // 0.05, and a perfectly elastic hit about 0.1; the range admits both. Equal masses would
        // give 2.5 or more and fail.
        Assert.InRange(heavyVelocity, 0.01f, 0.2f);
        Assert.Equal(new[] { "collide:light" }, Get(f, "heavy").Recorder().Events);
    }

    [Fact]
    public void LoadingAnotherSceneDiscardsTheOldPhysics()
    {
        var f = new FrameStepper()
            .WithScene("a", s => PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10)))
            .WithScene("b", s => { })
            .Load("a");
        // The old world is held on to because f.Scene refers to the new scene after the next Load.
        var old = f.Scene.Physics;
        Assert.True(old.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        f.Load("b");
        // A caller may still hold the old world. It must answer that nothing was hit, without
        // throwing and without finding the floor of the scene that was left.
        Assert.False(old.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.False(f.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        // There is no assertion after this: the new, empty scene only has to run without an
        // exception.
        f.StepSeconds(0.5f);
    }

    [Fact]
    public void ARigidbodyAddedLaterMakesAStaticColliderReportAgainstTriggers()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            // The crate lies wholly inside the zone from the start, but both are static, so the
            // first wait brings no report.
            PhysicsBuild.Box(s, "crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        });
        f.StepSeconds(0.2f);
        Assert.Empty(Get(f, "crate").Recorder().Events);
        // Nothing moves. Adding the body must by itself turn the existing overlap into a reported
        // pair, so the collider has to be taken up anew by the physics world.
        Get(f, "crate").AddComponent<Rigidbody>();
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "crate").Recorder().Events);
    }

    [Fact]
    public void TwoTriggersReportOnceWhenOneHasARigidbody()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            // Since both colliders are triggers, each could claim the pair as its own. One enter
            // on each side, and equal stay counts, show that it is handled once.
            PhysicsBuild.Box(s, "sensor", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true)
                .AddComponent<Rigidbody>();
        });
        f.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:zone" }, Get(f, "sensor").Recorder().Events);
        Assert.Equal(new[] { "enter:sensor" }, Get(f, "zone").Recorder().Events);
        Assert.Equal(Get(f, "sensor").Recorder().Stays, Get(f, "zone").Recorder().Stays);
    }

    [Fact]
    public void ARestingBodyFallsWhenTheFloorUnderItIsHidden()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            PhysicsBuild.Box(s, "ground", new Vector3(0, -5, 0), new Vector3(10, 1, 10));
            Ball(s, "ball", new Vector3(0, 1, 0));
        });
        // A sleeping body is not moved until something wakes it. Hiding the floor has to do so, or
        // the ball would go on hanging at height 1.
        f.StepSeconds(5f); // long enough to fall asleep
        Assert.Equal(1f, Get(f, "ball").Transform.Position.Y, 1);
        Get(f, "floor").SetActive(false);
        f.StepSeconds(3f);
        // The ground's top is at -4.5, so the ball comes to rest at -4. The events then list the
        // two landings in order, with nothing extra for the floor's removal.
        Assert.Equal(-4f, Get(f, "ball").Transform.Position.Y, 1);
        Assert.Equal(new[] { "collide:floor", "collide:ground" }, Get(f, "ball").Recorder().Events);
    }

    [Fact]
    public void TheSameInputGivesTheSameResult()
    {
        // Builds a fresh scene on each call, so nothing is carried over from the first run to the
        // second.
        static Vector3[] Run()
        {
            var f = Build(s =>
            {
                PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
                for (var i = 0; i < 8; i++)
                {
                    // Heights are 1.1 apart for balls of diameter 1, so none overlap at the start;
                    // ball 4, for example, begins at (0.3, 6.4, 0). The small offsets and
                    // differing speeds make them knock into each other, where a change in the
                    // order of contacts would alter the outcome.
                    var ball = Ball(s, $"ball {i}", new Vector3(0.3f * (i % 3), 2 + 1.1f * i, 0.2f * (i % 2)));
                    ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.5f * i, 0, -0.3f * i);
                }
            });
            f.StepSeconds(6f);
            var result = new Vector3[8];
            for (var i = 0; i < 8; i++) result[i] = Get(f, $"ball {i}").Transform.Position;
            return result;
        }

        // The positions are compared exactly, with no tolerance: the smallest difference in
        // rounding or in the order of work makes this fail.
        Assert.Equal(Run(), Run());
    }
}
