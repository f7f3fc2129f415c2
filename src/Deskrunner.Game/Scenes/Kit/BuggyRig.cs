using System.Numerics;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Vehicles;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// The buggy's exposed suspension at its four wheels: a hub on each wheel, an arm from the chassis to the hub, and
/// four pieces (coil spring, damper, upper and lower links) from anchors on the chassis to points on the hub, wired
/// into a <see cref="BuggySuspension"/>. Each piece hangs from its chassis end along that end's -Z, so stretching the
/// end's z scale stretches the piece; its hub end sits under the hub, never under the piece, so a stretch cannot
/// move the end it is measured to.
/// </summary>
public static class BuggyRig
{
    private static readonly Material Spring = new("BuggySpring", Color.FromBytes(250, 210, 40));
    private static readonly Material Damper = new("BuggyDamper", Color.FromBytes(200, 204, 214));
    private static readonly Material Link = new("BuggyLink", Color.FromBytes(40, 42, 48));

    private enum Corner { FL, FR, BL, BR }

    public static BuggySuspension Build(Scene scene, GameObject root, float halfTrack, float axle, float radius)
    {
        var rig = root.AddComponent<BuggySuspension>();
        var steering = root.AddComponent<BuggySteering>();
        foreach (var corner in new[] { Corner.FL, Corner.FR, Corner.BL, Corner.BR })
        {
            var index = (int)corner;
            var side = corner is Corner.FL or Corner.BL ? -1f : 1f;
            var z = corner is Corner.FL or Corner.FR ? -axle : axle;
            var wheel = root.FindChild("Wheel" + index)!.Transform;
            var hub = scene.CreateObject("Suspension" + corner, root);
            hub.Transform.LocalPosition = new Vector3(side * halfTrack, radius, z);
            Shapes.Box(scene, "Knuckle", hub, new Vector3(-side * 0.12f, 0.05f, 0), new Vector3(0.12f, 0.5f, 0.22f), Link);

            var (arm1, arm2) = Piece(scene, root, hub, "Arm", new Vector3(side * 0.42f, 0.55f, z),
                new Vector3(-side * 0.18f, -0.12f, 0), Link, 0.09f);
            var a = Piece(scene, root, hub, "Spring", new Vector3(side * 0.5f, 1.1f, z + 0.08f),
                new Vector3(-side * 0.14f, 0.32f, 0.04f), Spring, 0.16f, MeshShape.Cylinder);
            var b = Piece(scene, root, hub, "Damper", new Vector3(side * 0.48f, 1.05f, z - 0.14f),
                new Vector3(-side * 0.14f, 0.28f, -0.08f), Damper, 0.06f, MeshShape.Cylinder);
            var c = Piece(scene, root, hub, "UpperLink", new Vector3(side * 0.4f, 0.9f, z + 0.32f),
                new Vector3(-side * 0.16f, 0.18f, 0.1f), Link, 0.05f);
            var d = Piece(scene, root, hub, "LowerLink", new Vector3(side * 0.4f, 0.45f, z + 0.32f),
                new Vector3(-side * 0.16f, -0.2f, 0.1f), Link, 0.05f);

            switch (corner)
            {
                case Corner.FL:
                    (rig.suspensionFL, rig.wheelFL, rig.sus1A_FL, rig.sus2A_FL) = (hub.Transform, wheel, arm1, arm2);
                    (rig.scale1A_FL, rig.scale2A_FL, rig.scale1B_FL, rig.scale2B_FL) = (a.First, a.Second, b.First, b.Second);
                    (rig.scale1C_FL, rig.scale2C_FL, rig.scale1D_FL, rig.scale2D_FL) = (c.First, c.Second, d.First, d.Second);
                    rig.wheelLook_FL = steering.Target(scene, root, hub.Transform, 0);
                    break;
                case Corner.FR:
                    (rig.suspensionFR, rig.wheelFR, rig.sus1A_FR, rig.sus2A_FR) = (hub.Transform, wheel, arm1, arm2);
                    (rig.scale1A_FR, rig.scale2A_FR, rig.scale1B_FR, rig.scale2B_FR) = (a.First, a.Second, b.First, b.Second);
                    (rig.scale1C_FR, rig.scale2C_FR, rig.scale1D_FR, rig.scale2D_FR) = (c.First, c.Second, d.First, d.Second);
                    rig.wheelLook_FR = steering.Target(scene, root, hub.Transform, 1);
                    break;
                case Corner.BL:
                    (rig.suspensionBL, rig.wheelBL, rig.sus1A_BL, rig.sus2A_BL) = (hub.Transform, wheel, arm1, arm2);
                    (rig.scale1A_BL, rig.scale2A_BL, rig.scale1B_BL, rig.scale2B_BL) = (a.First, a.Second, b.First, b.Second);
                    (rig.scale1C_BL, rig.scale2C_BL, rig.scale1D_BL, rig.scale2D_BL) = (c.First, c.Second, d.First, d.Second);
                    break;
                default:
                    (rig.suspensionBR, rig.wheelBR, rig.sus1A_BR, rig.sus2A_BR) = (hub.Transform, wheel, arm1, arm2);
                    (rig.scale1A_BR, rig.scale2A_BR, rig.scale1B_BR, rig.scale2B_BR) = (a.First, a.Second, b.First, b.Second);
                    (rig.scale1C_BR, rig.scale2C_BR, rig.scale1D_BR, rig.scale2D_BR) = (c.First, c.Second, d.First, d.Second);
                    break;
            }
        }
        return rig;
    }

