using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Tests.Support;

/// <summary>
/// A room busier than the game's classroom, for the physics: 200 still boxes (a 20 x 10 grid of floor tiles, some
/// raised as desks), 20 simulated bodies dropped onto them, 10 trigger zones, and 5 kinematic students walking to and
/// fro through the zones with a period of 200 steps (4 s). The physics tests check it and a benchmark times it, both
/// from this one layout: the benchmark project compiles this file too.
/// </summary>
public static class BusyRoomLayout
{
    public const int Students = 5;

    /// <summary>Steps a student takes to walk across the room and back.</summary>
    public const int Period = 200;

    /// <summary>Builds the room; <paramref name="actor"/> is given each ball, zone and student, once its colliders are on.</summary>
    public static void Build(Scene s, Action<GameObject>? actor = null)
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
            actor?.Invoke(go);
        }
        for (var i = 0; i < 10; i++)
        {
            var go = s.CreateObject($"zone {i}");
            go.Transform.Position = new Vector3(i * 3f - 13.5f, 1f, (i % Students) * 2f - 5f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 2f, 1.5f);
            box.IsTrigger = true;
            actor?.Invoke(go);
        }
        for (var i = 0; i < Students; i++)
        {
            var go = s.CreateObject($"student {i}");
            go.Transform.Position = new Vector3(0, 0.05f, i * 2f - 5f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            go.AddComponent<Rigidbody>();
            actor?.Invoke(go);
        }
    }

    /// <summary>The students' transforms, in order.</summary>
    public static Transform[] FindStudents(Scene scene)
    {
        var students = new Transform[Students];
        for (var i = 0; i < Students; i++) students[i] = scene.Find($"student {i}")!.Transform;
        return students;
    }

    /// <summary>Puts each student where it walks to at <paramref name="step"/>.</summary>
    public static void MoveStudents(Transform[] students, int step)
    {
        for (var i = 0; i < students.Length; i++)
        {
            var x = 15f * MathF.Sin(2 * MathF.PI * (step % Period) / Period + i);
            students[i].Position = new Vector3(x, 0.05f, i * 2f - 5f);
        }
    }
}
