using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// The eight player cars, low-poly from boxes and cylinders: body, cabin with a band of windows, wheels, head and
/// tail lights, and what sets each apart (a pickup's bed, a sports car's wing, a monster truck's wheels). Index i
/// is car number i + 1 everywhere. A car stands with its tyres on y = 0 and faces -Z, as every model does.
/// </summary>
public static class CarPrefab
{
    public const int Count = 8;

    /// <summary>Car <paramref name="index"/> (0 to 7) as a new object named <paramref name="name"/>.</summary>
    public static GameObject Build(Scene scene, string name, int index, GameObject? parent = null)
    {
        var car = scene.CreateObject(name, parent);
        var kit = new CarKit(scene, car);
        switch (index)
        {
            case 0: Hatchback(kit); break;
            case 1: Sedan(kit); break;
            case 2: Van(kit); break;
            case 3: Pickup(kit); break;
            case 4: Buggy(kit); break;
            case 5: MuscleCar(kit); break;
            case 6: SportsCar(kit); break;
            default: MonsterTruck(kit); break;
        }
        return car;
    }

    // A round little city car: short bonnet, the cabin reaching to the tail.
    private static void Hatchback(CarKit k)
    {
        var paint = Paint("HatchbackPaint", 250, 196, 40);
        k.Box("Body", new Vector3(0, 0.56f, 0), new Vector3(1.7f, 0.6f, 3.6f), paint);
        k.Cabin(new Vector3(0, 1.16f, 0.45f), new Vector3(1.52f, 0.6f, 2.0f), paint, frontRake: 0.5f, rearRake: 0.12f);
        k.Bumpers(1.74f, 0.36f, 3.6f);
        k.Lights(1.7f, 0.7f, 3.6f, 0.3f);
        k.Wheels(0.8f, 1.18f, 1.18f, 0.34f, 0.26f);
    }