    // A piece from an anchor on the chassis (local to the root) to a point on the hub (local to the hub), drawn along
    // the chassis end's -Z and aimed at the hub end as the rig first sees it.
    private static (Transform First, Transform Second) Piece(Scene scene, GameObject root, GameObject hub, string name,
        Vector3 anchor, Vector3 onHub, Material material, float thickness, MeshShape shape = MeshShape.Box)
    {
        var first = scene.CreateObject(name + "Top", root);
        first.Transform.LocalPosition = anchor;
        var second = scene.CreateObject(name + "End", hub);
        second.Transform.LocalPosition = onHub;
        first.Transform.LookAt(second.Transform.Position, Vector3.UnitY);
        second.Transform.LookAt(first.Transform.Position, Vector3.UnitY);
        var length = Vector3.Distance(first.Transform.Position, second.Transform.Position);
        var part = Shapes.Mesh(scene, name, first, shape, new Vector3(0, 0, -length / 2),
            shape == MeshShape.Cylinder ? new Vector3(thickness, length, thickness) : new Vector3(thickness, thickness, length), material);
        // A cylinder stands along its y: laid along z.
        if (shape == MeshShape.Cylinder) part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return (first.Transform, second.Transform);
    }
}

/// <summary>
/// Moves the buggy's front steering targets with the wheels' steering: each stands behind its hub, turned by the
/// wheel's steering angle, so that the hub, facing away from it, turns with the wheel. Without a car controller (the
/// car selection's stand) they stay straight behind.
/// </summary>
public sealed class BuggySteering : Component
{
    public const float Reach = 1f;

    private readonly Transform?[] _targets = new Transform?[2];
    private readonly Transform?[] _hubs = new Transform?[2];
    private CarController? _car;

    internal Transform Target(Scene scene, GameObject root, Transform hub, int wheel)
    {
        var target = scene.CreateObject("WheelLook" + (wheel == 0 ? "FL" : "FR"), root);
        target.Transform.LocalPosition = hub.LocalPosition + new Vector3(0, 0, Reach);
        _targets[wheel] = target.Transform;
        _hubs[wheel] = hub;
        return target.Transform;
    }

    protected override void Start() => _car = GetComponentInParentOrSelf();

    private CarController? GetComponentInParentOrSelf()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CarController>() is { } car) return car;
        return null;
    }

    protected override void Update()
    {
        for (var i = 0; i < 2; i++)
        {
            if (_targets[i] is not { } target || _hubs[i] is not { } hub) continue;
            var steer = _car != null && i < _car.Wheels.Count ? _car.Wheels[i].SteerAngle : 0f;
            var behind = Vector3.Transform(new Vector3(0, 0, Reach), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer));
            target.LocalPosition = hub.LocalPosition + behind;
        }
    }
}
