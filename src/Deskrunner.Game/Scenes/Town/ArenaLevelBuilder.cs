using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Shell;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using Deskrunner.Platform.Vehicles;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// The vehicle mode as a GamePlay level: the town, its bump gates, the hit counter of the HUD, the player's car
/// followed by the chase camera, and the traffic.
/// </summary>
internal sealed class ArenaLevelBuilder : IGamePlayLevelBuilder
{
    // The town seen through the classroom's windows is this one: the same skies and facades, by day and by night.
    private readonly LevelLook _look = new();

    /// <summary>The town's guide: its goal, what ends it, and the car's and the robot's controls as bound.</summary>
    public LevelGuide Guide { get; } = new(
    [
        "Smash traffic cars and shoot enemies: each is a hit. Reach the level's target before the time runs out.",
        $"The car and the robot share one health: {GamePlayScript.ShellsToDestroy} enemy shells destroy them.",
        $"The car crashes on its {PlayerCar.WallKnocksToCrash}th wall knock, on a speed bump taken at {PlayerCar.CrashSpeedKmh:0} km/h or more, or on any barrier.",
    ],
    [
        LevelGuide.Of("Gas", GameActions.Gas),
        LevelGuide.Of("Brake, reverse", GameActions.Brake),
        LevelGuide.Of("Steer", GameActions.SteerLeft, GameActions.SteerRight),
        LevelGuide.Of("Handbrake", GameActions.Handbrake),
        LevelGuide.Of("Camera", GameActions.Camera),
        LevelGuide.Of("Car / robot", GameActions.Transform),
        LevelGuide.Of("Robot: walk", GameActions.WalkForward, GameActions.WalkLeft, GameActions.WalkBack, GameActions.WalkRight),
        LevelGuide.Of("Robot: jump", GameActions.Jump),
        LevelGuide.Of("Robot: attack", GameActions.Attack),
        LevelGuide.Of("Pause", GameActions.Pause),
    ]);

    public Camera BuildWorld(Scene scene)
    {
        // Wrecks tumbling among thirty cars: contacts begin and end all level long.
        scene.Physics.ExpectsBusyContacts = true;
        ArenaTownPrefab.Build(scene, _look);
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
        shell.GamePlay.levelObjectives = Objectives;
    }

    /// <summary>What the objective dialog asks in the town: the exam's grades mean nothing behind the wheel.</summary>
    public static readonly string[] Objectives = Array.ConvertAll(LevelConstants.totalCarsHit,
        hits => $"Smash {hits} Cars Before The Time Runs Out");

    private Minimap? _minimap;
    private Label? _timer;

    /// <summary>
    /// A level's time in the town: a minute, and seven seconds a hit of its target (3 minutes 55 for the first
    /// level's 25, 12 minutes 40 for the last levels' 100). A player hunting the traffic well has a quarter of it
    /// left, give or take, and the time a hit shrinks as the targets grow.
    /// </summary>
    public static float LevelSeconds(int level) =>
        60 + 7f * LevelConstants.totalCarsHit[Math.Clamp(level, 1, LevelConstants.LevelCount) - 1];

    public void BuildHud(GamePlayShell shell)
    {
        // The hit counter (hits and the level's target) is the arena's; the classroom keeps it hidden.
        shell.GamePlay.currentHit_Text?.GameObject.Parent?.SetActive(true);
        var map = UiKit.Group(shell.Hud!, "Minimap");
        map.GetComponent<RectTransform>()!.Place(UiKit.TopLeft, new Vector2(40, 160), new Vector2(300, 300), Vector2.Zero);
        _minimap = map.AddComponent<Minimap>();
        _minimap.WorldRadius = 90;
        _minimap.Follow = shell.Camera.Transform;

        _minimap.RoadWidth = ArenaLayout.RoadWidth;
        foreach (var road in Roads()) _minimap.Roads.Add(road);
        _timer = LevelHud.TimerPanel(shell.Hud!);

        // The health both forms share, under the minimap; the wall knocks and the gates passed under it.
        _health = BuildHealthBar(shell.Hud!);
        var counts = UiKit.Panel(shell.Hud!, "TownCounts", UiTheme.HudBack,
            r => r.Place(UiKit.TopLeft, new Vector2(40, 548), new Vector2(300, 116), Vector2.Zero));
        counts.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        counts.GetComponent<Image>()!.RaycastTarget = false;
        _knocks = CountRow(counts, "Knocks", "KNOCKS", PlayerCar.KnocksText(0), 0);
        shell.GamePlay.bumpCount_Text = CountRow(counts, "Gates", "GATES", CountTexts.Of(GameConstants.bumps), 1);
    }

