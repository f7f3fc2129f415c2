using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// The player's drivable car: one of the <see cref="CarPrefab"/> models under a simulated body named "Tank" and
/// tagged "Player", whose origin, its centre of mass, sits a little above the wheels' centres; a box collider round
/// the body and cabin; the controller with the model's four wheels, its engine, weight and engine sound set by the
/// car's figures on the selection screen; an audio source for its knocks.
/// </summary>
public static class PlayerCarPrefab
{
    public const string Tag = "Player";

    /// <summary>One mechanical horsepower in kilowatts.</summary>
    public const float KilowattsPerHp = 0.7457f;

    // The springs, dampers and brakes of the controller suit a car of this mass; others get theirs in proportion,
    // so every car rides and stops alike.
    private const float TunedMass = 1200f;

    // How high above the wheels' centres the centre of mass sits.
    private const float CentreAboveAxles = 0.1f;

    /// <summary>Car <paramref name="index"/> (0 to 7) standing with its tyres on <paramref name="ground"/>, facing <paramref name="rotation"/>.</summary>
    public static PlayerCar Build(Scene scene, int index, Vector3 ground, Quaternion rotation)
    {
        var root = scene.CreateObject(ObjectNames.PlayerCar);
        root.Tag = Tag;
        var model = CarPrefab.Build(scene, "Model", index, root);
        var wheels = new GameObject[4];
        for (var i = 0; i < wheels.Length; i++) wheels[i] = model.FindChild("Wheel" + i)!;
        var radius = wheels[0].GetComponent<MeshRenderer>()!.Size.X / 2;
        var centreHeight = radius + CentreAboveAxles;
        model.Transform.LocalPosition = new Vector3(0, -centreHeight, 0);
        root.Transform.Position = ground + Vector3.Transform(new Vector3(0, centreHeight, 0), rotation);
        root.Transform.Rotation = rotation;

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        var figures = CarSelectionScene.Cars[index];
        body.Mass = figures.WeightKg;
        // None of the solver's own damping on its travel: the tyres and the air slow the car, the air alone setting
        // its top speed.
        body.LinearDamping = 0f;
        body.AngularDamping = 0.5f;
        var (centre, size) = Hull(model);
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = size;
        hull.Center = centre - new Vector3(0, centreHeight, 0);
        root.AddComponent<AudioSource>();

        var car = root.AddComponent<PlayerCar>();
        car.ImpactClip = SoundBank.CarImpact;
        car.EngineClip = SoundBank.PlayerEngine;
        Tune(car, figures, body.Mass);
        for (var i = 0; i < wheels.Length; i++)
            car.AddWheel(wheels[i].Transform.LocalPosition - new Vector3(0, centreHeight, 0), radius, front: i < 2,
                wheels[i].Transform);
        return car;
    }

    /// <summary>
    /// Share of its speed car <paramref name="index"/> keeps through the traffic it smashes: the tougher its figure,
    /// the more; the weakest still ploughs on.
    /// </summary>
    public static float MomentumKept(int index) => 0.75f + 0.2f * Math.Clamp(CarSelectionScene.Cars[index].Toughness / 100f, 0f, 1f);

    /// <summary>The car's figures on the selection screen drive it: its engine's power and torque, and its weight.</summary>
    private static void Tune(PlayerCar car, CarSpecification figures, float mass)
    {
        car.EnginePowerKw = figures.PowerHp * KilowattsPerHp;
        car.EngineTorque = figures.TorqueNm;
        var heft = mass / TunedMass;
        car.SpringStiffness *= heft;
        car.DamperStrength *= heft;
        car.AntiRollStiffness *= heft;
        car.BrakeForce *= heft;
    }

    // The box round the model's body and cabin, in the model's coordinates. Seen from above it also takes in the nose
    // and any wheels that stand out past the body, as an open buggy's do: they are what meets a wall, and a car turns
    // as heavily as it is big.
    private static (Vector3 Centre, Vector3 Size) Hull(GameObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in new[] { "Body", "Cabin" })
        {
            if (Extent(model, part) is not var (low, high)) continue;
            min = Vector3.Min(min, low);
            max = Vector3.Max(max, high);
        }
        var bodyHalfWidth = Extent(model, "Body") is var (bodyLow, bodyHigh) ? (bodyHigh.X - bodyLow.X) / 2 : float.MaxValue;
        for (var i = -1; i < 4; i++)
        {
            var part = i < 0 ? "Nose" : "Wheel" + i;
            if (Extent(model, part) is not var (low, high)) continue;
            if (i >= 0 && MathF.Abs((low.X + high.X) / 2) <= bodyHalfWidth) continue;
            min = new Vector3(MathF.Min(min.X, low.X), min.Y, MathF.Min(min.Z, low.Z));
            max = new Vector3(MathF.Max(max.X, high.X), max.Y, MathF.Max(max.Z, high.Z));
        }
        return ((min + max) / 2, max - min);
    }

    // A part's box in the model's coordinates; a wheel's mesh lies on its side, its width across the car.
    private static (Vector3 Low, Vector3 High)? Extent(GameObject model, string part)
    {
        if (model.FindChild(part) is not { } piece || piece.GetComponent<MeshRenderer>() is not { } mesh) return null;
        var size = part.StartsWith("Wheel", StringComparison.Ordinal) ? new Vector3(mesh.Size.Y, mesh.Size.X, mesh.Size.Z) : mesh.Size;
        var at = piece.Transform.LocalPosition;
        return (at - size / 2, at + size / 2);
    }
}
