/*
 * Builds the static town as one "Town" object, with a child group each for roads, blocks, walls
 * and obstacles. Build lays the ground and its collider, then calls one step per group; positions
 * come from ArenaLayout, so a change to the grid there moves the drawing and the colliders
 * together. Pieces are drawn through Shapes, and colliders are added separately where the town
 * must stop or detect something. Tags on walls, speed bumps, barriers and hydrants tell these
 * apart on contact, while the gates carry a trigger and a bumpCount instead. Nothing is kept
 * between builds except the shared materials.
 */
using System.Numerics;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// The vehicle mode's town, all still: ground, roads with their markings, pavements, buildings, the perimeter walls
/// ("SideWalls"), speed bumps ("speedbreaker"), road barriers ("hurdle"), fire hydrants ("fireWater") and the bump
/// gates. Every solid piece has a collider of its own size.
/// </summary>
public static class ArenaTownPrefab
{
    /// <summary>
    /// These materials are static and shared by every piece that uses them, so changing one at run
    /// time would recolour all those pieces, in later builds too. Only the facades and the ground
    /// come from the LevelLook instead.
    /// </summary>
    private static readonly Material Asphalt = new("Asphalt", Color.FromBytes(62, 64, 70));
    private static readonly Material RoadLine = new("RoadLine", Color.FromBytes(236, 236, 220));
    private static readonly Material Pavement = new("Pavement", Color.FromBytes(168, 164, 156),
        new Texture("PavementSlabs", TexturePattern.Checker, Color.FromBytes(172, 168, 160), Color.FromBytes(154, 150, 142)));
    private static readonly Material Concrete = new("WallConcrete", Color.FromBytes(150, 150, 158),
        new Texture("WallStripes", TexturePattern.Stripes, Color.FromBytes(156, 156, 164), Color.FromBytes(132, 132, 140)));
    private static readonly Material BumpPaint = new("SpeedBump", Color.FromBytes(240, 196, 40),
        new Texture("BumpStripes", TexturePattern.Stripes, Color.FromBytes(240, 196, 40), Color.FromBytes(30, 30, 34)));
    private static readonly Material Barrier = new("Barrier", Color.FromBytes(220, 50, 40),
        new Texture("BarrierStripes", TexturePattern.Stripes, Color.FromBytes(230, 56, 44), Color.FromBytes(245, 245, 245)));
    private static readonly Material Hydrant = new("Hydrant", Color.FromBytes(208, 40, 40));
    private static readonly Material SignFace = new("WarningSign", Color.FromBytes(250, 204, 40));
    private static readonly Material SignMark = new("WarningMark", Color.FromBytes(24, 24, 28));
    private static readonly Material SignPost = new("SignPost", Color.FromBytes(110, 112, 118));
    private static readonly Material GateFrame = new("GateFrame", Color.FromBytes(60, 170, 230));
    private static readonly Material Roof = new("Roof", Color.FromBytes(90, 84, 80));

    /// <summary>
    /// The four tags are taken from PlayerCar rather than written again, so the names set on the
    /// pieces here cannot drift from the ones the car declares.
    /// </summary>
    public const string SideWallsTag = PlayerCar.SideWallsTag;
    public const string SpeedBumpTag = PlayerCar.SpeedBumpTag;
    public const string HurdleTag = PlayerCar.HurdleTag;
    public const string FireWaterTag = PlayerCar.FireWaterTag;

    /// <summary>Builds the town in <paramref name="look"/>, whose facades and grass follow day and night.</summary>
    public static GameObject Build(Scene scene, LevelLook look)
    {
        var building = look.Building;
        var town = scene.CreateObject("Town");
        // The ground runs 20 m past the walls on each side: 2 * 98 + 40 = 236 m, so its edge lies
        // at 118 m.
        var size = 2 * ArenaLayout.WallDistance + 40;
        Shapes.Mesh(scene, "Ground", town, MeshShape.Plane, new Vector3(0, -0.02f, 0), new Vector3(size, 0, size), look.Ground);
        var floor = scene.CreateObject("GroundCollider", town);
        // The box is 1 m thick and centred half a metre down, which puts its top face exactly at y
        // = 0. The bases of walls, barriers and hydrants are worked out from that level.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);

        // The steps are independent of one another, as each makes its own group under the town and
        // reads only ArenaLayout; their order just sets the order in which objects are created.
        BuildRoads(scene, town);
        BuildBlocks(scene, town, building);
        BuildWalls(scene, town);
        BuildObstacles(scene, town);
        return town;
    }

