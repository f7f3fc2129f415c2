using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The vehicle mode as a GamePlay level: the town, its bump gates, the hit counter of the HUD, the player's car
/// followed by the chase camera, and the traffic.
/// </summary>
internal sealed class ArenaLevelBuilder : IGamePlayLevelBuilder
{
    // The town seen through the classroom's windows is this one: the same skies and facades, by day and by night.
    private readonly ClassroomLook _look = new();

    public Camera BuildWorld(Scene scene)
    {
        // Wrecks tumbling among thirty cars: contacts begin and end all level long.
        scene.Physics.ExpectsBusyContacts = true;
        ArenaTownPrefab.Build(scene, _look.Building);
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = ArenaLayout.PlayerStart + new Vector3(0, 6, 12);
        camera.Transform.LookAt(ArenaLayout.PlayerStart + new Vector3(0, 1, -6));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60;
        scene.ActiveCamera = view;
        return view;
    }

    public void BuildLevelData(GamePlayShell shell)
    {
        shell.AddLookAndLevels(_look);
        shell.GamePlay.bumpGateCount = ArenaLayout.Gates.Length;
        shell.GamePlay.levelObjectives = Objectives;
    }

    /// <summary>What the objective dialog asks in the town: the exam's grades mean nothing behind the wheel.</summary>
    public static readonly string[] Objectives = Array.ConvertAll(LevelConstants.totalCarsHit,
        hits => $"Smash {hits} Cars Before The Time Runs Out");

    private Minimap? _minimap;
    private Label? _timer;

    /// <summary>
    /// A level's time in the town: a minute and eight seconds a hit of its target (4 minutes 20 for the first level's
    /// 25, 14 minutes 20 for the last levels' 100), a little more than a player hunting the traffic well needs.
    /// </summary>
    public static float LevelSeconds(int level) =>
        60 + 8f * LevelConstants.totalCarsHit[Math.Clamp(level, 1, LevelConstants.LevelCount) - 1];

    public void BuildHud(GamePlayShell shell)
    {
        // The hit counter (hits and the level's target) is the arena's; the classroom keeps it hidden.
        shell.GamePlay.currentHit_Text?.GameObject.Parent?.SetActive(true);
        var map = UiKit.Group(shell.Hud!, "Minimap");
        map.GetComponent<RectTransform>()!.Place(UiKit.TopLeft, new Vector2(40, 160), new Vector2(300, 300), Vector2.Zero);
        _minimap = map.AddComponent<Minimap>();
        _minimap.WorldRadius = 90;
        _minimap.Follow = shell.Camera.Transform;
        _timer = ClassroomHud.TimerPanel(shell.Hud!);

        // The car's health under the minimap: full and green, red from half.
        var panel = UiKit.Panel(shell.Hud!, "HealthPanel", UiTheme.HudBack,
            r => r.Place(UiKit.TopLeft, new Vector2(40, 476), new Vector2(300, 56), Vector2.Zero));
        panel.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        var fill = UiKit.Panel(panel, "HealthFill", HealthColor, r => r.Stretch(Vector2.Zero, Vector2.One, -10));
        _health = fill.GetComponent<Image>()!;
        _health.Fill = ImageFill.Horizontal;
        _health.FillAmount = 1;
        _health.CornerRadius = 10;
        _health.RaycastTarget = false;
    }

    private static readonly Color HealthColor = Color.FromBytes(90, 200, 110);
    private Image? _health;

    public void BuildLevel(GamePlayShell shell)
    {
        var car = BuildPlayerCar(shell, _health);
        var traffic = BuildTraffic(shell);
        traffic.Player = car.Transform;
        if (_minimap != null) _minimap.Follow = car.Transform;
        var marker = car.GameObject.AddComponent<MinimapMarker>();
        marker.Color = PlayerMarkerColor;
        marker.Shape = MinimapMarkerShape.Triangle;
        marker.Order = 10;
        BuildCountdown(shell);
    }

    // The town's levels are won by hits before the time runs out; a time-out offers the revive, then fails.
    private void BuildCountdown(GamePlayShell shell)
    {
        var timer = shell.Scene.CreateObject("Countdown").AddComponent<Countdown>();
        timer.gameOverScript = shell.Results;
        timer.soundManager_Script = shell.Sounds;
        timer.text = _timer;
        timer.judgesCheatingBar = false;
        timer.levelSeconds = LevelSeconds(shell.Level);
        shell.GamePlay.countDown = timer;
        shell.Results.timer = timer;
    }

    // The chosen car at the start, facing north, with the chase camera behind it and the driving buttons on it.
    private static readonly Color PlayerMarkerColor = Color.FromBytes(80, 220, 255);

