using System.Numerics;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// A traffic car: a kinematic car driven along its path, with a solid box, a trigger reaching ahead and round it
/// (how near the player makes it honk), an engine sound, a minimap marker, and its model as child 0, the body
/// that breaks loose when the car is smashed (a rigidbody kinematic while the car drives, a box collider off).
/// </summary>
public static class TrafficCarPrefab
{
    public static readonly Vector3 BodySize = new(1.9f, 1.5f, 4.4f);

    /// <summary>
    /// Traffic and its wrecks pass through each other: a wreck the car pushed into the next car of a queue burst out
    /// of it when that car was smashed too, and threw the car back at 50 km/h and more.
    /// </summary>
    public const int PassThroughGroup = 1;
    public static readonly Color MarkerColor = Color.FromBytes(250, 210, 60);

    /// <summary>A car of model <paramref name="model"/> (0 to 7) at the start of <paramref name="path"/>, driving it.</summary>
    public static GameObject Build(Scene scene, string name, int model, WaypointPath path, float startDistance,
        SoundManagerScript sounds)
    {
        var car = scene.CreateObject(name);
        car.Tag = TrafficCar.Tag;
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var solid = car.AddComponent<BoxCollider>();
        solid.Size = BodySize;
        solid.Center = new Vector3(0, BodySize.Y / 2, 0);
        solid.PassThroughGroup = PassThroughGroup;
        var near = car.AddComponent<BoxCollider>();
        near.IsTrigger = true;
        near.Size = new Vector3(5f, 2f, 11f);
        near.Center = new Vector3(0, 1f, -3f);

        var body = CarPrefab.Build(scene, "Body", model % CarPrefab.Count, car);
        var bodyRb = body.AddComponent<Rigidbody>();
        bodyRb.IsKinematic = true;
        bodyRb.Mass = 1100;
        var bodyBox = body.AddComponent<BoxCollider>();
        bodyBox.Size = BodySize;
        bodyBox.Center = new Vector3(0, BodySize.Y / 2, 0);
        bodyBox.Enabled = false;
        bodyBox.PassThroughGroup = PassThroughGroup;
        body.AddComponent<Animator>();

        var mover = car.AddComponent<PathMover>();
        mover.Speed = TrafficCar.Speed;
        mover.TurnSpeed = 120f;
        mover.EndMode = PathEndMode.Loop;
        PutOnPath(car, path, startDistance);

        var engine = car.AddComponent<AudioSource>();
        engine.Clip = SoundBank.TrafficEngine;
        engine.Loop = true;
        engine.PlayOnAwake = true;
        // The car sets it by its distance from the camera each frame, from its first.
        engine.Volume = 0;
        var marker = car.AddComponent<MinimapMarker>();
        marker.Color = MarkerColor;
        marker.Shape = MinimapMarkerShape.Dot;

        var traffic = car.AddComponent<TrafficCar>();
        traffic.soundManager_Script = sounds;
        traffic.explosion = Explosion;
        for (var i = 0; i < 4; i++)
        {
            if (FindChild(body, "Wheel" + i) is not { } wheel) continue;
            var spinner = wheel.AddComponent<WheelSpinner>();
            spinner.Car = car.Transform;
            spinner.Radius = MathF.Max(0.2f, wheel.GetComponent<MeshRenderer>()?.Size.X / 2 ?? 0.35f);
            traffic.tireRotation.Add(spinner);
        }
        return car;
    }

    /// <summary>Puts a car on <paramref name="path"/>, <paramref name="distance"/> along it and facing its way, driving.</summary>
    public static void PutOnPath(GameObject car, WaypointPath path, float distance)
    {
        var mover = car.GetComponent<PathMover>()!;
        mover.Path = path;
        mover.StartDistance = distance;
        car.Transform.Rotation = MathUtil.LookRotation(path.DirectionAt(distance), Vector3.UnitY);
        // Started here rather than on its creation hook, which a car built during play has already had.
        mover.StartMoving();
    }

    /// <summary>The explosion a smashed car leaves: a fiery burst and rising smoke.</summary>
    public static GameObject Explosion(Scene scene)
    {
        var blast = scene.CreateObject("Explosion");
        var fire = blast.AddComponent<ParticleEffect>();
        fire.Kind = ParticleKind.Burst;
        fire.Color = Color.FromBytes(255, 140, 30);
        fire.Size = 5f;
        fire.Duration = 0.9f;
        var smoke = scene.CreateObject("Smoke", blast).AddComponent<ParticleEffect>();
        smoke.Kind = ParticleKind.Smoke;
        smoke.Color = Color.FromBytes(60, 60, 64);
        smoke.Size = 4f;
        smoke.Duration = 3.5f;
        return blast;
    }

    private static GameObject? FindChild(GameObject root, string name)
    {
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).GameObject;
            if (child.Name == name) return child;
        }
        return null;
    }
}
