using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// An enemy of the town: a squat two-legged walker with a gun turret, tagged "Enemy", on an upright simulated body
/// that the navigation grid walks after the player, with a weapon launcher, a damage receiver (three of the robot's
/// shots), a red minimap marker and a health bar floating over it. The heavy kind (<see cref="MMTank"/>) flattens
/// the traffic in its way.
/// </summary>
public static class EnemyPrefab
{
    public const int HitPoints = 300;

    /// <summary>
    /// How far along its path from the player an enemy stops and fires: far enough that a car kept moving has gone
    /// off the aim by the time the shell gets there.
    /// </summary>
    public const float StoppingDistance = 26f;

    public const float Speed = 4f;
    public const float BarWidth = 2.6f;
    public static readonly Color MarkerColor = Color.FromBytes(255, 70, 60);

    private static readonly Material Armour = new("EnemyArmour", Color.FromBytes(70, 76, 60));
    private static readonly Material Dark = new("EnemyDark", Color.FromBytes(34, 36, 32));
    private static readonly Material Eye = new("EnemyEye", Color.FromBytes(255, 60, 40));
    private static readonly Material BarBack = new("EnemyBarBack", Color.FromBytes(70, 70, 80));
    private static readonly Material BarFill = new("EnemyBarFill", Color.FromBytes(255, 70, 60));

    /// <summary>The enemies' gun: a slow red shell a moving car can outrun.</summary>
    public static readonly Weapon Shell = new()
    {
        Name = "EnemyShell",
        Speed = 18f,
        Lifetime = 2f,
        Radius = 0.3f,
        Damage = 0,
        Color = Color.FromBytes(255, 90, 60),
        FireSound = SoundBank.EnemyShot,
        ExplosionParticles = new ParticleSettings { Kind = ParticleKind.Burst, Color = Color.FromBytes(255, 140, 60), Size = 2.5f, Duration = 0.5f },
        // One pool for every enemy's shots: three enemies firing every six seconds, each shot and blast up two
        // seconds at most.
        ProjectilesAhead = 8,
        ExplosionsAhead = 8,
    };

    private static readonly ParticleSettings Wreck = new()
    {
        Kind = ParticleKind.Burst,
        Color = Color.FromBytes(255, 150, 40),
        Size = 6f,
        Duration = 1.2f,
    };

    public static NavMeshEnemyScript Build(Scene scene, string name, Vector3 ground, GamePlayScript gamePlay,
        Transform robot, bool heavy)
    {
        var enemy = scene.CreateObject(name);
        enemy.Tag = NavMeshEnemyScript.Tag;
        enemy.Transform.Position = ground;
        var body = enemy.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.Mass = heavy ? 6000 : 3000;
        body.FreezeRotation = true;
        body.LinearDamping = 2f;
        var box = enemy.AddComponent<BoxCollider>();
        var size = heavy ? new Vector3(2.4f, 2.2f, 3.2f) : new Vector3(1.6f, 2.2f, 1.6f);
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2 + 0.05f, 0);
        enemy.AddComponent<AudioSource>();

        BuildModel(scene, enemy, size, heavy);

        var agent = enemy.AddComponent<NavigationAgent>();
        agent.Speed = heavy ? Speed * 0.75f : Speed;
        agent.Radius = heavy ? 1.6f : 1.0f;
        agent.StoppingDistance = StoppingDistance;
        agent.AngularSpeed = 200f;

        var launcher = enemy.AddComponent<WeaponLauncher>();
        launcher.Weapons.Add(Shell);
        launcher.MuzzleOffset = new Vector3(0, 1.9f, -(size.Z / 2 + 0.9f));
        launcher.ContactRule = ProjectileRules.Contact;