    /// <summary>
    /// Roads are only drawn: no colliders are added here, so what drives on them rests on the
    /// ground's box.
    /// </summary>
    private static void BuildRoads(Scene scene, GameObject town)
    {
        var roads = scene.CreateObject("Roads", town);
        var length = 2 * ArenaLayout.HalfSize;
        for (var i = 0; i < ArenaLayout.Roads; i++)
        {
            var c = ArenaLayout.RoadCentre(i);
            // The planes lie a few millimetres apart (ground -0.02, this road 0.005, the crossing
            // one 0.006, dashes 0.012) because surfaces at one height would flicker where they
            // overlap, as they do at each crossing.
            Shapes.Mesh(scene, "RoadNS" + i, roads, MeshShape.Plane, new Vector3(c, 0.005f, 0), new Vector3(ArenaLayout.RoadWidth, 0, length), Asphalt);
            Shapes.Mesh(scene, "RoadEW" + i, roads, MeshShape.Plane, new Vector3(0, 0.006f, c), new Vector3(length, 0, ArenaLayout.RoadWidth), Asphalt);
        }
        // Dashed centre lines on each stretch between crossings.
        for (var i = 0; i < ArenaLayout.Roads; i++)
            for (var j = 0; j < ArenaLayout.Roads - 1; j++)
            {
                var c = ArenaLayout.RoadCentre(i);
                var from = ArenaLayout.RoadCentre(j) + ArenaLayout.RoadWidth / 2;
                // d is the near end of a 3 m dash, hence the 1.5 m added to get its centre, and a
                // 3 m gap follows. On the first stretch, between crossing edges -74 and -34, d
                // takes -71, -65 and so on to -41: six dashes, the last ending at -38.
                for (var d = from + 3f; d < ArenaLayout.RoadCentre(j + 1) - ArenaLayout.RoadWidth / 2 - 2f; d += 6f)
                {
                    Shapes.Mesh(scene, "Dash", roads, MeshShape.Plane, new Vector3(c, 0.012f, d + 1.5f), new Vector3(0.25f, 0, 3f), RoadLine);
                    Shapes.Mesh(scene, "Dash", roads, MeshShape.Plane, new Vector3(d + 1.5f, 0.012f, c), new Vector3(3f, 0, 0.25f), RoadLine);
                }
            }
    }

    // Each block: a raised pavement (low enough to drive onto) and two or three buildings of varied height.
    private static void BuildBlocks(Scene scene, GameObject town, Material building)
    {
        var blocks = scene.CreateObject("Blocks", town);
        // One height per block, read as column * 3 + row, so the list must hold nine entries for
        // the three by three grid; a larger ArenaLayout.Roads would need more entries and a
        // different factor. Block (1, 0) reads entry 3, which is 30 m.
        var heights = new[] { 14f, 22f, 10f, 30f, 18f, 12f, 26f, 16f, 20f };
        for (var column = 0; column < ArenaLayout.Roads - 1; column++)
            for (var row = 0; row < ArenaLayout.Roads - 1; row++)
            {
                var centre = ArenaLayout.BlockCentre(column, row);
                var block = scene.CreateObject($"Block{column}{row}", blocks);
                block.Transform.Position = centre;
                // The slab is centred at half its thickness, so it stands on y = 0 and its top is
                // 0.16 m up.
                var pavement = Shapes.Mesh(scene, "Pavement", block, MeshShape.Box, new Vector3(0, 0.08f, 0),
                    new Vector3(ArenaLayout.BlockSize, 0.16f, ArenaLayout.BlockSize), Pavement);
                pavement.AddComponent<BoxCollider>().Size = new Vector3(ArenaLayout.BlockSize, 0.16f, ArenaLayout.BlockSize);
                var h = heights[column * 3 + row];
                // Leaves 5 m of open pavement between the buildings and the kerb on each side: a
                // 30 m square in a 40 m block.
                var footprint = ArenaLayout.BlockSize - 10f;
                // A chequerboard choice: the corner blocks and the middle one get a single full
                // tower, the four others a pair.
                if ((column + row) % 2 == 0)
                {
                    Tower(scene, block, new Vector3(0, 0, 0), new Vector3(footprint, h, footprint), building);
                }
                else
                {
                    // Each of the pair is 14 m wide. The first covers x from -15 to -1 at full
                    // depth, the second x from 1 to 15 but z only from -15 to -1, at 0.6 of the
                    // height, which leaves a 2 m alley and an open south-east corner.
                    var half = footprint / 2 - 1f;
                    Tower(scene, block, new Vector3(-half / 2 - 1, 0, 0), new Vector3(half, h, footprint), building);
                    Tower(scene, block, new Vector3(half / 2 + 1, 0, -half / 2 - 1), new Vector3(half, h * 0.6f, half), building);
                }
            }
    }

