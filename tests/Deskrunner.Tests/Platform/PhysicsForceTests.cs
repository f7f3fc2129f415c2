/*
 * Checks how forces, impulses and torques change a rigid body's velocity and spin, and how point
 * velocity, sleep, damping and allocation behave around them. Tests build a small scene, load it
 * through a frame stepper and look the body up by name. Most then call the physics step directly,
 * while those about FixedUpdate and time scale run frames, so that the engine decides when a step
 * is due. A push is not seen in the velocities at once: it is held until a step consumes it, so
 * tests push first, step next and read last. Expected values are worked out by hand from the
 * plank's mass and inertia.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public class PhysicsForceTests
{
    /// <summary>
    /// A second holds 50 steps, so this is 0.02 s. The expected numbers below depend on it: a force
    /// of 100 on 2 kg gives 100 * 0.02 / 2 = 1 m/s in one step.
    /// </summary>
    private const float Dt = GameTime.FixedDeltaTime;

    /// <summary>
    /// Loads the scene before returning, so callers can look objects up and step straight away.
    /// </summary>
    private static FrameStepper Build(Action<Scene> builder) => new FrameStepper().WithScene("t", builder).Load("t");

    /// <summary>
    /// A simulated 4 x 1 x 1 box of 2 kg floating at (0, 5, 0), long along its local X, with nothing to slow it:
    /// its inertia is (1/3, 17/6, 17/6) about its local axes.
    /// </summary>
    private static GameObject Plank(Scene s, Quaternion? rotation = null, string name = "plank")
    {
        // The name is the key tests use to find the body again, so a second plank in one scene
        // needs its own.
        var go = s.CreateObject(name);
        go.Transform.Position = new Vector3(0, 5, 0);
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.Mass = 2;
        rb.UseGravity = false;
        // With damping left on, the velocities would shrink in each step and the exact J / m and F
        // dt / m values would no longer hold.
        rb.LinearDamping = 0;
        rb.AngularDamping = 0;
        return go;
    }

    /// <summary>
    /// The tolerance bounds the length of the difference vector, not each component on its own.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// One push on a plank at rest, with the velocity and spin expected after a single step. A null
    /// rotation leaves the plank lying along world X.
    /// </summary>
    private sealed record PushCase(
        Action<Rigidbody> Push, Vector3 Velocity, Vector3 Spin, Quaternion? Rotation = null);

    /// <summary>
    /// A quarter turn about Z carries the plank's local X onto world Y. It must stay above the push
    /// cases: static fields are initialised in textual order, and a case built earlier would
    /// capture an all-zero quaternion.
    /// </summary>
    private static readonly Quaternion LongAxisUp = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>
    /// End pushes: the lever (2, 0, 0) crossed with an impulse of (0, 0, 1) is (0, -2, 0), and -2 /
    /// (17/6) = -12/17. A force of 50 over 0.02 s is the same impulse. Torque: 10 * 0.02 = 0.2,
    /// divided by 1/3 about the long axis gives 0.6, but divided by 17/6 across it only about 0.07.
    /// </summary>
    private static readonly Dictionary<string, PushCase> PushCases = new()
    {
        ["impulse at the centre is J / m"] =
            new(rb => rb.AddImpulse(new Vector3(4, 0, -2)), new Vector3(2, 0, -1), Vector3.Zero),
        ["force over one step is F dt / m"] =
            new(rb => rb.AddForce(new Vector3(100, 0, 0)), new Vector3(1, 0, 0), Vector3.Zero),
        // +Z at the +X end turns X towards Z: about -Y.
        ["impulse at the end spins about -Y"] =
            new(rb => rb.AddImpulseAtPosition(new Vector3(0, 0, 1), new Vector3(2, 5, 0)),
                new Vector3(0, 0, 0.5f), new Vector3(0, -12f / 17, 0)),
        ["force at the end spins about -Y"] =
            new(rb => rb.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(2, 5, 0)),
                new Vector3(0, 0, 0.5f), new Vector3(0, -12f / 17, 0)),
        ["torque about the long axis"] =
            new(rb => rb.AddTorque(new Vector3(10, 0, 0)), Vector3.Zero, new Vector3(0.6f, 0, 0)),
        // Turned upright, world X is across the plank, where it is far harder to spin.
        ["torque on a turned body uses its turned inertia"] =
            new(rb => rb.AddTorque(new Vector3(10, 0, 0)), Vector3.Zero, new Vector3(0.2f * 6 / 17, 0, 0), LongAxisUp),
        ["pushes of one step add up"] = new(rb =>
        {
            // Forces give (50 + 50) * 0.02 = 2, the impulse takes 1 away, and 1 / 2 kg leaves 0.5
            // m/s. The torques sum to 10, hence the same 0.6 spin as the single torque case.
            rb.AddForce(new Vector3(50, 0, 0));
            rb.AddForce(new Vector3(50, 0, 0));
            rb.AddImpulse(new Vector3(-1, 0, 0));
            rb.AddTorque(new Vector3(5, 0, 0));
            rb.AddTorque(new Vector3(5, 0, 0));
        }, new Vector3(0.5f, 0, 0), new Vector3(0.6f, 0, 0)),
    };

    /// <summary>
    /// Passes the dictionary's keys to the theory and the test looks the case up again, so a new
    /// entry above becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> PushCaseNames => new(PushCases.Keys);

    [Theory]
    [MemberData(nameof(PushCaseNames))]
    public void APushChangesTheVelocitiesInTheStepThatFollows(string name)
    {
        var c = PushCases[name];
        var f = Build(s => Plank(s, c.Rotation));
        var go = f.Scene.Find("plank")!;
        var rb = go.GetComponent<Rigidbody>()!;

        c.Push(rb);
        f.Scene.Physics.Step(Dt);
        AssertNear(c.Velocity, rb.Velocity);
        AssertNear(c.Spin, rb.AngularVelocity);
        AssertNear(new Vector3(0, 5, 0) + c.Velocity * Dt, go.Transform.Position); // moved within that step

        // Gone after its step: the body coasts on.
        for (var i = 0; i < 5; i++) f.Scene.Physics.Step(Dt);
        // A push applied again in later steps would show here: the F dt / m case would reach 6 m/s
        // instead of staying at 1.
        AssertNear(c.Velocity, rb.Velocity);
        AssertNear(c.Spin, rb.AngularVelocity, 1e-3f);
    }

    /// <summary>Pushes with a constant force in every FixedUpdate and notes the velocity each one finds.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public readonly List<Vector3> Seen = new();

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Read before pushing, so entry i holds the velocity left by the i steps before it,
            // and entry 0 is the resting state.
            Seen.Add(rb.Velocity);
            rb.AddForce(Force);
        }
    }

    [Fact]
    public void AForceAddedInEveryFixedUpdateActsInTheStepRightAfterIt()
    {
        var f = Build(s => Plank(s).AddComponent<Pusher>().Force = new Vector3(4, 0, 0));
        var pusher = f.Scene.Find("plank")!.GetComponent<Pusher>()!;
        // Counted from here, so that steps taken before this point do not enter the total.
        var steps = f.Scene.Physics.StepCount;
        f.StepSeconds(1f);

        var n = f.Scene.Physics.StepCount - steps;
        Assert.Equal(50, n);
        Assert.Equal(n, pusher.Seen.Count);
        Assert.Equal(Vector3.Zero, pusher.Seen[0]);
        AssertNear(new Vector3(2 * Dt, 0, 0), pusher.Seen[1]); // a = F / m = 2, after one step
        var rb = pusher.GetComponent<Rigidbody>()!;
        AssertNear(new Vector3(2, 0, 0), rb.Velocity, 1e-3f); // v = F / m · t
        // Each step moves the body with its new velocity, so the sum is 2 * 0.02² * (50 * 51 / 2)
        // = 1.02 rather than exactly 1; comparing to one decimal absorbs that.
        Assert.Equal(1f, pusher.Transform.Position.X, 1); // about a t² / 2
    }

    [Fact]
    public void WithTimeScaleZeroAPushWaitsForTheNextStep()
    {
        var f = Build(s => Plank(s));
        var rb = f.Scene.Find("plank")!.GetComponent<Rigidbody>()!;
        // Frames still run at scale zero but no physics step falls due, so the impulse must
        // neither act nor be lost.
        f.Engine.Time.TimeScale = 0;
        rb.AddImpulse(new Vector3(2, 0, 0));
        f.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        f.Engine.Time.TimeScale = 1;
        f.StepSeconds(0.1f);
        // The whole impulse arrives once: 2 / 2 kg = 1 m/s, however many steps fit into the 0.1 s.
        AssertNear(new Vector3(1, 0, 0), rb.Velocity);
    }

    /// <summary>How a body stops being simulated, and how it comes back.</summary>
    private static readonly Dictionary<string, (Action<GameObject> Before, Action<GameObject> After)> IgnoredCases =
        new()
        {
            ["kinematic"] = (go => go.GetComponent<Rigidbody>()!.IsKinematic = true,
            go => go.GetComponent<Rigidbody>()!.IsKinematic = false),
            ["hidden"] = (go => go.SetActive(false), go => go.SetActive(true)),
            ["frozen"] = (go => go.GetComponent<BoxCollider>()!.Enabled = false,
            go => go.GetComponent<BoxCollider>()!.Enabled = true),
        };

    /// <summary>
    /// Yields each case twice: pushed after the body has left the simulation, and pushed just
    /// before, when the waiting push has to be dropped.
    /// </summary>
    public static TheoryData<string, bool> IgnoredCaseNames()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in IgnoredCases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(IgnoredCaseNames))]
    public void ABodyThatIsNotSimulatedIgnoresPushesAndKeepsNoneForLater(string name, bool pushFirst)
    {
        var (before, after) = IgnoredCases[name];
        var f = Build(s =>
        {
            Plank(s);
            Plank(s, name: "other").Transform.Position = new Vector3(0, 5, 50); // keeps the solver running
        });
        var go = f.Scene.Find("plank")!;
        var rb = go.GetComponent<Rigidbody>()!;
        var physics = f.Scene.Physics;
        // Lets the plank be simulated once, so that the change that follows takes a live body out
        // instead of one no step has seen.
        physics.Step(Dt);

        if (!pushFirst) before(go);
        rb.AddImpulse(new Vector3(200, 0, 0)); // 2 m in one step
        rb.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(2, 5, 0));
        rb.AddTorque(new Vector3(10, 0, 0));
        if (pushFirst) before(go);
        physics.Step(Dt);
        // The plank reaches from x = -2 to 2, so a ray down at x = 3 misses it. Had the impulse
        // acted, 200 / 2 * 0.02 = 2 m would have put it at 0 to 4, under the ray.
        Assert.False(physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out _), "not even for a step");
        after(go);
        // Steps again once the body is back, since a push kept from before would only show now.
        for (var i = 0; i < 3; i++) physics.Step(Dt);

        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        AssertNear(new Vector3(0, 5, 0), go.Transform.Position);
    }

    public static TheoryData<string> WakingPushes => new() { "impulse", "force" };

    [Theory]
    [MemberData(nameof(WakingPushes))]
    public void APushWakesASleepingBody(string kind)
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            var crate = s.CreateObject("crate");
            crate.Transform.Position = new Vector3(0, 1, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().IsKinematic = false;
        });
        var crate = f.Scene.Find("crate")!;
        var rb = crate.GetComponent<Rigidbody>()!;
        var physics = f.Scene.Physics;
        // Five seconds at rest on the floor, enough for the crate to fall asleep; the check below
        // proves it before the push is tried.
        for (var i = 0; i < 250; i++) physics.Step(Dt);
        Assert.False(physics.LastStepWork.Solved, "the crate is asleep and the solver left out");

        // Both kinds carry the same impulse, 200 * 0.02 = 4, and act at the height where the crate
        // was placed, so one set of limits serves both.
        if (kind == "impulse") rb.AddImpulseAtPosition(new Vector3(0, 4, 0), new Vector3(0, 1, 0));
        else rb.AddForceAtPosition(new Vector3(0, 200, 0), new Vector3(0, 1, 0));
        physics.Step(Dt);
        Assert.True(physics.LastStepWork.Solved);
        Assert.True(rb.Velocity.Y > 3f, $"velocity {rb.Velocity}");
        for (var i = 0; i < 10; i++) physics.Step(Dt);
        Assert.True(crate.Transform.Position.Y > 1.3f, $"at {crate.Transform.Position}");
    }

    [Fact]
    public void PointVelocityOfASpinningBodyIsVelocityPlusSpinCrossOffset()
    {
        var f = Build(s =>
        {
            var rb = Plank(s).GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(1, 0, 0);
            rb.AngularVelocity = new Vector3(0, 2, 0);
        });
        var go = f.Scene.Find("plank")!;
        var rb = go.GetComponent<Rigidbody>()!;
        var physics = f.Scene.Physics;
        physics.Step(Dt);

        var centre = go.Transform.Position;
        AssertNear(new Vector3(1, 0, 0), rb.GetPointVelocity(centre));
        // Spin about +Y carries +X towards -Z.
        AssertNear(new Vector3(1, 0, -2), rb.GetPointVelocity(centre + Vector3.UnitX));
        AssertNear(new Vector3(1, 0, 0), rb.GetPointVelocity(centre + Vector3.UnitY)); // on the axis

        // It is how a point fixed to the body actually moves.
        var end = new Vector3(2, 0, 0);
        var before = go.Transform.TransformPoint(end);
        var predicted = rb.GetPointVelocity(before);
        physics.Step(Dt);
        // Average velocity of the end over one step, to compare with the prediction made before
        // it.
        var moved = (go.Transform.TransformPoint(end) - before) / Dt;
        // The end follows an arc while the prediction is a straight line. At 2 rad/s a step turns
        // 0.04 rad, which pulls a point 2 m out inwards by about 0.0016 m, or 0.08 m/s over the
        // step, just within this tolerance.
        AssertNear(predicted, moved, 0.1f);
    }

    [Theory]
    [InlineData(Rigidbody.DefaultLinearDamping, Rigidbody.DefaultAngularDamping)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    public void DampingTakesAShareOfSpeedAndSpinPerSecond(float linear, float angular)
    {
        var f = Build(s =>
        {
            var ball = s.CreateObject("ball");
            ball.Transform.Position = new Vector3(0, 5, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.UseGravity = false;
            rb.LinearDamping = linear;
            rb.AngularDamping = angular;
            rb.Velocity = new Vector3(10, 0, 0);
            rb.AngularVelocity = new Vector3(0, 5, 0);
        });
        var rb = f.Scene.Find("ball")!.GetComponent<Rigidbody>()!;
        // One second in all, so the expected share left is exp(-damping): 10 becomes about 3.68 at
        // damping 1. Taking a plain 2% off in each of the 50 steps would leave 3.64 and fail at
        // two decimals.
        for (var i = 0; i < 50; i++) f.Scene.Physics.Step(Dt);
        Assert.Equal(10 * MathF.Exp(-linear), rb.Velocity.X, 2);
        Assert.Equal(5 * MathF.Exp(-angular), rb.AngularVelocity.Y, 2);
    }

    [Fact]
    public void DrivingACarOnRaysAllocatesNothing()
    {
        var f = Build(s =>
        {
            PhysicsBuild.Box(s, "road", Vector3.Zero, new Vector3(400, 1, 20));
            var car = s.CreateObject("car");
            car.Transform.Position = new Vector3(0, 1.2f, 0);
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
            var rb = car.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.Mass = 100;
            rb.LinearDamping = 0.01f;
            var crate = s.CreateObject("crate"); // asleep by the road
            crate.Transform.Position = new Vector3(0, 1, 8);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().IsKinematic = false;
        });
        var car = f.Scene.Find("car")!;
        var rb = car.GetComponent<Rigidbody>()!;
        var crate = f.Scene.Find("crate")!.GetComponent<Rigidbody>()!;
        var physics = f.Scene.Physics;
        var wheels = new[]
        {
            new Vector3(-1, -0.25f, -2), new Vector3(1, -0.25f, -2),
            new Vector3(-1, -0.25f, 2), new Vector3(1, -0.25f, 2),
        };

        // Runs one step of a car without wheel bodies: each corner casts a ray down, turns what it
        // hits into forces, and the physics step then consumes them all.
        void Drive(int step)
        {
            var t = car.Transform;
            for (var i = 0; i < wheels.Length; i++)
            {
                var origin = t.TransformPoint(wheels[i]);
                if (!physics.Raycast(origin, -t.Up, out var hit, 0.8f)) continue;
                // The spring pushes harder the shorter the ray, and the second term damps the
                // corner's motion along the car's up axis. At the start a corner is at y = 0.95
                // over a road top at 0.5, so the first push is (0.8 - 0.45) * 3000 = 1050.
                var spring = (0.8f - hit.Distance) * 3000f - Vector3.Dot(rb.GetPointVelocity(origin), t.Up) * 300f;
                // Works against sideways sliding at the contact, in proportion to its speed.
                var grip = -Vector3.Dot(rb.GetPointVelocity(hit.Point), t.Right) * 200f;
                rb.AddForceAtPosition(t.Up * spring + t.Right * grip + t.Forward * 150f, hit.Point);
            }
            if (step % 50 == 0) rb.AddTorque(new Vector3(0, 10, 0));
            physics.Step(Dt);
        }

        var step = 0;
        // Warms up first, so that one-time allocations of the early steps fall outside the
        // measured stretch.
        for (; step < 200; step++) Drive(step);
        var start = car.Transform.Position;
        SteadyAllocation.AssertNone(() =>
        {
            // The end is taken from the running counter, so the measured steps carry on from the
            // warm-up and keep the torque's 50-step rhythm.
            for (var end = step + 300; step < end; step++) Drive(step);
        }, "300 steps of a raycast car");

        var driven = Vector3.Distance(start, car.Transform.Position);
        // Guards the measurement: a car that stood still would make an allocation-free run say
        // little.
        Assert.True(driven > 5f, $"the car drove from {start} to {car.Transform.Position}");
    }
}
