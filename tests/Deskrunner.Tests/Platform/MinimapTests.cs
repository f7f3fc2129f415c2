/*
 * Checks the minimap at two levels: MinimapView, which maps ground places and headings to canvas
 * points, and the Minimap component, which lists markers as blips, cuts roads and draws among the
 * interface. The view tests use a fixed panel and follower. The component tests each build a Town,
 * whose constructor loads the scene and runs one frame, then change markers, objects or the
 * followed transform and read the list again. Canvas y grows downwards, so what lies ahead of the
 * follower has a smaller y than the centre.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The minimap's projection of the ground onto its panel, and which markers it lists when.</summary>
public sealed class MinimapTests
{
    // A 200-unit panel at the canvas origin showing 50 world units to each edge: 2 canvas units a metre, centre (100, 100).
    private static readonly UiRect Panel = new(Vector2.Zero, new Vector2(200, 200));
    private static readonly Vector3 Follower = new(10, 0, 20);
    private static readonly Vector3 North = -Vector3.UnitZ;
    private static readonly Vector3 West = -Vector3.UnitX;

    /// <summary>
    /// Each row can be worked out by hand. In "ahead" the place is 20 m north of the follower, so
    /// 40 canvas units above the centre: (100, 100 - 40). In "on the rim" 48 m gives 96 units,
    /// which is inside the radius of 100 but past the 90 left by the inset.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, bool, Vector2?> ProjectionTable => new()
    {
        // case, follower heading, world place, corner radius (100 round, 0 square), pinned, inset 10 -> canvas point
        { "ahead", North, new(10, 0, 0), 100, false, false, new Vector2(100, 60) },
        { "behind", North, new(10, 0, 30), 100, false, false, new Vector2(100, 120) },
        { "left", North, new(0, 0, 20), 100, false, false, new Vector2(80, 100) },
        { "right", North, new(25, 0, 20), 100, false, false, new Vector2(130, 100) },
        { "height does not count", North, new(25, 40, 20), 100, false, false, new Vector2(130, 100) },
        { "beyond the radius", North, new(10, 0, -60), 100, false, false, null },
        { "beyond the radius, pinned", North, new(10, 0, -60), 100, true, false, new Vector2(100, 0) },
        { "pinned keeps the marker inside", North, new(200, 0, 20), 100, true, true, new Vector2(190, 100) },
        { "on the rim, marker would cross it", North, new(10, 0, -28), 100, false, true, null },
        { "turned west: west is ahead", West, new(0, 0, 20), 100, false, false, new Vector2(100, 80) },
        { "turned west: north is right", West, new(10, 0, 10), 100, false, false, new Vector2(120, 100) },
        { "turned west: south is left", West, new(10, 0, 30), 100, false, false, new Vector2(80, 100) },
        { "diagonal beyond a round panel", North, new(50, 0, -20), 100, false, false, null },
        { "diagonal inside a square panel's corner", North, new(50, 0, -20), 0, false, false, new Vector2(180, 20) },
    };

    [Theory]
    [MemberData(nameof(ProjectionTable))]
    public void GroundPlacesLandOnThePanelTurnedWithTheFollower(string name, Vector3 heading, Vector3 world,
        float corner, bool pin, bool inset, Vector2? expected)
    {
        var view = new MinimapView(Follower, heading, 50, Panel, corner);

        var placed = view.TryPlace(world, inset ? 10 : 0, pin, out var point, out var pinned);

        Assert.True(expected.HasValue == placed, $"{name}: placed {placed} at {point}");
        if (expected is { } want) Near(want, point, name);
        // The row's name takes part in the check: a pinned row whose name lost the word "pinned"
        // would fail here.
        Assert.Equal(pin && placed && name.Contains("pinned"), pinned);
    }

    [Fact]
    public void HeadingsTurnWithTheViewAndAVerticalHeadingFallsBackToTheWorldsForward()
    {
        var west = new MinimapView(Follower, West, 50, Panel, 100);
        Near(-Vector2.UnitY, west.Direction(West), "own heading is up");
        Near(Vector2.UnitX, west.Direction(North), "north is to the right when heading west");
        // Straight up has no part along the ground, so it has no direction on the map.
        Assert.Equal(Vector2.Zero, west.Direction(Vector3.UnitY));

        var up = new MinimapView(Follower, Vector3.UnitY, 50, Panel, 100);
        Near(-Vector2.UnitY, up.Direction(North), "a car on its nose still maps north up");
    }

    // A canvas with a 360-unit round minimap in the top-left corner (centre 220, 320) showing 60 m to its rim
    // (3 units a metre), a player's car at the origin heading north and two traffic cars.
    private sealed class Town
    {
        public readonly FrameStepper Game = new();
        public Minimap Map = null!;
        public GameObject Car = null!, Robot = null!, Traffic = null!, Far = null!;
        public MinimapMarker CarMarker = null!, TrafficMarker = null!;

        public Town()
        {
            Game.WithScene("Town", Build).Load("Town").Step();
        }

        private void Build(Scene s)
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Fill();
            var mapObject = s.CreateObject("Minimap", canvas);
            // The last argument puts the pivot at the corner, so (40, 140) is the corner itself
            // and the centre is that plus half the size: (220, 320).
            mapObject.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(40, 140), new Vector2(360, 360), Vector2.Zero);
            Map = mapObject.AddComponent<Minimap>();
            Map.WorldRadius = 60;

            Car = s.CreateObject("Car");
            CarMarker = Mark(Car, MinimapMarkerShape.Triangle, order: 10);
            Robot = s.CreateObject("Robot");
            Robot.Transform.Position = new Vector3(0, 0, -20);
            Mark(Robot, MinimapMarkerShape.Triangle, order: 10);
            Traffic = s.CreateObject("Traffic");
            Traffic.Transform.Position = new Vector3(10, 0, 0);
            TrafficMarker = Mark(Traffic, MinimapMarkerShape.Square, order: 0);
            Far = s.CreateObject("Far");
            Far.Transform.Position = new Vector3(0, 0, -500);
            // At 500 m this is far beyond the 60 m shown, so it is listed only because it is
            // pinned.
            Mark(Far, MinimapMarkerShape.Dot, order: 5).PinAtRim = true;
            Map.Follow = Car.Transform;
        }

        /// <summary>
        /// Adds a marker and returns it so that callers can go on to set PinAtRim. Static, as other
        /// tests mark objects of their own with it.
        /// </summary>
        public static MinimapMarker Mark(GameObject go, MinimapMarkerShape shape, int order)
        {
            var marker = go.AddComponent<MinimapMarker>();
            marker.Shape = shape;
            marker.Order = order;
            return marker;
        }

        public List<string> Listed() => Map.Blips().Select(b => b.Marker.GameObject.Name).ToList();

        /// <summary>
        /// Single throws unless the object has exactly one blip, so ask only for objects that are
        /// on the map now.
        /// </summary>
        public Vector2 PointOf(GameObject go) => Map.Blips().Single(b => b.Marker.GameObject == go).Point;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoadsAreCutAtTheInsideOfTheRimAndThoseOffThePanelLeftOut(bool round)
    {
        var town = new Town();
        town.Map.Round = round;
        // In metres: 10 at 3 units a metre makes a strip 30 units wide, hence 305 to 335 around
        // the centre's 320.
        town.Map.RoadWidth = 10;
        // One east to west through the car, one far to the north.
        town.Map.Roads.Add(new MinimapRoad(new Vector2(-500, 0), new Vector2(500, 0)));
        town.Map.Roads.Add(new MinimapRoad(new Vector2(-500, -500), new Vector2(500, -500)));

        town.Map.RoadShapes(out var points, out var sizes);

        // Points holds the corners of all shapes in a row and sizes how many belong to each. A
        // single size proves that the northern road, 500 m off, gave no shape.
        var strip = points.Take(Assert.Single(sizes)).ToList();
        // 10 m at 3 canvas units a metre, across the panel (centre 220, 320) to the middle of its 5-unit rim.
        Assert.Equal(305, strip.Min(p => p.Y), 2);
        Assert.Equal(335, strip.Max(p => p.Y), 2);
        // The middle of the rim is 180 - 2.5 = 177.5 from the centre, and 220 - 177.5 = 42.5. On
        // the round map the cut has to follow the arc: the strip's corners, 15 units off the axis,
        // reach only about 43.1.
        Assert.Equal(42.5f, strip.Min(p => p.X), 1);
        Assert.Equal(397.5f, strip.Max(p => p.X), 1);
        var centre = new Vector2(220, 320);
        Assert.All(strip, p => Assert.True(round
            ? Vector2.Distance(p, centre) <= 177.5f + 1e-2f
            : MathF.Abs(p.X - centre.X) <= 177.5f + 1e-2f && MathF.Abs(p.Y - centre.Y) <= 177.5f + 1e-2f, $"{p} outside"));
    }

    [Fact]
    public void MarkersAreListedBottomFirstByOrderWithTheFollowedOneInTheCentre()
    {
        var town = new Town();

        // Lowest order first: 0, 5, 10, 10. Car and Robot share an order and keep the order in
        // which they were marked.
        Assert.Equal(["Traffic", "Far", "Car", "Robot"], town.Listed());
        Near(new Vector2(220, 320), town.PointOf(town.Car), "followed car");
        Near(new Vector2(250, 320), town.PointOf(town.Traffic), "traffic 10 m to the right");
        Assert.True(town.Map.Blips().Single(b => b.Marker.GameObject == town.Far).Pinned);

        // The new order counts in the very next listing, without a frame between. Last in the list
        // is topmost.
        town.TrafficMarker.Order = 20;
        Assert.Equal("Traffic", town.Listed()[^1]);
    }

    [Fact]
    public void RemoveTakesTheMarkerOffAtOnceAndItNeverComesBack()
    {
        var town = new Town();

        // Removes the marker only; its object stays in the scene, as checked below.
        town.TrafficMarker.Remove();
        Assert.DoesNotContain("Traffic", town.Listed());
        Assert.True(town.TrafficMarker.IsRemoved);

        // The wreck lives on, is hidden and shown again, and re-ordered: still off the map.
        town.TrafficMarker.Order = 3;
        town.Traffic.SetActive(false);
        town.Game.Step();
        // Showing an object again is what brings back an ordinary hidden marker, so this is where
        // a removed one could slip back in.
        town.Traffic.SetActive(true);
        town.Game.Step(5);
        Assert.False(town.Traffic.IsDestroyed);
        Assert.DoesNotContain("Traffic", town.Listed());
        Assert.DoesNotContain(town.TrafficMarker, town.Game.Scene.MinimapMarkers.Markers);
    }

    [Fact]
    public void HiddenAndDestroyedObjectsMarkersAreNotListed()
    {
        var town = new Town();

        // Hiding, showing and disabling all take effect in the next listing, with no frame run.
        town.Traffic.SetActive(false);
        Assert.DoesNotContain("Traffic", town.Listed());
        town.Traffic.SetActive(true);
        Assert.Contains("Traffic", town.Listed());

        town.CarMarker.Enabled = false;
        Assert.DoesNotContain("Car", town.Listed());
        town.CarMarker.Enabled = true;

        town.Game.Scene.Destroy(town.Traffic);
        town.Game.Step();
        Assert.DoesNotContain("Traffic", town.Listed());
        // Checks the scene's registry as well as the list, so a destroyed object's marker is not
        // kept there unseen.
        Assert.DoesNotContain(town.TrafficMarker, town.Game.Scene.MinimapMarkers.Markers);

        // A marker made on a hidden object shows once the object does.
        var late = town.Game.Scene.CreateObject("Late");
        late.SetActive(false);
        Town.Mark(late, MinimapMarkerShape.Dot, 0);
        Assert.DoesNotContain("Late", town.Listed());
        late.SetActive(true);
        Assert.Contains("Late", town.Listed());
    }

    [Fact]
    public void TheMapTurnsWithTheFollowedObjectAndCanFollowAnotherOrNothing()
    {
        var town = new Town();

        // Turned to face west, the traffic 10 m east of the car is behind it.
        town.Car.Transform.EulerAngles = new Vector3(0, 90, 0);
        // 10 m behind at 3 units a metre: 320 + 30 = 350.
        Near(new Vector2(220, 350), town.PointOf(town.Traffic), "heading west");
        Near(-Vector2.UnitY, town.Map.Blips().Single(b => b.Marker == town.CarMarker).Direction, "own arrow up");

        // With north up the places no longer turn with the car, so the traffic is back on the
        // right and the car's own arrow turns instead.
        town.Map.NorthUp = true;
        Near(new Vector2(250, 320), town.PointOf(town.Traffic), "north up");
        Near(-Vector2.UnitX, town.Map.Blips().Single(b => b.Marker == town.CarMarker).Direction, "own arrow west");

        // The player leaves the car as the robot, 20 m north of it.
        town.Map.Follow = town.Robot.Transform;
        // Still north up. The robot is 20 m north of the car, so the car is now 60 units below the
        // centre, at 380.
        Near(new Vector2(220, 320), town.PointOf(town.Robot), "robot in the centre");
        Near(new Vector2(220, 380), town.PointOf(town.Car), "car behind");

        town.Map.Follow = null;
        Assert.Empty(town.Map.Blips());
    }

    [Fact]
    public void TheMinimapIsDrawnInItsPlaceAmongTheInterfaceWhileShown()
    {
        var town = new Town();
        var scene = town.Game.Scene;
        var canvas = scene.Find("Canvas")!;
        var below = scene.CreateObject("Below", canvas);
        below.AddComponent<RectTransform>();
        below.AddComponent<Image>();
        // Taken off the canvas and put back, which makes it the last child, so it has to be drawn
        // after the minimap.
        below.Transform.SetParent(null);
        below.Transform.SetParent(canvas.Transform);

        Assert.Equal(["Minimap", "Below"], scene.Ui.DrawList().Select(e => e.GameObject.Name));
        town.Map.GameObject.SetActive(false);
        Assert.Equal(["Below"], scene.Ui.DrawList().Select(e => e.GameObject.Name));
    }

    /// <summary>
    /// Moves and turns its cars on every Update, so the map under measurement has new places and
    /// headings to work out each frame.
    /// </summary>
    private sealed class Driver : Component
    {
        public List<Transform> Cars { get; } = new();

        protected internal override void Update()
        {
            for (var i = 0; i < Cars.Count; i++)
            {
                var car = Cars[i];
                car.Position += car.Forward * 0.2f;
                // Each car turns at its own rate, from 0.01 radians a frame for the first, so
                // their paths spread apart.
                car.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * (i + 1));
            }
        }
    }

    [Fact]
    public void ARunningMapAllocatesNothingPerFrame()
    {
        var town = new Town();
        var scene = town.Game.Scene;
        var driver = scene.CreateObject("Driver").AddComponent<Driver>();
        for (var i = 0; i < 40; i++)
        {
            var car = scene.CreateObject("Car" + i);
            car.Transform.Position = new Vector3(i * 4 - 80, 0, i % 7 * 9 - 30);
            // Shapes, orders and pinning cycle with different lengths (3, 4 and 2), which mixes
            // their combinations over the 40 cars.
            Town.Mark(car, (MinimapMarkerShape)(i % 3), i % 4).PinAtRim = i % 2 == 0;
            driver.Cars.Add(car.Transform);
        }
        // The followed car moves too, so the view itself changes every frame and not just the
        // blips.
        driver.Cars.Add(town.Car.Transform);

        long Stretch()
        {
            // Counts the bytes allocated by this thread alone, so work on other threads does not
            // show in the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 150; frame++)
            {
                town.Game.Step();
                var blips = town.Map.Blips();
                // A plain check, since an assertion in the loop could allocate and be counted
                // itself. It also makes sure that an empty map can't pass.
                if (blips.Count == 0) throw new InvalidOperationException("nothing on the map");
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // An unmeasured run first, so that one-time costs such as growing lists and compiling
        // methods are mostly over.
        Stretch();
        // Two stretches: a one-off in the process lands in one of them, a per-frame cost in both.
        var (first, second) = (Stretch(), Stretch());
        // One clean stretch is enough to pass: 150 frames without a byte rule out a cost in every
        // frame.
        Assert.True(first == 0 || second == 0, $"150 frames allocated {first} bytes, the next 150 {second}");
    }

    /// <summary>
    /// Allows a distance of 0.05 canvas units for float rounding, and names the case when it fails.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"{what}: expected {expected}, got {actual}");
}
