/*
 * Measures what physics steps cost, in allocated bytes and in colliders, bodies and trigger
 * queries handled, and checks that cheap steps still give correct contacts. The tests step a busy
 * classroom layout, the real classroom level or a generated town, usually through a warm-up before
 * anything is measured. Contact counters prove that the scene was busy, so that a low figure can't
 * come from a scene where nothing happened. WorkTally sums the per-step figures, which are also
 * written to the test output.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.Platform;

public class PhysicsPerformanceTests
{
    private readonly ITestOutputHelper _output;

    public PhysicsPerformanceTests(ITestOutputHelper output) => _output = output;

    /// <summary>Counts contact calls without allocating.</summary>
    private sealed class ContactCounter : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler
    {
        /// <summary>
        /// Plain integers, because the recorder used by other tests builds a string for each event,
        /// and that would show up as allocated bytes.
        /// </summary>
        public int Enters, Exits, Stays, Collisions;

        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Enters++;
        void ITriggerExitHandler.OnTriggerExit(Collider other) => Exits++;
        void ITriggerStayHandler.OnTriggerStay(Collider other) => Stays++;
        void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => Collisions++;
    }

    private const int Period = BusyRoomLayout.Period;

    private static FrameStepper BuildClassroom() =>
        new FrameStepper().WithScene("classroom", s => BusyRoomLayout.Build(s, go => go.AddComponent<ContactCounter>())).Load("classroom");

    private static void MoveStudents(Transform[] students, int step) => BusyRoomLayout.MoveStudents(students, step);

    private static Transform[] Students(FrameStepper f) => BusyRoomLayout.FindStudents(f.Scene);

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        var f = BuildClassroom();
        var physics = f.Scene.Physics;
        var students = Students(f);
        var counter = f.Scene.Find("student 0")!.GetComponent<ContactCounter>()!;
        var step = 0;
        // Three periods of warm-up let whatever is allocated once, such as growing lists, happen
        // before the measurement.
        for (; step < 3 * Period; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        var enters = 0;
        for (var i = 0; i < BusyRoomLayout.Students; i++) enters += f.Scene.Find($"student {i}")!.GetComponent<ContactCounter>()!.Enters;
        Assert.True(enters > 0, "the students walk through the zones during warm-up");

        // Counts this thread only, so the steps must run on the test's own thread to be seen.
        // Nothing that allocates may stand between here and the second reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var entersBefore = counter.Enters + counter.Exits;
        // Goes on from the warm-up's step number, so the students continue their walk instead of
        // jumping back to its start.
        for (var end = step + Period; step < end; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        // Read before the message below is formatted, since building that string allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _output.WriteLine($"allocated over {Period} steady steps: {allocated} bytes; student 0 enters+exits meanwhile: {counter.Enters + counter.Exits - entersBefore}");
        // Guards the zero below: the measured steps must include enter or exit calls, not just
        // walking through empty space.
        Assert.True(counter.Enters + counter.Exits > entersBefore, "trigger calls happen during the measured steps");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheDroppedBodiesComeToRestOnTheFloorWhileTheStudentsWalkOnThroughTheZones()
    {
        var f = BuildClassroom();
        var physics = f.Scene.Physics;
        var students = Students(f);
        for (var step = 0; step < 3 * Period; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        _output.WriteLine($"bodies: {physics.BodyCount}");

        // Even numbers are spheres and odd ones boxes, in a row 2 apart: x runs from -19 for ball
        // 0 to 19 for ball 19.
        for (var i = 0; i < 20; i++)
        {
            var ball = f.Scene.Find($"ball {i}")!;
            var position = ball.Transform.Position;
            // Under where it was dropped, on the flat tiles (top face at 0): a sphere of radius 0.4, or a box 0.6 high.
            var resting = new Vector3(i * 2f - 19f, i % 2 == 0 ? 0.4f : 0.3f, 7f);
            Assert.True(Vector3.Distance(position, resting) < 0.05f, $"ball {i} at {position}");
            Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f, $"ball {i} still moves");
            Assert.Equal(1, ball.GetComponent<ContactCounter>()!.Collisions); // it lands once, with no bounce
        }
        var (enters, exits) = (0, 0);
        for (var i = 0; i < 10; i++)
        {
            var zone = f.Scene.Find($"zone {i}")!.GetComponent<ContactCounter>()!;
            (enters, exits) = (enters + zone.Enters, exits + zone.Exits);
        }
        // Needed because the range check below would also pass with no enters and no exits at all.
        Assert.True(enters > 0, "the students walk into the zones");
        // Each zone lies on one student's lane, so at most one pair a zone is open.
        Assert.InRange(exits, enters - 10, enters);
    }

    // ---------------------------------------------------------------- work done per step

    /// <summary>Sums what a run of steps did, for the measurements below.</summary>
    private sealed class WorkTally
    {
        /// <summary>
        /// Solved counts steps in which the solver ran, and the Most fields keep the worst single
        /// step, which an average over many quiet steps would hide.
        /// </summary>
        public int Steps, Solved, MostColliders, MostBodies, MostQueries;
        public long Colliders, Bodies, Queries;

        /// <summary>
        /// Call once after each step: LastStepWork describes the latest step only.
        /// </summary>
        public void Add(PhysicsStepWork work)
        {
            Steps++;
            Colliders += work.CollidersSynced;
            Bodies += work.BodiesSynced;
            Queries += work.TriggerQueries;
            if (work.Solved) Solved++;
            MostColliders = Math.Max(MostColliders, work.CollidersSynced);
            MostBodies = Math.Max(MostBodies, work.BodiesSynced);
            MostQueries = Math.Max(MostQueries, work.TriggerQueries);
        }

        /// <summary>
        /// The casts keep the fractions and also mean that an empty tally prints NaN instead of
        /// throwing on a division by zero.
        /// </summary>
        public override string ToString() =>
            $"over {Steps} steps, per step: " +
            $"{(double)Colliders / Steps:F1} colliders synced (most {MostColliders}), " +
            $"{(double)Bodies / Steps:F1} bodies synced (most {MostBodies}), " +
            $"{(double)Queries / Steps:F1} trigger queries (most {MostQueries}); solver ran in {Solved} steps";
    }

    [Fact]
    public void StepWorkOnTheClassroomLevel()
    {
        var room = Classroom.Start(1);
        // Lets the work of starting the level pass before the tally begins.
        room.Game.Step(300);
        var physics = room.Game.Scene.Physics;
        var tally = new WorkTally();
        for (var frame = 0; frame < 1500; frame++)
        {
            var steps = physics.StepCount;
            room.Game.Step();
            // A frame need not contain a physics step. Without this test the work of the previous
            // step would be counted again; if a frame runs several steps, only its last is added.
            if (physics.StepCount != steps) tally.Add(physics.LastStepWork);
        }
        _output.WriteLine($"classroom level, {physics.BodyCount} bodies: {tally}");
        Assert.True(tally.Steps > 1000);
        // Nothing in a classroom is simulated, so no step needs the solver, though the student and the teacher move.
        Assert.Equal(0, tally.Solved);
    }

    private const int TownCars = 20;
    private const int TownBalls = 10;

    /// <summary>
    /// 400 ground tiles and 100 houses (500 static colliders), 10 trigger zones on the streets, 20 kinematic cars
    /// driving to and fro through them and 10 simulated balls on the ground.
    /// </summary>
    private static (FrameStepper Town, Transform[] Cars, Rigidbody[] Balls) BuildTown()
    {
        // Filled by the scene builder below while the scene loads, so both arrays are complete
        // only after Load.
        var cars = new Transform[TownCars];
        var balls = new Rigidbody[TownBalls];
        var f = new FrameStepper().WithScene("town", s =>
        {
            for (var i = 0; i < 400; i++)
            {
                var go = s.CreateObject($"tile {i}");
                // A grid of 20 by 20 with centres from -95 to 95, so the ground reaches from -100
                // to 100. The 1 high tiles sit at -0.5, which puts their tops at 0.
                go.Transform.Position = new Vector3((i % 20) * 10f - 95f, -0.5f, (i / 20) * 10f - 95f);
                go.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            }
            for (var i = 0; i < 100; i++)
            {
                var go = s.CreateObject($"house {i}");
                go.Transform.Position = new Vector3((i % 10) * 20f - 95f, 3f, (i / 10) * 20f - 95f);
                go.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
            }
            for (var i = 0; i < 10; i++)
            {
                var go = s.CreateObject($"zone {i}");
                // The z values are -85, -45, -5, 35 and 75, each of them also a lane of CarAt, so
                // cars have to cross the zones.
                go.Transform.Position = new Vector3(i * 20f - 85f, 1f, (i % 5) * 40f - 85f);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(4f, 2f, 4f);
                box.IsTrigger = true;
                go.AddComponent<ContactCounter>();
            }
            for (var i = 0; i < TownCars; i++)
            {
                var go = s.CreateObject($"car {i}");
                // The same place as DriveTown gives for step 0, so the first drive doesn't make
                // the cars jump.
                go.Transform.Position = CarAt(i, 0);
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
                go.AddComponent<Rigidbody>();
                go.AddComponent<ContactCounter>();
                cars[i] = go.Transform;
            }
            for (var i = 0; i < TownBalls; i++)
            {
                var go = s.CreateObject($"ball {i}");
                // Midway between the houses in the row at z = -95, so the balls drop onto bare
                // tiles.
                go.Transform.Position = new Vector3(i * 20f - 85f, 2f, -95f);
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                var rb = go.AddComponent<Rigidbody>();
                rb.IsKinematic = false;
                balls[i] = rb;
            }
        }).Load("town");
        return (f, cars, balls);
    }

    /// <summary>
    /// Swings between x = -90 and 90 once every 400 steps, shifted by the car's number in radians;
    /// car 0 is at 0 on step 0 and at 90 on step 100. Cars 10 to 19 share the lanes of the first
    /// ten, 2.5 further along z: car 12 drives at 2 * 20 - 85 + 2.5 = -42.5.
    /// </summary>
    private static Vector3 CarAt(int car, int step) =>
        new(90f * MathF.Sin(2 * MathF.PI * step / 400f + car), 0.6f, (car % 10) * 20f - 85f + (car < 10 ? 0 : 2.5f));

    /// <summary>The cars drive every step; every 150 steps a third of the balls is thrown up.</summary>
    private static void DriveTown(Transform[] cars, Rigidbody[] balls, int step)
    {
        for (var i = 0; i < cars.Length; i++) cars[i].Position = CarAt(i, step);
        if (step % 150 != 0) return;
        // The group changes with each throw: step 150 gives 1, so balls 1, 4 and 7 go up; step 300
        // gives 2, for balls 2, 5 and 8; step 450 starts again with ball 0.
        for (var i = 0; i < balls.Length; i++)
            if (i % 3 == step / 150 % 3) balls[i].Velocity = new Vector3(0, 5f, 1f);
    }

    [Fact]
    public void StepWorkInATownOf500StillColliders()
    {
        var (town, cars, balls) = BuildTown();
        var physics = town.Scene.Physics;
        var step = 0;
        for (; step < 600; step++)
        {
            DriveTown(cars, balls, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        var tally = new WorkTally();
        // Covers three full swings of the cars and eight throws, at steps 600 to 1650.
        for (var end = step + 1200; step < end; step++)
        {
            DriveTown(cars, balls, step);
            physics.Step(GameTime.FixedDeltaTime);
            tally.Add(physics.LastStepWork);
        }
        _output.WriteLine($"town, {physics.BodyCount} bodies: {tally}");
        var zones = 0;
        for (var i = 0; i < 10; i++) zones += town.Scene.Find($"zone {i}")!.GetComponent<ContactCounter>()!.Enters;
        Assert.True(zones > 0, "the cars drive through the zones");
        // Only the cars and the balls ever move: no step reads a house, a tile or a zone again.
        Assert.InRange(tally.MostColliders, 1, TownCars + TownBalls);
        // The lower bound of 1 shows that the tally saw work at all; the upper one is the 30
        // things that can move, against 500 static colliders.
        Assert.InRange(tally.MostBodies, 1, TownCars + TownBalls);
        Assert.InRange(tally.MostQueries, 1, TownCars + TownBalls);
    }

    [Fact]
    public void AStillTownIsLeftAloneAndWhatIsMovedAloneIsLookedAt()
    {
        var (town, _, balls) = BuildTown();
        var physics = town.Scene.Physics;
        const float dt = GameTime.FixedDeltaTime;
        // The cars stay parked; the balls drop onto the ground and fall asleep.
        for (var i = 0; i < 300; i++) physics.Step(dt);
        var work = physics.LastStepWork;
        Assert.Equal((0, 0, 0, false), (work.CollidersSynced, work.BodiesSynced, work.TriggerQueries, work.Solved));

        // A house has no Rigidbody, yet moving it costs one collider, one body, one trigger query
        // and a solver run, while the other 499 static colliders are left alone.
        town.Scene.Find("house 7")!.Transform.Position += new Vector3(0, 0, 1);
        physics.Step(dt);
        work = physics.LastStepWork;
        Assert.Equal((1, 1, 1, true), (work.CollidersSynced, work.BodiesSynced, work.TriggerQueries, work.Solved));
        physics.Step(dt);
        work = physics.LastStepWork;
        // The cost lasts a single step, and moving the house has not woken the sleeping balls.
        Assert.Equal((0, 0, 0, false), (work.CollidersSynced, work.BodiesSynced, work.TriggerQueries, work.Solved));

        balls[0].Velocity = new Vector3(0, 3, 0);
        physics.Step(dt);
        work = physics.LastStepWork;
        // Setting a velocity writes no transform, so no collider is synced, but the woken ball
        // counts as one body and one query and needs the solver.
        Assert.Equal((0, 1, 1, true), (work.CollidersSynced, work.BodiesSynced, work.TriggerQueries, work.Solved));
    }
}