    private static void Tower(Scene scene, GameObject block, Vector3 foot, Vector3 size, Material building)
    {
        // foot is the middle of the tower's base, while a box is placed by its centre, so it is
        // lifted by half its height.
        var tower = Shapes.Box(scene, "Building", block, foot + new Vector3(0, size.Y / 2, 0), size, building);
        tower.AddComponent<BoxCollider>().Size = size;
        // The roof hangs from the tower, whose origin is its centre: half the height plus half the
        // roof's 0.4 m sets it on top, with 0.3 m of overhang all round.
        Shapes.Box(scene, "Roof", tower, new Vector3(0, size.Y / 2 + 0.2f, 0), new Vector3(size.X + 0.6f, 0.4f, size.Z + 0.6f), Roof);
    }

    private static void BuildWalls(Scene scene, GameObject town)
    {
        var walls = scene.CreateObject("Walls", town);
        var d = ArenaLayout.WallDistance;
        // The extra metre is one wall thickness, so that each wall reaches the outer faces of its
        // neighbours and the corners close without a gap.
        var length = 2 * d + 1;
        var h = ArenaLayout.WallHeight;
        Wall(scene, walls, "NorthWall", new Vector3(0, h / 2, -d), new Vector3(length, h, 1));
        Wall(scene, walls, "SouthWall", new Vector3(0, h / 2, d), new Vector3(length, h, 1));
        Wall(scene, walls, "WestWall", new Vector3(-d, h / 2, 0), new Vector3(1, h, length));
        Wall(scene, walls, "EastWall", new Vector3(d, h / 2, 0), new Vector3(1, h, length));
    }

    private static void Wall(Scene scene, GameObject parent, string name, Vector3 centre, Vector3 size)
    {
        var wall = Shapes.Box(scene, name, parent, centre, size, Concrete);
        wall.Tag = SideWallsTag;
        var stop = wall.AddComponent<BoxCollider>();
        // Only the collider is made taller; the drawn wall keeps its 3 m.
        stop.Size = size with { Y = ArenaLayout.WallStopHeight };
        // The collider's centre is relative to the wall's own centre, so it is raised by half the
        // difference in height to keep both bases level: (40 - 3) / 2 = 18.5 above the wall's
        // centre at 1.5 gives 20, and the box spans 0 to 40.
        stop.Center = new Vector3(0, (ArenaLayout.WallStopHeight - size.Y) / 2, 0);
    }