    // The town's grid as the minimap draws it: each road, along X and along Z, from wall to wall.
    private static IEnumerable<MinimapRoad> Roads()
    {
        var half = ArenaLayout.HalfSize;
        for (var i = 0; i < ArenaLayout.Roads; i++)
        {
            var at = ArenaLayout.RoadCentre(i);
            yield return new MinimapRoad(new Vector2(-half, at), new Vector2(half, at));
            yield return new MinimapRoad(new Vector2(at, -half), new Vector2(at, half));
        }
    }

    // One row of the counts panel: a caption on the left and its value on the right.
    private static Label CountRow(GameObject panel, string name, string caption, string value, int row)
    {
        var y = 8 + row * 52;
        UiKit.Text(panel, name + "Caption", caption, 30, UiTheme.Accent,
            r => r.Place(UiKit.TopLeft, new Vector2(20, y), new Vector2(150, 50), Vector2.Zero), TextAlignment.Left);
        return UiKit.Text(panel, name + "Value", value, 36, UiTheme.Light,
            r => r.Place(UiKit.TopRight, new Vector2(-20, y), new Vector2(120, 50), new Vector2(1, 0)), TextAlignment.Right);
    }

    // The bar of the shared health, captioned: the car's and the robot's rules both show the health on it.
    private static Image BuildHealthBar(GameObject parent)
    {
        var panel = UiKit.Panel(parent, "HealthPanel", UiTheme.HudBack,
            r => r.Place(UiKit.TopLeft, new Vector2(40, 476), new Vector2(300, 62), Vector2.Zero));
        panel.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Text(panel, "HealthCaption", "HEALTH", 26, UiTheme.Accent,
            r => r.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(110, 50), new Vector2(0, 0.5f)), TextAlignment.Left);
        var track = UiKit.Panel(panel, "HealthTrack", UiTheme.HudBack.WithAlpha(1),
            r => r.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(160, 36), new Vector2(1, 0.5f)));
        track.GetComponent<Image>()!.CornerRadius = 10;
        track.GetComponent<Image>()!.RaycastTarget = false;
        var fill = UiKit.Panel(track, "HealthFill", HealthBar.Healthy, r => r.Fill());
        var bar = fill.GetComponent<Image>()!;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 1;
        bar.CornerRadius = 10;
        bar.RaycastTarget = false;
        return bar;
    }

    private Image? _health;
    private Label? _knocks;

    public void BuildLevel(GamePlayShell shell)
    {
        var car = BuildPlayerCar(shell, _health);
        car.knocks_Text = _knocks;
        var traffic = BuildTraffic(shell);
        traffic.Player = car.Transform;
        if (_minimap != null) _minimap.Follow = car.Transform;
        var marker = car.GameObject.AddComponent<MinimapMarker>();
        marker.Color = PlayerMarkerColor;
        marker.Shape = MinimapMarkerShape.Triangle;
        marker.Order = 10;
        BuildRobot(shell, car);
        traffic.Robot = shell.GamePlay.robot!.Transform;
        BuildEnemies(shell);
        BuildCountdown(shell);
    }

    /// <summary>
    /// Enemies on the harder levels: one on levels 1 to 4, two on 5 to 8, three on the last two, every third of them
    /// heavy. Each more makes a long level much deadlier, as they close in on the car from different sides.
    /// </summary>
    public static int EnemyCount(int level) => 1 + (Math.Clamp(level, 1, LevelConstants.LevelCount) - 1) / 4;

    /// <summary>Where the enemies wait: crossings on the far side of the town from the player's start.</summary>
    public static readonly Vector3[] EnemyPosts =
    {
        new(ArenaLayout.RoadCentre(2), 0, ArenaLayout.RoadCentre(1)),
        new(ArenaLayout.RoadCentre(3), 0, ArenaLayout.RoadCentre(0)),
        new(ArenaLayout.RoadCentre(1), 0, ArenaLayout.RoadCentre(0)),
        new(ArenaLayout.RoadCentre(3), 0, ArenaLayout.RoadCentre(2)),
    };

    // The grid the enemies walk, baked from the town's buildings and walls, and the enemies at their posts.
    private static void BuildEnemies(GamePlayShell shell)
    {
        var scene = shell.Scene;
        var grid = scene.CreateObject("Navigation").AddComponent<NavigationGrid>();
        var side = 2 * ArenaLayout.WallDistance;
        grid.Size = new Vector2(side, side);
        grid.AgentRadius = 1.0f;
        var robot = shell.GamePlay.robot!.Transform;
        for (var i = 0; i < EnemyCount(shell.Level); i++)
            EnemyPrefab.Build(scene, "Enemy" + i, EnemyPosts[i % EnemyPosts.Length], shell.GamePlay, robot, heavy: i % 3 == 2);
    }

    /// <summary>How fast the robot walks: a giant's stride, a little slower than the traffic.</summary>
    public const float RobotSpeed = 6f;

    /// <summary>The robot is followed from further back and higher up than the car: it stands twice as tall.</summary>
    public static readonly IReadOnlyList<ChaseCamera.View> RobotViews =
    [
        new(9f, 4.6f, 2.6f),
        new(14f, 6.5f, 2.8f),
        new(15f, 13f, 0f),
    ];

    private static readonly Color RobotMarkerColor = Color.FromBytes(120, 255, 170);

    /// <summary>The robot's weapons: its attack fires the blaster; the rocket is weapon 1 of <c>Fire</c>.</summary>
    public static readonly Weapon RobotBlaster = new()
    {
        Name = "RobotBlaster",
        Speed = 55f,
        Lifetime = 1.2f,
        Radius = 0.45f,
        Damage = 0,
        Color = Color.FromBytes(120, 230, 255),
        FireSound = SoundBank.RobotShot,
        ExplosionParticles = new ParticleSettings { Kind = ParticleKind.Burst, Color = Color.FromBytes(140, 220, 255), Size = 3f, Duration = 0.5f },
        ProjectilesAhead = 3,
        ExplosionsAhead = 3,
    };

    public static readonly Weapon RobotRocket = new()
    {
        Name = "RobotRocket",
        Speed = 35f,
        Lifetime = 1.8f,
        Radius = 0.6f,
        Damage = 0,
        Color = Color.FromBytes(255, 200, 90),
        FireSound = SoundBank.RobotShot,
        ExplosionParticles = new ParticleSettings { Kind = ParticleKind.Burst, Color = Color.FromBytes(255, 170, 60), Size = 5f, Duration = 0.8f },
        ProjectilesAhead = 2,
        ExplosionsAhead = 2,
    };

    // The robot form, hidden at the start, in the chosen car's paint, with its own camera, controls and health bar,
    // and the two switch buttons.
    private void BuildRobot(GamePlayShell shell, PlayerCar car)
    {
        var scene = shell.Scene;
        var gamePlay = shell.GamePlay;
        var paint = car.GameObject.FindChild("Body")?.GetComponent<MeshRenderer>()?.Material ?? new Material("RobotPaint", Color.FromBytes(200, 60, 50));
        var robot = RobotPrefab.Build(scene, ArenaLayout.PlayerStart, paint);
        robot.gamePlayScript = gamePlay;
        robot.gameOverScript = shell.Results;
        robot.movementSpeed = RobotSpeed;
        robot.fireWater_Particle = WaterSplash;
        gamePlay.robot = robot.GameObject;
        var launcher = robot.GameObject.AddComponent<WeaponLauncher>();
        launcher.Weapons.Add(RobotBlaster);
        launcher.Weapons.Add(RobotRocket);
        launcher.MuzzleOffset = new Vector3(0, 2.4f, -1.4f);
        launcher.ContactRule = ProjectileRules.Contact;
        robot.launchWeapon = () => launcher.Shoot();
        gamePlay.UseWeapon(launcher);
        var marker = robot.GameObject.AddComponent<MinimapMarker>();
        marker.Color = RobotMarkerColor;
        marker.Shape = MinimapMarkerShape.Triangle;
        marker.Order = 10;

        var cameraObject = scene.CreateObject("RobotCamera");
        var view = cameraObject.AddComponent<Camera>();
        view.FieldOfView = 60;
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.Target = robot.Transform;
        chase.ViewList = RobotViews;
        chase.MinDistance = 3f;
        cameraObject.SetActive(false);
        gamePlay.robot_Camera = view;
        gamePlay.carCamera = shell.Camera.GetComponent<ChaseCamera>();
        shell.Results.restoreControls = gamePlay.ShowFormControls;

        var hud = shell.Hud!;
        var controls = UiKit.Group(hud, "RobotControls", shown: false);
        gamePlay.robotControls_UI = controls;
        // Walked with a stick under the left thumb (or W, A, S, D and the arrows); J jumps, K attacks.
        var stick = TouchStick.Create(scene, controls, "RobotStick", UiKit.BottomLeft, new Vector2(230, -230), 340,
            new Color(0.08f, 0.1f, 0.18f, 0.55f), UiTheme.Light.WithAlpha(0.85f));
        stick.UpAction = GameActions.WalkForward;
        stick.DownAction = GameActions.WalkBack;
        stick.LeftAction = GameActions.WalkLeft;
        stick.RightAction = GameActions.WalkRight;
        GamePlayScene.Hold(controls, "JumpButton", "JUMP", UiTheme.Positive.WithAlpha(0.8f), UiKit.BottomRight, new Vector2(-60, -60), new Vector2(220, 220),
            nameof(PlayerRobotScript.JumpButton_Down), robot.JumpButton_Down, nameof(PlayerRobotScript.JumpButton_Up), robot.JumpButton_Up, GameActions.Jump);
        GamePlayScene.Hold(controls, "AttackButton", "ATTACK", UiTheme.Negative.WithAlpha(0.8f), UiKit.BottomRight, new Vector2(-310, -60), new Vector2(220, 220),
            nameof(PlayerRobotScript.AttackButton_Down), robot.AttackButton_Down, nameof(PlayerRobotScript.AttackButton_Up), robot.AttackButton_Up, GameActions.Attack);
        // One bar for the health both forms share: it stays on screen whichever form is, dead or alive.
        robot.health_Image = _health;

        SwitchButton(gamePlay.robotSwitchButton, "ToRobotButton", "ROBOT", nameof(GamePlayScript.SwitchToRobot_OnClick), gamePlay.SwitchToRobot_OnClick);
        SwitchButton(gamePlay.carSwitchButton, "ToCarButton", "CAR", nameof(GamePlayScript.SwitchToCar_OnClick), gamePlay.SwitchToCar_OnClick);
    }

    // T turns the car into the robot and back; each button is shown in the form it leaves.
    private static void SwitchButton(GameObject? group, string name, string caption, string handler, Action action)
    {
        if (group == null) return;
        UiKit.Bind(UiKit.ClickButton(group, name, caption, UiTheme.Accent.WithAlpha(0.85f),
            r => r.Place(UiKit.TopRight, new Vector2(-40, 300), new Vector2(180, 110), new Vector2(1, 0)), handler, action, 40), GameActions.Transform);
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
        timer.timeOutReason = shell.GamePlay.HitsShortAtTimeOut;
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
        rules.MomentumKept = PlayerCarPrefab.MomentumKept(chosen);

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
