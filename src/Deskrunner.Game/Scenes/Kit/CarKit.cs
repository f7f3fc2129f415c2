using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>Builds the parts of one car under its root, and holds the materials every car shares.</summary>
internal sealed class CarKit(Scene scene, GameObject root)
{
    public static readonly Material Glass = new("CarGlass", Color.FromBytes(40, 54, 78));
    public static readonly Material Tyre = new("Tyre", Color.FromBytes(28, 28, 32));
    public static readonly Material Rim = new("Rim", Color.FromBytes(196, 200, 208));
    public static readonly Material Trim = new("CarTrim", Color.FromBytes(48, 50, 58));
    public static readonly Material Chrome = new("Chrome", Color.FromBytes(220, 224, 232));
    public static readonly Material HeadLight = new("HeadLight", Color.FromBytes(255, 250, 210));
    public static readonly Material TailLight = new("TailLight", Color.FromBytes(230, 30, 36));
    public static readonly Material Indicator = new("Indicator", Color.FromBytes(255, 150, 20));

    public Scene Scene => scene;
    public GameObject Root => root;

    public GameObject Box(string name, Vector3 position, Vector3 size, Material material) =>
        Shapes.Box(scene, name, root, position, size, material);

    public GameObject Mesh(string name, MeshShape shape, Vector3 position, Vector3 size, Material material,
        Quaternion? rotation = null)
    {
        var go = Shapes.Mesh(scene, name, root, shape, position, size, material);
        if (rotation is { } turn) go.Transform.LocalRotation = turn;
        return go;
    }

    // The cabin in the body's paint with a slightly wider band of glass round it, so the windows read from
    // every side; the roof above the band keeps the paint. A rake slopes the windscreen (or the rear window)
    // down onto the body that far ahead of (or behind) the cabin.
    public void Cabin(Vector3 centre, Vector3 size, Material paint, float windowShare = 0.58f, float frontRake = 0,
        float rearRake = 0)
    {
        Box("Cabin", centre, size, paint);
        var band = size.Y * windowShare;
        var bandCentre = centre + new Vector3(0, (size.Y - band) / 2 - size.Y * 0.12f, 0);
        Box("Windows", bandCentre, new Vector3(size.X + 0.03f, band, size.Z + 0.03f), Glass);
        var bottom = centre.Y - size.Y / 2;
        var bandTop = bandCentre.Y + band / 2;
        if (frontRake > 0) Screen("Windscreen", size.X - 0.06f, centre.Z - size.Z / 2, bottom, bandTop, frontRake);
        if (rearRake > 0) Screen("RearScreen", size.X - 0.06f, centre.Z + size.Z / 2, bottom, bandTop, -rearRake);
    }

    /// <summary>
    /// A raked screen in front of the cabin: a glass block whose top face slopes from the bonnet at
    /// <paramref name="bonnetY"/>, <paramref name="reach"/> ahead of the cabin's front at <paramref name="cabinFrontZ"/>,
    /// up to <paramref name="topY"/> there; the rest of the block sinks into body and cabin. A negative reach rakes
    /// a rear window the other way.
    /// </summary>
    public void Screen(string name, float width, float cabinFrontZ, float bonnetY, float topY, float reach)
    {
        var rise = topY - bonnetY;
        var length = MathF.Sqrt(rise * rise + reach * reach);
        var angle = -MathF.Atan2(rise, reach);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // The block sinks below its top face, whichever way the screen leans.
        if (up.Y < 0) up = -up;
        const float thickness = 0.3f;
        var middle = new Vector3(0, (bonnetY + topY) / 2, cabinFrontZ - reach / 2);
        Mesh(name, MeshShape.Box, middle - up * (thickness / 2), new Vector3(width, thickness, length), Glass, tilt);
    }

    public void Bumpers(float width, float height, float length, Material? material = null)
    {
        Box("FrontBumper", new Vector3(0, height, -length / 2 - 0.03f), new Vector3(width, 0.18f, 0.12f), material ?? Trim);
        Box("RearBumper", new Vector3(0, height, length / 2 + 0.03f), new Vector3(width, 0.18f, 0.12f), material ?? Trim);
    }

    // Head lights at the front (-Z), tail lights at the back, an indicator beside each head light.
    public void Lights(float bodyWidth, float height, float length, float lampWidth, bool slim = false)
    {
        var x = bodyWidth / 2 - lampWidth / 2 - 0.1f;
        var lampHeight = slim ? 0.08f : 0.15f;
        foreach (var side in new[] { -1f, 1f })
        {
            Box("HeadLight" + side, new Vector3(side * x, height, -length / 2), new Vector3(lampWidth, lampHeight, 0.06f), HeadLight);
            Box("Indicator" + side, new Vector3(side * (x - lampWidth / 2 - 0.07f), height, -length / 2),
                new Vector3(0.1f, lampHeight, 0.05f), Indicator);
            Box("TailLight" + side, new Vector3(side * x, height, length / 2), new Vector3(lampWidth, lampHeight, 0.06f), TailLight);
        }
    }

    // Four wheels: a tyre with a hub, its axis across the car, and two dark spokes crossed on the hub so that a
    // rolling wheel is seen to turn.
    public void Wheels(float halfTrack, float frontAxle, float rearAxle, float radius, float width)
    {
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var i = 0;
        foreach (var z in new[] { -frontAxle, rearAxle })
            foreach (var side in new[] { -1f, 1f })
            {
                var wheel = Mesh("Wheel" + i++, MeshShape.Cylinder, new Vector3(side * halfTrack, radius, z),
                    new Vector3(2 * radius, width, 2 * radius), Tyre, across);
                Shapes.Mesh(scene, "Hub", wheel, MeshShape.Cylinder, Vector3.Zero,
                    new Vector3(1.1f * radius, width + 0.02f, 1.1f * radius), Rim);
                Shapes.Box(scene, "Spoke", wheel, Vector3.Zero, new Vector3(1.0f * radius, width + 0.05f, 0.16f * radius), Trim);
                Shapes.Box(scene, "Spoke", wheel, Vector3.Zero, new Vector3(0.16f * radius, width + 0.05f, 1.0f * radius), Trim);
            }
    }
}
