/*
 * Supplies a tiny game whose only scene has known things at known places, so that a drawn minimap
 * can be checked by colour. The engine gets the scene through RegisterScenes, and Build then lays
 * out ground, vehicles, camera and HUD. Vehicle makes a car body and Mark puts a minimap marker on
 * it, returning the marker for further changes. The rest of the game interface is answered with
 * the least it needs, as there are no levels or rules.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using Deskrunner.Runtime;
using Deskrunner.Tests.Executable;

namespace Deskrunner.Tests.Window;

/// <summary>
/// A game of one scene for the minimap's window check: a patch of town seen from behind the player's car, a HUD
/// line in the top-left corner and a round minimap under it, with the car, traffic, enemies (one far off, pinned to
/// the rim), a wreck whose marker was removed and a hidden car. Each kind has a colour no other thing on screen has.
/// </summary>
internal sealed class MinimapTownGame : IGame
{
    public const string SceneName = "MinimapTown";

    // Canvas units; at 1280 x 720 two thirds of them in pixels.
    public static readonly Vector2 MapCorner = new(40, 150);
    public const float MapSide = 340;

    public static readonly Color PlayerColor = new(0f, 0.9f, 1f);
    public static readonly Color EnemyColor = new(1f, 0.15f, 0.1f);
    public static readonly Color TrafficColor = new(1f, 0.85f, 0f);
    /// <summary>
    /// Worn only by the removed marker and the hidden car's, so any of it on screen means that a
    /// marker was drawn that should be gone.
    /// </summary>
    public static readonly Color RemovedColor = new(1f, 0f, 1f);

    public Type ConstantsType => typeof(TestConstants);
    public void ResetForNewRun() => TestConstants.Reset();
    public string? RuleBroken(Engine engine) => null;
    public IReadOnlyDictionary<string, object?> DescribeLevel(Scene scene) => new Dictionary<string, object?>();
    public StoreValueKind? KindOf(string key) => null;
    public string SceneKind(Scene scene) => scene.Name;

    /// <summary>
    /// Nothing to prepare: the scene is built the same way whatever level is asked for.
    /// </summary>
    public void PrepareFirstScene(string scene, int? level, bool arena) { }

    public void RegisterScenes(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build(Scene s)
    {
        s.Sky = new Material("Sky", Color.FromBytes(125, 170, 215));
        var ground = s.CreateObject("Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Shape = MeshShape.Plane;
        plane.Size = new Vector3(300, 1, 300);
        plane.Material = new Material("Asphalt", Color.FromBytes(88, 96, 92));

        // The car heads a little east of north, so the heading-up map is visibly turned.
        var car = Vehicle(s, "PlayerCar", new Vector3(0, 0, 0), 20, Color.FromBytes(40, 90, 200));
        Mark(car, PlayerColor, MinimapMarkerShape.Triangle, 34, order: 10);
        Mark(Vehicle(s, "Traffic1", new Vector3(-14, 0, -30), 180, Color.FromBytes(200, 200, 200)), TrafficColor, MinimapMarkerShape.Dot, 20, 0);
        Mark(Vehicle(s, "Traffic2", new Vector3(22, 0, 12), 90, Color.FromBytes(200, 200, 200)), TrafficColor, MinimapMarkerShape.Dot, 20, 0);
        Mark(Vehicle(s, "Traffic3", new Vector3(-30, 0, 25), 0, Color.FromBytes(200, 200, 200)), TrafficColor, MinimapMarkerShape.Dot, 20, 0);
        // About 46 units from the car, within the map's radius of 60, so it shows at its true
        // place although it may be pinned.
        Mark(Vehicle(s, "Enemy1", new Vector3(18, 0, -42), 200, Color.FromBytes(160, 30, 30)), EnemyColor, MinimapMarkerShape.Triangle, 28, 5).PinAtRim = true;
        // About 219 units away, far beyond the radius of 60, so only pinning keeps it on the map,
        // at the rim.
        Mark(Vehicle(s, "Enemy2", new Vector3(-200, 0, -90), 90, Color.FromBytes(160, 30, 30)), EnemyColor, MinimapMarkerShape.Triangle, 28, 5).PinAtRim = true;
        var wreck = Vehicle(s, "Wreck", new Vector3(8, 0, -16), 45, Color.FromBytes(60, 50, 50));
        // Some 18 units away and well inside the map, so it is the removal that keeps it from
        // showing, not the distance.
        Mark(wreck, RemovedColor, MinimapMarkerShape.Square, 22, 1).Remove();
        var parked = Vehicle(s, "Hidden", new Vector3(-8, 0, -12), 0, Color.FromBytes(60, 50, 50));
        Mark(parked, RemovedColor, MinimapMarkerShape.Square, 22, 1);
        // The marker stays on the object, so this tries the other way to vanish: the car itself is
        // inactive, about 14 units from the player.
        parked.SetActive(false);

        // As a child of the car, the camera turns with its heading and stays 12 units behind and 6
        // above.
        var eye = s.CreateObject("Camera", car);
        eye.Transform.LocalPosition = new Vector3(0, 6, 12);
        eye.AddComponent<Camera>();
        // Comes after the position is set, since the direction to look in depends on where the
        // camera stands.
        eye.Transform.LookAt(car.Transform.Position + car.Transform.Forward * 10);

        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Fill();
        var hud = s.CreateObject("Hud", canvas);
        // The last argument puts the pivot at the corner, so the position is the line's top-left.
        // It ends at y = 120, which leaves 30 units before the map.
        hud.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(40, 40), new Vector2(600, 80), Vector2.Zero);
        var line = hud.AddComponent<Label>();
        line.Text = "HITS 0 / 5";
        line.FontSize = 56;
        var mapObject = s.CreateObject("Minimap", canvas);
        mapObject.AddComponent<RectTransform>().Place(Vector2.Zero, MapCorner, new Vector2(MapSide, MapSide), Vector2.Zero);
        var map = mapObject.AddComponent<Minimap>();
        // In world units: things further than this from the followed car fall outside the map.
        map.WorldRadius = 60;
        map.Follow = car.Transform;
    }

    private static GameObject Vehicle(Scene s, string name, Vector3 at, float yaw, Color color)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = go.AddComponent<MeshRenderer>();
        body.Size = new Vector3(2, 1.4f, 4.2f);
        // Half the height of 1.4, so the body stands on the ground instead of sinking halfway into
        // it.
        body.Offset = new Vector3(0, 0.7f, 0);
        body.Material = new Material(name, color);
        return go;
    }

    /// <summary>
    /// Returns the marker so that a caller can go on to pin or remove it in the same statement.
    /// </summary>
    private static MinimapMarker Mark(GameObject go, Color color, MinimapMarkerShape shape, float size, int order)
    {
        var marker = go.AddComponent<MinimapMarker>();
        marker.Color = color;
        marker.Shape = shape;
        marker.Size = size;
        marker.Order = order;
        return marker;
    }
}
