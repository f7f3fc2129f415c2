/*
 * Runs small physics scenes through a FrameStepper and checks which trigger events and ray hits
 * come out when objects rest, move, are switched or fall asleep. Most scenarios sit in a
 * dictionary: one delegate builds the scene, a second plays it, and the theory then compares the
 * watched object's recorded events, in order, with the expected list. Some scripts also assert
 * halfway, because the final list alone can't tell when an event arrived. Two separate facts cover
 * the order of enter calls within one step and what raycasts see before and after a step.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>
/// Triggers and casts when things stand still for a while and then move, are moved by code, switched off and on,
/// or fall asleep: a still pair keeps its state, and whatever moved is seen on the next step.
/// </summary>
public class PhysicsMovingAndStillTests
{
    private static FrameStepper Build(Action<Scene> builder) => new FrameStepper().WithScene("t", builder).Load("t");

    /// <summary>
    /// Also finds an object that was switched off; the hide-and-show case relies on that to switch
    /// the student on again. A misspelt name gives null and fails at the first use.
    /// </summary>
    private static GameObject Get(FrameStepper f, string name) => f.Scene.Find(name)!;

    private static readonly Vector3 ZoneCentre = new(0, 1, 0);
    /// <summary>
    /// Around ZoneCentre this also spans y from 0 to 2 and z from -1 to 1, so a 1.8 high student
    /// standing at the origin is wholly inside.
    /// </summary>
    private static readonly Vector3 ZoneSize = new(2, 2, 2); // x from -1 to 1

    private static GameObject Zone(Scene s, GameObject? parent = null) =>
        PhysicsBuild.Box(s, "zone", ZoneCentre, ZoneSize, trigger: true, parent: parent);

    /// <summary>A student that walks along +X at 3 m/s once its mover is enabled.</summary>
    private static GameObject Walker(Scene s, Vector3 feet)
    {
        var student = PhysicsBuild.Student(s, "student", feet);
        var mover = student.AddComponent<ConstantMover>();
        mover.Velocity = new Vector3(3, 0, 0);
        // Starts disabled so that a case can let the body stand still first and choose when the
        // walk begins.
        mover.Enabled = false;
        return student;
    }

    /// <summary>Stops its object's mover once it has walked past <see cref="X"/>.</summary>
    private sealed class StopAt : Component
    {
        public float X;

        protected internal override void LateUpdate()
        {
            // Tests for reaching or passing X, since a frame's movement rarely lands on it
            // exactly; the body may overshoot by less than one frame's walk.
            if (Transform.Position.X >= X) GetComponent<ConstantMover>()!.Enabled = false;
        }
    }

    /// <summary>
    /// Expected is the whole event list of the Watched object, so a surplus or repeated event fails
    /// the case as surely as a missing one.
    /// </summary>
    private sealed record Case(Action<Scene> Build, Action<FrameStepper> Play, string Watched, string[] Expected);

    /// <summary>
    /// The keys double as the test names. The delegates run only inside the test, so each case gets
    /// its own scene and they can stand in any order.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a kinematic body that starts moving after standing still"] = new(
            s => { Zone(s); Walker(s, new Vector3(-5, 0, 0)); },
            f =>
            {
                f.StepSeconds(2f);
                Assert.Empty(Get(f, "student").Recorder().Events);
                Get(f, "student").GetComponent<ConstantMover>()!.Enabled = true;
                // 4 s at 3 m/s carries the student from x = -5 to about 7. With radius 0.3 it
                // touches the zone between x = -1.3 and 1.3, so both the enter and the exit fall
                // in this stretch.
                f.StepSeconds(4f);
            },
            "student", ["enter:zone", "exit:zone"]),

        ["a kinematic body that walks in and stops inside"] = new(
            s => { Zone(s); Walker(s, new Vector3(-5, 0, 0)).AddComponent<StopAt>().X = 0; },
            f =>
            {
                Get(f, "student").GetComponent<ConstantMover>()!.Enabled = true;
                // Without StopAt, 5 s would take the student 15 m to x = 10, out of the far side,
                // and an exit would follow.
                f.StepSeconds(5f);
                Assert.Equal(0f, Get(f, "student").Transform.Position.X, 1);
                // The body stopped with its transform: a ray straight down meets the top of the capsule.
                Assert.True(f.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
                // The capsule's top is at 1.8, and 5 - 1.8 = 3.2. The zone's top at y = 2 would
                // give 3.0, so this also shows that the ray passes through the trigger.
                Assert.Equal(("student", 3.2f), (hit.GameObject.Name, MathF.Round(hit.Distance, 1)));
            },
            "student", ["enter:zone"]),

        ["a kinematic body standing still inside stays inside"] = new(
            s => { Zone(s); PhysicsBuild.Student(s, "student", Vector3.Zero); },
            f =>
            {
                f.StepSeconds(3f);
                // The first step reports the enter and each later one a single stay, hence one
                // fewer stay than steps. A pair dropped for even one step would break the count.
                Assert.Equal(f.Scene.Physics.StepCount - 1, Get(f, "student").Recorder().Stays);
                Assert.Equal(f.Scene.Physics.StepCount - 1, Get(f, "zone").Recorder().Stays);
            },
            "student", ["enter:zone"]),

        ["a kinematic body hidden and shown again inside"] = new(
            s => { Zone(s); PhysicsBuild.Student(s, "student", Vector3.Zero); },
            f =>
            {
                f.StepSeconds(1f);
                // The zone is the watched side, so the exit has to reach the object that stayed
                // active.
                Get(f, "student").SetActive(false);
                f.StepSeconds(1f);
                Get(f, "student").SetActive(true);
                f.StepSeconds(1f);
            },
            "zone", ["enter:student", "exit:student", "enter:student"]),

        ["a body's collider disabled and enabled inside"] = new(
            s => { Zone(s); PhysicsBuild.Student(s, "student", Vector3.Zero); },
            f =>
            {
                var capsule = Get(f, "student").GetComponent<CapsuleCollider>()!;
                f.StepSeconds(1f);
                // Only the collider goes; the object and its recorder stay active, so the student
                // itself must hear the exit and the second enter.
                capsule.Enabled = false;
                f.StepSeconds(1f);
                capsule.Enabled = true;
                f.StepSeconds(1f);
            },
            "student", ["enter:zone", "exit:zone", "enter:zone"]),

        ["a static trigger moved by code onto a still body and away"] = new(
            s => { Zone(s); PhysicsBuild.Student(s, "student", new Vector3(5, 0, 0)); },
            f =>
            {
                f.StepSeconds(2f);
                // The zone now covers x from 4 to 6, around the student at 5. Neither object has a
                // mover, so the step has to notice the written transform of a static collider.
                Get(f, "zone").Transform.Position = new Vector3(5, 1, 0);
                f.StepSeconds(0.1f);
                // Pins the enter to the time before the zone goes back, with no exit yet.
                Assert.Single(Get(f, "student").Recorder().Events);
                Get(f, "zone").Transform.Position = ZoneCentre;
                f.StepSeconds(0.1f);
            },
            "student", ["enter:zone", "exit:zone"]),

        ["a parent moved by code carries its static trigger"] = new(
            s => { Zone(s, s.CreateObject("room")); PhysicsBuild.Student(s, "student", new Vector3(5, 0, 0)); },
            f =>
            {
                f.StepSeconds(2f);
                // Only the parent's transform is written. The zone keeps its offset of (0, 1, 0)
                // from the room, so it ends up at (5, 1, 0), over the student.
                Get(f, "room").Transform.Position = new Vector3(5, 0, 0);
                f.StepSeconds(0.1f);
                Get(f, "room").Transform.Position = Vector3.Zero;
                f.StepSeconds(0.1f);
            },
            "student", ["enter:zone", "exit:zone"]),

        ["a kinematic body that teleports in and out"] = new(
            s => { Zone(s); PhysicsBuild.Student(s, "student", new Vector3(-20, 0, 0)); },
            f =>
            {
                f.StepSeconds(2f);
                // A jump of 20 m with no path in between: the enter comes from where the body is
                // at the step, and the jump to x = 20 must likewise give an exit.
                Get(f, "student").Transform.Position = Vector3.Zero;
                f.StepSeconds(0.1f);
                Get(f, "student").Transform.Position = new Vector3(20, 0, 0);
                f.StepSeconds(0.1f);
            },
            "zone", ["enter:student", "exit:student"]),

        ["a simulated body that falls asleep inside stays until thrown out"] = new(
            s =>
            {
                // The floor's top is at y = 0.5, so the ball of radius 0.5 drops from 1.2 and
                // rests at 1.0, inside the zone (y from 0 to 4) from start to finish.
                PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
                PhysicsBuild.Box(s, "zone", new Vector3(0, 2, 0), new Vector3(4, 4, 4), trigger: true);
                var ball = s.CreateObject("ball");
                ball.Transform.Position = new Vector3(0, 1.2f, 0);
                ball.AddComponent<SphereCollider>().Radius = 0.5f;
                // Has to be set: a Rigidbody is kinematic unless told otherwise, which
                // PhysicsBuild.Student relies on.
                ball.AddComponent<Rigidbody>().IsKinematic = false;
                ball.AddComponent<ContactRecorder>();
            },
            f =>
            {
                f.StepSeconds(5f);
                var physics = f.Scene.Physics;
                Assert.False(physics.LastStepWork.Solved, "the ball is asleep and nothing else moves");
                // Taken once the ball is asleep, so that the next second measures sleeping steps
                // alone: each must still add one stay.
                var (steps, stays) = (physics.StepCount, Get(f, "zone").Recorder().Stays);
                f.StepSeconds(1f);
                Assert.Equal(physics.StepCount - steps, Get(f, "zone").Recorder().Stays - stays);
                Assert.Single(Get(f, "zone").Recorder().Events);
                // Setting the velocity must wake the ball. At 12 m/s it soon passes x = 2.5, where
                // a sphere of radius 0.5 leaves the zone's edge at 2.
                Get(f, "ball").GetComponent<Rigidbody>()!.Velocity = new Vector3(12, 0, 0);
                f.StepSeconds(1f);
            },
            "zone", ["enter:ball", "exit:ball"]),

        ["a static collider re-parented under a moving body"] = new(
            s =>
            {
                Zone(s);
                var cart = s.CreateObject("cart");
                cart.Transform.Position = new Vector3(-5, 0, 0);
                cart.AddComponent<Rigidbody>();
                var mover = cart.AddComponent<ConstantMover>();
                mover.Velocity = new Vector3(3, 0, 0);
                mover.Enabled = false;
                // Has no Rigidbody of its own, so it is static until it is hung under the cart.
                PhysicsBuild.Box(s, "crate", new Vector3(-5, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            },
            f =>
            {
                f.StepSeconds(1f);
                // Keeping the world pose leaves the crate at x = -5, so changing the parent causes
                // no movement and, as asserted below, no event.
                Get(f, "crate").Transform.SetParent(Get(f, "cart").Transform, keepWorldPose: true);
                f.StepSeconds(0.5f);
                Assert.Empty(Get(f, "crate").Recorder().Events);
                Get(f, "cart").GetComponent<ConstantMover>()!.Enabled = true;
                // The cart travels 12 m and takes the crate from x = -5 to about 7, right through
                // the zone. The crate's own transform is not written by the test.
                f.StepSeconds(4f);
            },
            "crate", ["enter:zone", "exit:zone"]),

        ["a body's collider made a trigger inside keeps its pair"] = new(
            s => { Zone(s); PhysicsBuild.Student(s, "student", Vector3.Zero); },
            f =>
            {
                f.StepSeconds(1f);
                Get(f, "student").GetComponent<CapsuleCollider>()!.IsTrigger = true;
                f.StepSeconds(1f);
                // An unbroken run of stays shows that the pair was not closed and opened again
                // when the flag changed.
                Assert.Equal(f.Scene.Physics.StepCount - 1, Get(f, "zone").Recorder().Stays);
            },
            "zone", ["enter:student"]),
    };

    /// <summary>
    /// Hands xUnit the names only; the test looks up the delegates itself, and each name is
    /// reported as a separate test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TriggersFollowWhatMovedAndKeepWhatStoodStill(string name)
    {
        var c = Cases[name];
        var f = Build(c.Build);
        c.Play(f);
        Assert.Equal(c.Expected, Get(f, c.Watched).Recorder().Events);
    }

    /// <summary>Writes every trigger call of its object to one shared log, in the order they arrive.</summary>
    private sealed class SharedLog : Component, ITriggerEnterHandler
    {
        public List<string>? Log;

        /// <summary>
        /// The receiver comes first: "a&lt;s2" means that a was told about s2. Log must be set
        /// before the first step that can bring a contact.
        /// </summary>
        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Log!.Add($"{GameObject.Name}<{other.GameObject.Name}");
    }

    [Fact]
    public void EntersOfOneStepGoOutByTriggerThenByTheOtherSideInRegistrationOrder()
    {
        var log = new List<string>();
        var f = Build(s =>
        {
            // Zones a and b in one place, then students s2 and s1 (registered in that order) far off.
            foreach (var name in new[] { "a", "b", "s2", "s1" })
            {
                var go = name.StartsWith('s') ? PhysicsBuild.Student(s, name, new Vector3(-20, 0, 0)) : Zone(s);
                // Zone names its object "zone", so both zones need their own names here for Get
                // and the log to tell them apart.
                go.Name = name;
                go.AddComponent<SharedLog>().Log = log;
            }
        });
        var physics = f.Scene.Physics;
        // A first step with the students far away, so that both enters happen together in the
        // second step.
        physics.Step(GameTime.FixedDeltaTime);
        // Moved in the reverse of registration order; a log that followed the order of movement
        // would show s1 before s2.
        Get(f, "s1").Transform.Position = Vector3.Zero;
        Get(f, "s2").Transform.Position = Vector3.Zero;
        physics.Step(GameTime.FixedDeltaTime);
        // Trigger a is finished before b, and within each pair the trigger is told before the
        // student. The zones overlap each other too, yet neither logs the other.
        Assert.Equal(new[] { "a<s2", "s2<a", "a<s1", "s1<a", "b<s2", "s2<b", "b<s1", "s1<b" }, log);
    }

    [Fact]
    public void CastsSeeAColliderMovedOrReEnabledByCodeFromTheNextStepOn()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "near", new Vector3(0, 0, -5), new Vector3(1, 1, 1)); // faces z = -4.5
            PhysicsBuild.Box(s, "far", new Vector3(0, 0, -10), new Vector3(1, 1, 1));
            PhysicsBuild.Box(s, "switched", new Vector3(0, 0, -3), new Vector3(1, 1, 1)); // faces z = -2.5
        });
        var physics = f.Scene.Physics;
        var switched = Get(f, "switched").GetComponent<BoxCollider>()!;
        switched.Enabled = false;
        f.Step(3);

        Get(f, "near").Transform.Position = new Vector3(0, 0, -8);
        switched.Enabled = true;
        // No step has run since the changes, so the ray still meets "near" at its old place, 5 -
        // 0.5 = 4.5 away, and misses the collider just enabled.
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out var hit));
        Assert.Equal(("near", 4.5f), (hit.GameObject.Name, MathF.Round(hit.Distance, 3)));

        f.Step(2);
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out hit));
        Assert.Equal(("switched", 2.5f), (hit.GameObject.Name, MathF.Round(hit.Distance, 3)));

        switched.Enabled = false;
        // Disabling works without a step: the ray passes "switched" at once and reaches "near" at
        // its new place, 8 - 0.5 = 7.5 away.
        Assert.True(physics.Raycast(Vector3.Zero, Transform.WorldForward, out hit));
        Assert.Equal(("near", 7.5f), (hit.GameObject.Name, MathF.Round(hit.Distance, 3)));
    }
}