    private static PlayerCar BuildPlayerCar(GamePlayShell shell, Image? health)
    {
        var scene = shell.Scene;
        var gamePlay = shell.GamePlay;
        var chosen = Math.Clamp(GameConstants.carNo, 1, CarPrefab.Count) - 1;
        var car = PlayerCarPrefab.Build(scene, chosen, ArenaLayout.PlayerStart, Quaternion.Identity);
        car.gamePlayScript = gamePlay;
        car.gameOverScript = shell.Results;
        gamePlay.BlastParticles = CrashBlast;
        // A car crashes once a level; the hydrants splash once each.
        gamePlay.BlastPool = Pool(scene, "CrashBlasts", CrashBlast, 1);
        var rules = car.GameObject.AddComponent<PlayerCarScript>();
        rules.gamePlayScript = gamePlay;
        rules.gameOverScript = shell.Results;
        rules.fireWater_Particle = WaterSplash;
        rules.fireWaterPool = Pool(scene, "WaterSplashes", WaterSplash, ArenaLayout.Hydrants.Length);
        rules.health_Image = health;

        // The level controller keeps one car a car number, as the car selection does; only the chosen one is shown
        // and drives, the others are its models standing by.
        var spares = scene.CreateObject("SpareCars");
        spares.SetActive(false);
        for (var i = 0; i < CarPrefab.Count; i++)
            gamePlay.Tanks.Add(i == chosen ? car.GameObject : CarPrefab.Build(scene, "Car" + i, i, spares));
        gamePlay.Car = car.GameObject;
        gamePlay.carNumber = chosen + 1;
        gamePlay.tankCamera = shell.Camera;

        var chase = shell.Camera.GameObject.AddComponent<ChaseCamera>();
        chase.Target = car.Transform;
        if (gamePlay.driveControls_UI?.GetComponent<DrivingControls>() is { } controls)
        {
            controls.Car = car;
            controls.Camera = chase;
        }
        return car;
    }

    /// <summary>Effects made ahead, for use again during play: a smash or a crash then makes nothing new.</summary>
    private static ObjectPool Pool(Scene scene, string name, Func<Scene, GameObject> template, int ahead)
    {
        var pool = scene.CreateObject(name).AddComponent<ObjectPool>();
        pool.Template = template;
        pool.Prewarm(ahead);
        return pool;
    }

    /// <summary>Explosions made ahead: as many as smashes a driver can fit into one explosion's time.</summary>
    public const int ExplosionsAhead = 6;

    /// <summary>The blast of a crash: a big burst with a ring on the ground and smoke.</summary>
    public static GameObject CrashBlast(Scene scene)
    {
        var blast = TrafficCarPrefab.Explosion(scene);
        blast.Name = "CrashBlast";
        blast.GetComponent<ParticleEffect>()!.Size = 8f;
        var ring = scene.CreateObject("Ring", blast).AddComponent<ParticleEffect>();
        ring.Kind = ParticleKind.Ring;
        ring.Color = Color.FromBytes(255, 200, 120);
        ring.Size = 12f;
        ring.Duration = 0.8f;
        return blast;
    }

    /// <summary>Water spraying up out of a hydrant the car knocked, falling back as it goes.</summary>
    public static GameObject WaterSplash(Scene scene)
    {
        var splash = scene.CreateObject("WaterSplash");
        var water = splash.AddComponent<ParticleEffect>();
        water.Kind = ParticleKind.Smoke;
        water.Color = Color.FromBytes(150, 200, 255);
        water.Size = 3f;
        water.Duration = PlayerCarScript.FireWaterSeconds;
        water.ConstantForce = ParticalsCollion.FreeForce;
        splash.AddComponent<ParticalsCollion>();
        var volume = splash.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3, 3, 3);
        volume.Center = new Vector3(0, 1.5f, 0);
        return splash;
    }

    /// <summary>More traffic on the harder levels, whose hit targets are higher: 21 cars on the first, 30 on the last.</summary>
    public static int TrafficCount(int level) => 20 + Math.Clamp(level, 1, LevelConstants.LevelCount);

    private static TrafficSpawner BuildTraffic(GamePlayShell shell)
    {
        var spawner = shell.Scene.CreateObject("Traffic").AddComponent<TrafficSpawner>();
        spawner.Count = TrafficCount(shell.Level);
        spawner.GameObject.AddComponent<TrafficQueue>().Spawner = spawner;
        var i = 0;
        foreach (var loop in ArenaLayout.TrafficLoops) spawner.Loops.Add(new WaypointPath("TrafficLoop" + i++, loop));
        var scene = shell.Scene;
        var sounds = shell.Sounds;
        spawner.Factory = (path, distance, n) =>
            TrafficCarPrefab.Build(scene, "TrafficCar" + n, n % CarPrefab.Count, path, distance, sounds);
        spawner.PutOnLoop = TrafficCarPrefab.PutOnPath;
        spawner.Explosions = Pool(scene, "Explosions", TrafficCarPrefab.Explosion, ExplosionsAhead);
        return spawner;
    }
}