        var receiver = enemy.AddComponent<DamageReceiver>();
        receiver.MaxHitPoints = heavy ? 2 * HitPoints : HitPoints;
        receiver.HitSound = SoundBank.CarImpact;
        receiver.DeathParticles = Wreck;
        // A dead enemy is put out of the way rather than destroyed: taking a whole object apart in play allocates.
        receiver.DestroyOnDeath = false;
        receiver.Died += static dead => dead.GameObject.SetActive(false);

        var marker = enemy.AddComponent<MinimapMarker>();
        marker.Color = MarkerColor;
        marker.Shape = MinimapMarkerShape.Dot;

        var bar = scene.CreateObject("HealthBar", enemy);
        bar.Transform.LocalPosition = new Vector3(0, size.Y + 1.0f, 0);
        Shapes.Box(scene, "Back", bar, Vector3.Zero, new Vector3(BarWidth + 0.16f, 0.46f, 0.06f), BarBack);
        // Thicker than its back, so that it shows from either side: the bar keeps one orientation however the enemy turns.
        var fill = Shapes.Box(scene, "Fill", bar, Vector3.Zero, new Vector3(BarWidth, 0.34f, 0.12f), BarFill);
        bar.AddComponent<HealthSliderScript>();
        var shown = bar.AddComponent<EnemyHealthBar>();
        shown.Fill = fill.GetComponent<MeshRenderer>();
        shown.Receiver = receiver;

        if (heavy) enemy.AddComponent<MMTank>();
        var script = enemy.AddComponent<NavMeshEnemyScript>();
        script.weaponLauncher = launcher;
        script.gameplayScript = gamePlay;
        script.robot_Target = robot;
        return script;
    }

    private static void BuildModel(Scene scene, GameObject enemy, Vector3 size, bool heavy)
    {
        var model = scene.CreateObject("Model", enemy);
        if (heavy)
        {
            Shapes.Box(scene, "Tracks", model, new Vector3(0, 0.45f, 0), new Vector3(size.X, 0.9f, size.Z), Dark);
            Shapes.Box(scene, "Hull", model, new Vector3(0, 1.2f, 0), new Vector3(size.X - 0.3f, 0.7f, size.Z - 0.4f), Armour);
        }
        else
        {
            foreach (var side in new[] { -1f, 1f })
                Shapes.Box(scene, "Leg", model, new Vector3(side * 0.5f, 0.55f, 0), new Vector3(0.35f, 1.1f, 0.5f), Dark);
            Shapes.Box(scene, "Hull", model, new Vector3(0, 1.35f, 0), new Vector3(size.X, 0.7f, size.Z), Armour);
        }
        var turret = scene.CreateObject("Turret", model);
        turret.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        Shapes.Box(scene, "Dome", turret, Vector3.Zero, new Vector3(1.1f, 0.5f, 1.1f), Armour);
        Shapes.Box(scene, "Eye", turret, new Vector3(0, 0.05f, -0.56f), new Vector3(0.5f, 0.14f, 0.04f), Eye);
        Shapes.Mesh(scene, "Barrel", turret, MeshShape.Cylinder, new Vector3(0, 0, -(size.Z / 2 + 0.4f)), new Vector3(0.2f, 1.2f, 0.2f), Dark)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }
}

/// <summary>Shrinks a health bar's fill towards its left end as its receiver loses hit points.</summary>
public sealed class EnemyHealthBar : Component
{
    public MeshRenderer? Fill;
    public DamageReceiver? Receiver;

    protected override void LateUpdate()
    {
        if (Fill == null || Receiver == null || Receiver.MaxHitPoints <= 0) return;
        var share = Math.Clamp(Receiver.HitPoints / (float)Receiver.MaxHitPoints, 0f, 1f);
        var width = EnemyPrefab.BarWidth * share;
        var size = Fill.Size;
        if (MathF.Abs(size.X - width) < 1e-4f) return;
        Fill.Size = size with { X = MathF.Max(width, 0.001f) };
        Fill.Transform.LocalPosition = Fill.Transform.LocalPosition with { X = -(EnemyPrefab.BarWidth - width) / 2 };
    }
}