    private static void BuildObstacles(Scene scene, GameObject town)
    {
        var obstacles = scene.CreateObject("Obstacles", town);
        var w = ArenaLayout.RoadWidth;
        foreach (var (centre, alongX) in ArenaLayout.SpeedBumps) SpeedBump(scene, obstacles, centre, alongX);
        foreach (var (centre, alongX) in ArenaLayout.Hurdles)
        {
            // The barrier's long side lies across the road, so it follows Z on a road along X. It
            // is 6.5 m long, half a metre less than a lane; centred 3.5 m off the centre line, it
            // covers 0.25 to 6.75 m.
            var size = alongX ? new Vector3(0.5f, 1.1f, w / 2 - 0.5f) : new Vector3(w / 2 - 0.5f, 1.1f, 0.5f);
            var hurdle = Shapes.Box(scene, "Hurdle", obstacles, centre + new Vector3(0, 0.55f, 0), size, Barrier);
            hurdle.Tag = HurdleTag;
            hurdle.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var at in ArenaLayout.Hydrants)
        {
            var hydrant = Shapes.Mesh(scene, "Hydrant", obstacles, MeshShape.Cylinder, at + new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.9f, 0.45f), Hydrant);
            hydrant.Tag = FireWaterTag;
            hydrant.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.9f, 0.45f);
            // The cap is centred on the cylinder's top, so half of the sphere shows. It has no tag
            // or collider of its own; contact is with the hydrant's box.
            Shapes.Mesh(scene, "Cap", hydrant, MeshShape.Sphere, new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.4f, 0.4f), Hydrant);
        }
        BuildWarnings(scene, obstacles);
        var gates = scene.CreateObject("BumpGates", obstacles);
        var i = 0;
        // Gates are numbered in the order of ArenaLayout.Gates, so reordering that list renames
        // them.
        foreach (var (centre, alongX) in ArenaLayout.Gates) BumpGate(scene, gates, "BumpGate" + i++, centre, alongX);
    }

    /// <summary>How far ahead of a speed bump or a barrier its warning sign stands.</summary>
    public const float WarningDistance = 16f;

    // A warning sign at the kerb on each way in to every speed bump, and to every barrier along the lane it closes:
    // a yellow diamond a driver sees in time to slow down, or to change lanes.
    private static void BuildWarnings(Scene scene, GameObject parent)
    {
        var signs = scene.CreateObject("WarningSigns", parent);
        var kerb = ArenaLayout.RoadWidth / 2 + 0.8f;
        foreach (var (centre, alongX) in ArenaLayout.SpeedBumps)
            foreach (var way in new[] { -1f, 1f })
            {
                // Both ways in are signed, each on the driver's right. For the bump at (-27, 0,
                // -60) and way = -1, along is -Z and right is +X, so the sign stands at (-19.2, 0,
                // -44), 16 m before the bump.
                var (along, right) = Axes(alongX, way);
                WarningSign(scene, signs, centre - along * WarningDistance + right * kerb, along);
            }
        foreach (var (centre, alongX) in ArenaLayout.Hurdles)
        {
            // The barrier stands in the lane on one side of the road's centre line: its signs stand on that kerb.
            var across = alongX ? Vector3.UnitZ : Vector3.UnitX;
            // Splits the barrier's position across the road into the road's centre line and the
            // offset from it. At x = -23.5 the nearest road is -27, so offRoad is 3.5, side is 1
            // and both signs stand at x = -19.2. A barrier centred on its road would give side 0
            // and put its signs on the centre line.
            var offset = Vector3.Dot(centre, across);
            var offRoad = offset - NearestRoad(offset);
            var side = MathF.Sign(offRoad);
            var road = centre - across * offRoad;
            foreach (var way in new[] { -1f, 1f })
            {
                var (along, _) = Axes(alongX, way);
                WarningSign(scene, signs, road - along * WarningDistance + across * (side * kerb), along);
            }
        }
    }

    // The way along the road a driver comes in by, and the driver's right-hand side.
    private static (Vector3 Along, Vector3 Right) Axes(bool alongX, float way)
    {
        var along = (alongX ? Vector3.UnitX : Vector3.UnitZ) * way;
        // A quarter turn seen from above, with Y up: driving north, along (0, 0, -1), gives (1, 0,
        // 0), which is east.
        return (along, new Vector3(-along.Z, 0, along.X));
    }

    /// <summary>
    /// Tries each road's centre line and keeps the closest; on a tie the lower-numbered road stays.
    /// The same centres serve both directions, so one coordinate is enough.
    /// </summary>
    private static float NearestRoad(float at)
    {
        var best = ArenaLayout.RoadCentre(0);
        for (var i = 1; i < ArenaLayout.Roads; i++)
            if (MathF.Abs(ArenaLayout.RoadCentre(i) - at) < MathF.Abs(best - at)) best = ArenaLayout.RoadCentre(i);
        return best;
    }

    // A post with a diamond on top facing drivers coming along `facing`; nothing to run into, it stands past the kerb.
    private static void WarningSign(Scene scene, GameObject parent, Vector3 foot, Vector3 facing)
    {
        var sign = scene.CreateObject("WarningSign", parent);
        sign.Transform.Position = foot;
        // This angle turns the sign's local +Z to the direction of travel, so its -Z side looks
        // back at the oncoming driver. That is why the plate and its mark are placed at negative
        // z.
        sign.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
        Shapes.Box(scene, "Post", sign, new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), SignPost);
        var diamond = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var face = Shapes.Box(scene, "Diamond", sign, new Vector3(0, 2.5f, -0.08f), new Vector3(0.9f, 0.9f, 0.06f), SignFace);
        face.Transform.LocalRotation = diamond;
        // Bar and dot lie just in front of the plate, whose face is at z = -0.11; level with it or
        // behind, they would flicker or be hidden.
        Shapes.Box(scene, "Bar", sign, new Vector3(0, 2.58f, -0.12f), new Vector3(0.12f, 0.42f, 0.02f), SignMark);
        Shapes.Box(scene, "Dot", sign, new Vector3(0, 2.26f, -0.12f), new Vector3(0.12f, 0.12f, 0.02f), SignMark);
    }

    /// <summary>How high a speed bump rises, and how far each of its two slopes runs.</summary>
    public const float BumpHeight = 0.14f;
    public const float BumpSlope = 0.9f;

    // A hump of two slopes across the road: a square kerb's face would throw a wheel, or the body, up at any speed.
    private static void SpeedBump(Scene scene, GameObject parent, Vector3 centre, bool alongX)
    {
        var bump = scene.CreateObject("SpeedBump", parent);
        bump.Transform.Position = centre;
        // The bump is modelled for a road along Z, with its width on local X; a quarter turn fits
        // it to a road along X.
        if (alongX) bump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The slope's angle and its length along the surface, from its rise and run: 0.14 over 0.9
        // gives about 8.8 degrees and 0.911 m. Both follow the constants, so the slabs still meet
        // at the ridge if those change.
        var tilt = MathF.Atan2(BumpHeight, BumpSlope);
        var length = MathF.Sqrt(BumpHeight * BumpHeight + BumpSlope * BumpSlope);
        const float thickness = 0.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each slab's top face runs from the road at the foot of its slope up to the ridge.
            var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * tilt);
            var top = new Vector3(0, BumpHeight / 2, side * BumpSlope / 2);
            // top is the middle of the slope's surface, but a box is placed by its centre, so it
            // is moved half a thickness along the slab's own tilted down direction. Moving it
            // straight down would shift the surface off the slope.
            var down = Vector3.Transform(-Vector3.UnitY, across) * (thickness / 2);
            var slab = Shapes.Box(scene, "Slope", bump, top + down, new Vector3(ArenaLayout.RoadWidth, thickness, length), BumpPaint);
            slab.Transform.LocalRotation = across;
            slab.Tag = SpeedBumpTag;
            slab.AddComponent<BoxCollider>().Size = new Vector3(ArenaLayout.RoadWidth, thickness, length);
        }
    }

    // An arch over the whole road with a trigger between its posts: passing under it counts.
    private static void BumpGate(Scene scene, GameObject parent, string name, Vector3 centre, bool alongX)
    {
        var gate = scene.CreateObject(name, parent);
        gate.Transform.Position = centre;
        if (alongX) gate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Half a metre wider than the road on each side, which keeps the posts off the asphalt.
        var span = ArenaLayout.RoadWidth + 1f;
        Shapes.Box(scene, "PostLeft", gate, new Vector3(-span / 2, 2.5f, 0), new Vector3(0.4f, 5f, 0.4f), GateFrame);
        Shapes.Box(scene, "PostRight", gate, new Vector3(span / 2, 2.5f, 0), new Vector3(0.4f, 5f, 0.4f), GateFrame);
        Shapes.Box(scene, "Beam", gate, new Vector3(0, 5f, 0), new Vector3(span + 0.4f, 0.5f, 0.4f), GateFrame);
        // The trigger sits on the gate's own object, beside bumpCount. It is as wide as the road
        // (15 - 1 = 14 m) and reaches from the ground to 4 m, below the beam; the posts and beam
        // are given no colliders here.
        var volume = gate.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(span - 1f, 4f, 1.5f);
        volume.Center = new Vector3(0, 2f, 0);
        gate.AddComponent<bumpCount>();
    }
}