    // Three boxes: bonnet, cabin, boot, with a chrome line along the flanks.
    private static void Sedan(CarKit k)
    {
        var paint = Paint("SedanPaint", 52, 104, 196);
        k.Box("Body", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.56f, 4.4f), paint);
        k.Cabin(new Vector3(0, 1.15f, 0.15f), new Vector3(1.6f, 0.54f, 1.7f), paint, frontRake: 0.6f, rearRake: 0.5f);
        k.Box("ChromeLine", new Vector3(0, 0.74f, 0), new Vector3(1.83f, 0.05f, 4.1f), CarKit.Chrome);
        k.Bumpers(1.84f, 0.4f, 4.4f);
        k.Lights(1.8f, 0.72f, 4.4f, 0.36f);
        k.Wheels(0.86f, 1.45f, 1.4f, 0.36f, 0.26f);
    }

    // Tall and boxy, a stripe round its waist and windows all along.
    private static void Van(CarKit k)
    {
        var paint = Paint("VanPaint", 238, 238, 228);
        var stripe = Paint("VanStripe", 30, 168, 170);
        k.Box("Body", new Vector3(0, 0.82f, 0), new Vector3(1.9f, 1.04f, 4.6f), paint);
        k.Cabin(new Vector3(0, 1.72f, 0.4f), new Vector3(1.86f, 0.76f, 3.8f), paint, windowShare: 0.62f, frontRake: 0.3f);
        k.Box("Stripe", new Vector3(0, 1.08f, 0), new Vector3(1.93f, 0.16f, 4.5f), stripe);
        k.Box("RoofHatch", new Vector3(0, 2.14f, 0.6f), new Vector3(0.8f, 0.08f, 0.8f), stripe);
        k.Bumpers(1.94f, 0.4f, 4.6f);
        k.Lights(1.9f, 0.9f, 4.6f, 0.34f);
        k.Wheels(0.9f, 1.55f, 1.55f, 0.38f, 0.28f);
    }

    // A cab up front and an open bed behind it.
    private static void Pickup(CarKit k)
    {
        var paint = Paint("PickupPaint", 206, 50, 44);
        k.Box("Body", new Vector3(0, 0.78f, 0), new Vector3(1.9f, 0.7f, 4.8f), paint);
        k.Cabin(new Vector3(0, 1.46f, -0.4f), new Vector3(1.8f, 0.68f, 1.5f), paint, frontRake: 0.35f);
        k.Box("BedFloor", new Vector3(0, 1.14f, 1.35f), new Vector3(1.7f, 0.02f, 2.0f), CarKit.Trim);
        k.Box("BedLeft", new Vector3(-0.9f, 1.3f, 1.35f), new Vector3(0.1f, 0.32f, 2.1f), paint);
        k.Box("BedRight", new Vector3(0.9f, 1.3f, 1.35f), new Vector3(0.1f, 0.32f, 2.1f), paint);
        k.Box("Tailgate", new Vector3(0, 1.3f, 2.35f), new Vector3(1.9f, 0.32f, 0.1f), paint);
        k.Box("CabRack", new Vector3(0, 1.5f, 0.4f), new Vector3(1.8f, 0.72f, 0.08f), CarKit.Trim);
        k.Bumpers(1.96f, 0.46f, 4.8f, CarKit.Chrome);
        k.Lights(1.9f, 0.94f, 4.8f, 0.32f);
        k.Wheels(0.92f, 1.55f, 1.55f, 0.44f, 0.32f);
    }

    // An open buggy: a low tub and nose, a roll cage over the seat, and its suspension out in the open at every
    // wheel, which BuggyRig builds and BuggySuspension keeps on the wheels.
    private static void Buggy(CarKit k)
    {
        var paint = Paint("BuggyPaint", 240, 96, 40);
        k.Box("Body", new Vector3(0, 0.72f, 0.2f), new Vector3(1.15f, 0.42f, 2.9f), paint);
        k.Box("Nose", new Vector3(0, 0.66f, -1.55f), new Vector3(0.8f, 0.3f, 0.9f), paint);
        k.Box("Cabin", new Vector3(0, 1.2f, 0.45f), new Vector3(0.7f, 0.62f, 0.5f), CarKit.Trim);
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box("CagePost" + side, new Vector3(side * 0.58f, 1.45f, 0.75f), new Vector3(0.07f, 1.05f, 0.07f), CarKit.Chrome);
            k.Box("CageRail" + side, new Vector3(side * 0.58f, 1.95f, 0.15f), new Vector3(0.07f, 0.07f, 1.25f), CarKit.Chrome);
            k.Box("CageFront" + side, new Vector3(side * 0.58f, 1.42f, -0.55f), new Vector3(0.07f, 1.0f, 0.07f), CarKit.Chrome);
        }
        k.Box("CageTop", new Vector3(0, 1.95f, 0.75f), new Vector3(1.2f, 0.07f, 0.07f), CarKit.Chrome);
        k.Box("CageBrow", new Vector3(0, 1.92f, -0.45f), new Vector3(1.2f, 0.07f, 0.07f), CarKit.Chrome);
        k.Lights(0.8f, 0.7f, 3.9f, 0.2f, slim: true);
        const float halfTrack = 1.05f, axle = 1.4f, radius = 0.46f;
        k.Wheels(halfTrack, axle, axle, radius, 0.38f);
        BuggyRig.Build(k.Scene, k.Root, halfTrack, axle, radius);
    }

    // Long bonnet with a scoop, twin stripes over the top, a ducktail at the back.
    private static void MuscleCar(CarKit k)
    {
        var paint = Paint("MusclePaint", 236, 116, 24);
        k.Box("Body", new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.5f, 4.7f), paint);
        k.Cabin(new Vector3(0, 1.02f, 0.5f), new Vector3(1.6f, 0.44f, 1.5f), paint, frontRake: 0.55f, rearRake: 0.6f);
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            k.Box("BodyStripe" + x, new Vector3(x, 0.805f, 0), new Vector3(0.22f, 0.02f, 4.72f), CarKit.Trim);
            k.Box("RoofStripe" + x, new Vector3(x, 1.245f, 0.5f), new Vector3(0.22f, 0.02f, 1.92f), CarKit.Trim);
        }
        k.Box("Scoop", new Vector3(0, 0.86f, -1.3f), new Vector3(0.62f, 0.12f, 0.8f), CarKit.Trim);
        k.Box("Ducktail", new Vector3(0, 0.86f, 2.2f), new Vector3(1.8f, 0.08f, 0.3f), paint);
        foreach (var x in new[] { -0.5f, 0.5f })
            k.Mesh("Exhaust" + x, MeshShape.Cylinder, new Vector3(x, 0.34f, 2.38f), new Vector3(0.1f, 0.2f, 0.1f), CarKit.Chrome,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        k.Bumpers(1.94f, 0.36f, 4.7f, CarKit.Chrome);
        k.Lights(1.9f, 0.66f, 4.7f, 0.3f);
        k.Wheels(0.88f, 1.5f, 1.5f, 0.38f, 0.32f);
    }

    // Low and wide, a glass canopy, side intakes and a big wing.
    private static void SportsCar(CarKit k)
    {
        var paint = Paint("SportsPaint", 134, 62, 204);
        var gold = Paint("SportsGold", 240, 192, 60);
        k.Box("Body", new Vector3(0, 0.48f, 0), new Vector3(2.0f, 0.42f, 4.4f), paint);
        k.Box("Nose", new Vector3(0, 0.38f, -2.35f), new Vector3(1.9f, 0.2f, 0.3f), paint);
        k.Cabin(new Vector3(0, 0.88f, 0.35f), new Vector3(1.5f, 0.38f, 1.3f), paint, windowShare: 0.78f, frontRake: 0.8f, rearRake: 0.5f);
        foreach (var x in new[] { -1.0f, 1.0f })
            k.Box("Intake" + x, new Vector3(x, 0.5f, 0.55f), new Vector3(0.04f, 0.2f, 0.8f), CarKit.Trim);
        foreach (var x in new[] { -0.62f, 0.62f })
            k.Box("WingPost" + x, new Vector3(x, 0.84f, 1.95f), new Vector3(0.08f, 0.3f, 0.12f), CarKit.Trim);
        k.Box("Wing", new Vector3(0, 1.02f, 2.0f), new Vector3(2.0f, 0.06f, 0.45f), gold);
        k.Box("Splitter", new Vector3(0, 0.28f, -2.4f), new Vector3(1.96f, 0.04f, 0.3f), gold);
        k.Lights(2.0f, 0.58f, 4.4f, 0.42f, slim: true);
        k.Wheels(0.9f, 1.4f, 1.4f, 0.36f, 0.34f);
    }

    // A cab high over its frame on huge tyres, a bull bar and a light bar on the roof.
    private static void MonsterTruck(CarKit k)
    {
        var paint = Paint("MonsterPaint", 72, 82, 96);
        var hazard = Paint("MonsterHazard", 250, 204, 30);
        k.Box("Frame", new Vector3(0, 0.75f, 0), new Vector3(1.2f, 0.22f, 3.8f), CarKit.Trim);
        foreach (var z in new[] { -1.35f, 1.35f })
            k.Box("Axle" + z, new Vector3(0, 0.7f, z), new Vector3(2.2f, 0.14f, 0.14f), CarKit.Trim);
        k.Box("Body", new Vector3(0, 1.3f, 0), new Vector3(2.0f, 0.6f, 4.0f), paint);
        k.Box("Flank", new Vector3(0, 1.34f, 0), new Vector3(2.03f, 0.14f, 3.7f), hazard);
        k.Cabin(new Vector3(0, 1.95f, 0.25f), new Vector3(1.7f, 0.7f, 1.8f), paint, frontRake: 0.2f);
        k.Box("LightBar", new Vector3(0, 2.36f, -0.5f), new Vector3(1.5f, 0.1f, 0.12f), CarKit.Trim);
        for (var i = 0; i < 4; i++)
            k.Mesh("RoofLight" + i, MeshShape.Sphere, new Vector3(-0.54f + i * 0.36f, 2.44f, -0.52f), new Vector3(0.18f), CarKit.HeadLight);
        k.Box("BullBar", new Vector3(0, 1.1f, -2.12f), new Vector3(1.7f, 0.12f, 0.1f), hazard);
        foreach (var x in new[] { -0.6f, 0.6f })
            k.Box("BullBarPost" + x, new Vector3(x, 1.1f, -2.08f), new Vector3(0.1f, 0.5f, 0.1f), hazard);
        k.Lights(2.0f, 1.45f, 4.0f, 0.3f);
        k.Wheels(1.15f, 1.35f, 1.35f, 0.7f, 0.52f);
    }

    private static Material Paint(string name, byte r, byte g, byte b) => new(name, Color.FromBytes(r, g, b));
}
