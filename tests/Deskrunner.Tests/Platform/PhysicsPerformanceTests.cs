using System.Diagnostics;
using System.Numerics;
using Deskrunner.Platform;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.Platform;

public class PhysicsPerformanceTests
{
    private readonly ITestOutputHelper _output;

    public PhysicsPerformanceTests(ITestOutputHelper output) => _output = output;

    /// <summary>Counts contact calls without allocating.</summary>
    private sealed class ContactCounter : Component
    {
        public int Enters, Exits, Stays, Collisions;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnCollisionEnter(Collision collision) => Collisions++;
    }

    private const int Movers = 5;

    /// <summary>200 static boxes, 20 simulated bodies, 10 triggers and 5 kinematic students walking through them.</summary>
    private static FrameStepper BuildClassroom()
    {
        return new FrameStepper().WithScene("classroom", s =>
        {
            for (var i = 0; i < 200; i++)
            {
                var go = s.CreateObject($"static {i}");
                // A 20 x 10 grid of floor tiles, every fourth one with a raised desk block.
                var x = (i % 20) * 2f - 19f;
                var z = (i / 20) * 2f - 9f;
                var raised = i % 4 == 0 && i / 20 % 2 == 1;
                go.Transform.Position = new Vector3(x, raised ? 0.5f : -0.5f, z);
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            }
            for (var i = 0; i < 20; i++)
            {
                var go = s.CreateObject($"ball {i}");
                // Dropped onto the middle of the flat tiles of the row at z = 7, where they come to rest.
                go.Transform.Position = new Vector3(i * 2f - 19f, 1.5f + i % 3, 7f);
                if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.4f;
                else go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
                var rb = go.AddComponent<Rigidbody>();
                rb.IsKinematic = false;
                rb.Mass = 1 + i % 4;
                go.AddComponent<ContactCounter>();
            }
            for (var i = 0; i < 10; i++)
            {
                var go = s.CreateObject($"zone {i}");
                go.Transform.Position = new Vector3(i * 3f - 13.5f, 1f, (i % Movers) * 2f - 5f);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.5f, 2f, 1.5f);
                box.IsTrigger = true;
                go.AddComponent<ContactCounter>();
            }
            for (var i = 0; i < Movers; i++)
            {
                var go = s.CreateObject($"student {i}");
                go.Transform.Position = new Vector3(0, 0.05f, i * 2f - 5f);
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.8f;
                capsule.Center = new Vector3(0, 0.9f, 0);
                go.AddComponent<Rigidbody>();
                go.AddComponent<ContactCounter>();
            }
        }).Load("classroom");
    }

    /// <summary>The students walk to and fro across the room, all with a period of 200 steps (4 s).</summary>
    private const int Period = 200;

    private static void MoveStudents(Transform[] students, int step)
    {
        for (var i = 0; i < students.Length; i++)
        {
            var x = 15f * MathF.Sin(2 * MathF.PI * (step % Period) / Period + i);
            students[i].Position = new Vector3(x, 0.05f, i * 2f - 5f);
        }
    }

    private static Transform[] Students(FrameStepper f)
    {
        var students = new Transform[Movers];
        for (var i = 0; i < Movers; i++) students[i] = f.Scene.Find($"student {i}")!.Transform;
        return students;
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        var f = BuildClassroom();
        var physics = f.Scene.Physics;
        var students = Students(f);
        var counter = f.Scene.Find("student 0")!.GetComponent<ContactCounter>()!;
        var step = 0;
        for (; step < 3 * Period; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        var enters = 0;
        for (var i = 0; i < Movers; i++) enters += f.Scene.Find($"student {i}")!.GetComponent<ContactCounter>()!.Enters;
        Assert.True(enters > 0, "the students walk through the zones during warm-up");

        var before = GC.GetAllocatedBytesForCurrentThread();
        var entersBefore = counter.Enters + counter.Exits;
        for (var end = step + Period; step < end; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _output.WriteLine($"allocated over {Period} steady steps: {allocated} bytes; student 0 enters+exits meanwhile: {counter.Enters + counter.Exits - entersBefore}");
        Assert.True(counter.Enters + counter.Exits > entersBefore, "trigger calls happen during the measured steps");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void StepTimeForAClassroom()
    {
        var f = BuildClassroom();
        var physics = f.Scene.Physics;
        var students = Students(f);
        var sw = Stopwatch.StartNew();
        const int first = 100;
        for (var step = 0; step < first; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        var falling = sw.Elapsed.TotalMilliseconds / first;
        for (var step = first; step < 600; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        sw.Restart();
        const int measured = 500;
        for (var step = 600; step < 600 + measured; step++)
        {
            MoveStudents(students, step);
            physics.Step(GameTime.FixedDeltaTime);
        }
        var steady = sw.Elapsed.TotalMilliseconds / measured;
        _output.WriteLine($"bodies: {physics.BodyCount}; first {first} steps (falling, JIT): {falling:F3} ms/step; steady: {steady:F3} ms/step");
        Assert.True(steady < 5, $"a step takes {steady:F3} ms");
    }
}
