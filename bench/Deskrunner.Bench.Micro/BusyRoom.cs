using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Runtime;

namespace Deskrunner.Bench.Micro;

/// <summary>
/// A room busier than the game's classroom, laid out as the physics tests' room (which checks that it settles and
/// that its steps allocate nothing), less their contact counters: 200 still boxes (floor tiles, some raised as desks),
/// 20 simulated bodies dropped onto them, 10 trigger zones, and 5 kinematic students walking to and fro through the
/// zones with a period of 200 steps (4 s).
/// </summary>
internal sealed class BusyRoom
{
    private const int Walkers = 5;
    private const int Period = 200;

    private readonly Transform[] _students;
    private int _step;

    private BusyRoom(PhysicsWorld physics, Transform[] students)
    {
        Physics = physics;
        _students = students;
    }

    public PhysicsWorld Physics { get; }

    /// <summary>The room after three periods: the dropped bodies at rest, the students walking.</summary>
    public static BusyRoom Start()
    {
        var engine = Engine.Create(EngineServices.Silent(seed: 1));
        engine.Scenes.Register("busy room", Build);
        engine.Scenes.LoadNow("busy room");
        var students = new Transform[Walkers];
        for (var i = 0; i < Walkers; i++) students[i] = engine.ActiveScene.Find($"student {i}")!.Transform;
        var room = new BusyRoom(engine.ActiveScene.Physics, students);
        for (var i = 0; i < 3 * Period; i++) room.Step();
        return room;
    }

    /// <summary>Moves the students on and runs one physics step.</summary>
    public void Step()
    {
        for (var i = 0; i < _students.Length; i++)
        {
            var x = 15f * MathF.Sin(2 * MathF.PI * (_step % Period) / Period + i);
            _students[i].Position = new Vector3(x, 0.05f, i * 2f - 5f);
        }
        Physics.Step(GameTime.FixedDeltaTime);
        _step++;
    }

    private static void Build(Scene s)
    {
        for (var i = 0; i < 200; i++)
        {
            var go = s.CreateObject($"static {i}");
            var raised = i % 4 == 0 && i / 20 % 2 == 1;
            go.Transform.Position = new Vector3((i % 20) * 2f - 19f, raised ? 0.5f : -0.5f, (i / 20) * 2f - 9f);
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        }
        for (var i = 0; i < 20; i++)
        {
            var go = s.CreateObject($"ball {i}");
            go.Transform.Position = new Vector3(i * 2f - 19f, 1.5f + i % 3, 7f);
            if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.4f;
            else go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.Mass = 1 + i % 4;
        }
        for (var i = 0; i < 10; i++)
        {
            var go = s.CreateObject($"zone {i}");
            go.Transform.Position = new Vector3(i * 3f - 13.5f, 1f, (i % Walkers) * 2f - 5f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 2f, 1.5f);
            box.IsTrigger = true;
        }
        for (var i = 0; i < Walkers; i++)
        {
            var go = s.CreateObject($"student {i}");
            go.Transform.Position = new Vector3(0, 0.05f, i * 2f - 5f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            go.AddComponent<Rigidbody>();
        }
    }
}
