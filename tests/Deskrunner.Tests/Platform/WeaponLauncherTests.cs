/*
 * Fires real shots inside a small stepped scene and checks their flight, contacts, damage, sounds,
 * pooling and memory use. FiringRange builds the scene: Build loads a robot with an armed
 * launcher, Wall adds targets afterwards, and Contacts collects what the launcher's rule hears. A
 * test then calls Shoot or ShootAt, advances the game with Game.Step, and reads the shot, the hit
 * points and the live counts. Nothing moves between steps, so the order of firing, stepping and
 * asserting matters, and the number of frames stepped decides whether a blast is still playing
 * when it is counted.
 */
using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>
/// A robot with a gun on its shoulder and an arm held out in front of the muzzle, facing down -Z towards whatever
/// the test puts there. Every contact the game's rule hears is written down by the struck object's name.
/// </summary>
internal sealed class FiringRange
{
    public static readonly AudioClip Bang = new("bang", SoundKind.Impact, 0.2f);
    public static readonly AudioClip Ouch = new("ouch", SoundKind.Impact, 0.2f);

    /// <summary>Where shots leave from: the gun at (0, 1, 0), its muzzle 0.6 ahead.</summary>
    public static readonly Vector3 Muzzle = new(0, 1, -0.6f);

    /// <summary>
    /// Filled by the rule that Build installs, in the order the contacts happen. A test that puts
    /// its own ContactRule on the launcher replaces that one, so this list stays empty unless the
    /// new rule adds to it.
    /// </summary>
    public readonly List<string> Contacts = new();

    private FiringRange(FrameStepper game) => Game = game;

    public FrameStepper Game { get; }
    public Scene Scene => Game.Scene;
    /// <summary>
    /// Set by the scene callback while Build loads the scene, so it and Launcher are filled by the
    /// time a test holds the range.
    /// </summary>
    public GameObject Robot { get; private set; } = null!;
    public WeaponLauncher Launcher { get; private set; } = null!;

    public static FiringRange Build(EngineServices? services, params Weapon[] weapons)
    {
        var game = new FrameStepper(services);
        var range = new FiringRange(game);
        // The callback only describes the scene; it is the Load at the end that runs it. The range
        // is created first so that the callback can store the robot and launcher in it and the
        // contact rule can reach its list.
        game.WithScene("range", s =>
        {
            var robot = s.CreateObject("Robot");
            // One of the tags Gun damages, so a shot that struck its own shooter would cost the
            // robot hit points and be noticed.
            robot.Tag = "robot";
            // Centred on the robot's origin, the box ends at z = -0.5, so the muzzle at -0.6 lies
            // just in front of it.
            robot.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            robot.AddComponent<DamageReceiver>();
            // Held out across the line of fire: only the shooter's own colliders may be in the way like this.
            var arm = s.CreateObject("Arm", robot);
            // With a box of 0.6 the arm fills z from -1.2 to -1.8 at the muzzle's height, so a
            // shot fired straight ahead has to pass through it to reach anything.
            arm.Transform.LocalPosition = new Vector3(0, 1, -1.5f);
            arm.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            var gun = s.CreateObject("Gun", robot);
            gun.Transform.LocalPosition = new Vector3(0, 1, 0);
            gun.AddComponent<AudioSource>();
            var launcher = gun.AddComponent<WeaponLauncher>();
            launcher.MuzzleOffset = new Vector3(0, 0, -0.6f);
            launcher.Weapons.AddRange(weapons);
            launcher.ContactRule = (_, o) => range.Contacts.Add(o.Name);
            range.Robot = robot;
            range.Launcher = launcher;
        }).Load("range");
        return range;
    }

    public static FiringRange Build(params Weapon[] weapons) => Build(null, weapons);

    /// <summary>A wall across the line of fire whose front face is at <paramref name="face"/> (a negative z).</summary>
    public GameObject Wall(string name, float face, float thickness = 0.2f, string tag = "enemy", int hitPoints = 100)
    {
        var wall = Scene.CreateObject(name);
        wall.Tag = tag;
        // The box is centred on its object, so the centre is set back by half the thickness: a
        // face at -6 and a thickness of 0.2 give a centre of -6.1. Six metres across, the wall
        // spans x from -3 to 3 and y from -2 to 4.
        wall.Transform.Position = new Vector3(0, 1, face - thickness / 2);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, thickness);
        wall.AddComponent<AudioSource>();
        var receiver = wall.AddComponent<DamageReceiver>();
        receiver.MaxHitPoints = hitPoints;
        receiver.HitSound = Ouch;
        return wall;
    }

    /// <summary>
    /// Makes a new weapon at each call, so a test may change its tags or sounds without touching
    /// another's. Speed times lifetime is the reach: 40 m by default. The radius of 0.1 stops a
    /// shot's centre that far short of the face it strikes, and the half-second blast sets how long
    /// Live counts an explosion.
    /// </summary>
    public static Weapon Gun(string name = "gun", float speed = 40, float lifetime = 1, int damage = 10) => new()
    {
        Name = name,
        Speed = speed,
        Lifetime = lifetime,
        Radius = 0.1f,
        Damage = damage,
        DamageTags = ["enemy", "robot"],
        FireSound = Bang,
        ExplosionParticles = new ParticleSettings { Duration = 0.5f },
    };

    public static int HitPoints(GameObject go) => go.GetComponent<DamageReceiver>()!.HitPoints;

    /// <summary>Projectiles of the weapon in the air, and its explosions playing.</summary>
    public (int Flying, int Exploding) Live(Weapon weapon)
    {
        // A weapon may have no explosion pool, which counts as no explosions playing.
        var (projectiles, explosions) = Launcher.PoolsOf(weapon);
        return (projectiles.Pool.LiveCount, explosions?.Pool.LiveCount ?? 0);
    }
}

/// <summary>
/// The frame counts rest on two clocks: 60 frames make a second, while physics advances in steps of
/// 0.02 s. A frame may therefore hold no physics step or one, and a 40 m/s shot covers 0.8 m in
/// each physics step.
/// </summary>
public sealed class WeaponLauncherTests
{
    [Fact]
    public void AShotFliesAtItsSpeedShownSmoothlyBehindItsCheckedFlightAndGoesQuietlyAtTheEndOfItsLife()
    {
        // 20 m/s for half a second is a flight of 10 m, made of 25 physics steps of 0.4 m.
        var gun = FiringRange.Gun(speed: 20, lifetime: 0.5f);
        var range = FiringRange.Build(gun);
        var shot = range.Launcher.Shoot()!;
        Assert.Equal(FiringRange.Muzzle, shot.Transform.Position);
        Assert.Equal(-Vector3.UnitZ, shot.Direction);

        var frames = 0;
        var shownBefore = shot.Transform.Position;
        while (shot.IsFlying)
        {
            range.Game.Step();
            frames++;
            // The frame that ends the flight is counted but not checked, since the checks below
            // are for a shot in the air.
            if (!shot.IsFlying) break;
            // Whole steps of 0.4 m, and the drawing never shows it past a stretch the sweep has cleared.
            Assert.Equal(MathF.Round(shot.Distance / 0.4f) * 0.4f, shot.Distance, 3);
            var shown = shot.Transform.Position;
            // Flight is towards -Z, so a greater z is further back: the drawn position may trail
            // the swept one but not lead it, give or take rounding.
            Assert.True(shown.Z >= shot.Position.Z - 1e-4f, $"shown at {shown.Z}, checked to {shot.Position.Z}");
            // The first physics step falls in the second frame, so the drawing is only required to
            // move from the third on.
            if (frames > 2) Assert.True(shown.Z < shownBefore.Z, $"frame {frames} showed no move");
            shownBefore = shown;
        }

        Assert.InRange(frames, 30, 31);
        Assert.Equal(10f, shot.Distance, 3);
        Assert.Equal(FiringRange.Muzzle.Z - 10, shot.Position.Z, 3);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Empty(range.Contacts);
        Assert.Equal((0, 0), range.Live(gun));
        // The firing sound is the only one heard: running out of life makes no noise and, as the
        // counts above show, no blast.
        Assert.Equal(["Gun: once bang"], range.Game.Audio.Lines());
    }

    [Theory]
    [InlineData(40, 0.2f)]
    [InlineData(400, 0.05f)] // 8 m a step
    [InlineData(2500, 0.02f)] // 50 m a step
    public void AShotStrikesTheFirstColliderInItsWayEvenAThinOneAndNeverItsShooter(float speed, float thickness)
    {
        var gun = FiringRange.Gun(speed: speed);
        var range = FiringRange.Build(gun);
        // The two faces are half a metre apart and a fast shot's single step passes both, so
        // looking only at where each step ends would miss them or pick the wrong one.
        var near = range.Wall("Near", -6, thickness);
        var far = range.Wall("Far", -6.5f);
        var shot = range.Launcher.Shoot()!;
        // Half a second is long enough for the slowest shot to arrive, yet short enough for the
        // fastest one's blast, begun in the first physics step, to be still playing when it is
        // counted below.
        range.Game.Step(30);

        Assert.Equal(["Near"], range.Contacts);
        Assert.False(shot.IsFlying);
        // The contact point lies on the wall's face at -6, while the shot's centre rests one
        // radius before it, at -5.9.
        Assert.Equal(-6, shot.Hit.Point.Z, 2);
        Assert.Equal(-6 + 0.1f, shot.Position.Z, 2);
        Assert.Equal((90, 100, 100), (FiringRange.HitPoints(near), FiringRange.HitPoints(far),
            FiringRange.HitPoints(range.Robot)));
        Assert.Equal((0, 1), range.Live(gun));
        var blast = Assert.Single(range.Scene.Roots, r => r.Name == "Effect Burst" && r.ActiveSelf);
        // The blast is placed at the contact point, not at the centre of the stopped shot.
        Assert.Equal(shot.Hit.Point, blast.Transform.Position);
        range.Game.Step(30);
        Assert.Equal((0, 0), range.Live(gun));
    }

    [Fact]
    public void AShotAtAPointFliesStraightAtItFromTheMuzzleWhicheverWayTheLauncherFaces()
    {
        var range = FiringRange.Build(FiringRange.Gun());
        var aside = new Vector3(5, 0, -3);
        var shot = range.Launcher.ShootAt(aside)!;
        Assert.Equal(FiringRange.Muzzle, shot.Transform.Position);
        Assert.Equal(Vector3.Normalize(aside - FiringRange.Muzzle), shot.Direction);
        // Asked to aim at the muzzle itself, it fires the way it faces.
        Assert.Equal(-Vector3.UnitZ, range.Launcher.ShootAt(FiringRange.Muzzle)!.Direction);
        // An inactive launcher gives null instead of a shot, even with a weapon loaded and a valid
        // point to aim at.
        range.Launcher.GameObject.SetActive(false);
        Assert.Null(range.Launcher.ShootAt(aside));
    }

    [Fact]
    public void AShotAtTheLeadPointOfATargetCrossingTheRangeStrikesItWhereAShotAtItMisses()
    {
        var gun = FiringRange.Gun(speed: 20);
        var range = FiringRange.Build(gun);
        var crate = range.Scene.CreateObject("Crate");
        crate.Tag = "enemy";
        crate.Transform.Position = new Vector3(-4, 1, -12);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        crate.AddComponent<DamageReceiver>();
        var velocity = new Vector3(9, 0, 0);
        range.Scene.CreateObject("Mover").AddComponent<Mover>().Set(crate.Transform, velocity);

        var behind = range.Launcher.ShootAt(crate.Transform.Position)!;
        // The crate starts 4 m to the left and 11.4 m ahead of the muzzle and crosses at 9 m/s. A
        // 20 m/s shot meets it after about 0.57 s, when it has moved some 5.2 m, to x = 1.16; a
        // shot at its starting place arrives after it has gone.
        var lead = range.Launcher.LeadPoint(crate.Transform.Position, velocity, out var seconds);
        Assert.InRange(seconds, 0.55f, 0.7f);
        var ahead = range.Launcher.ShootAt(lead)!;
        range.Game.Step(60);

        Assert.Equal(["Crate"], range.Contacts);
        Assert.Equal(crate, ahead.Hit.GameObject);
        Assert.Null(behind.Hit.Collider);
        Assert.Equal(90, FiringRange.HitPoints(crate));
    }

    private sealed class Mover : Component
    {
        private Transform? _moved;
        private Vector3 _velocity;

        public void Set(Transform moved, Vector3 velocity) => (_moved, _velocity) = (moved, velocity);

        /// <summary>
        /// Moves the target in the physics step, 0.18 m at a time for 9 m/s, so it advances on the
        /// same clock as the shots. Until Set has been called there is nothing to move.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            if (_moved != null) _moved.Position += _velocity * GameTime.FixedDeltaTime;
        }
    }

    [Fact]
    public void TheGameRuleRunsOnceAContactBeforeTheLaunchersDamageAndRemovalAndCanTakeTheContactOver()
    {
        var gun = FiringRange.Gun();
        var range = FiringRange.Build(gun);
        var target = range.Wall("Target", -5);
        var seen = new List<(int HitPoints, bool Flying, int Exploding)>();
        // Notes the state at the moment the rule runs: full hit points, a shot still flying and no
        // blast show that the launcher's own work comes after it.
        range.Launcher.ContactRule = (p, o) => seen.Add((FiringRange.HitPoints(o), p.IsFlying, range.Live(gun).Exploding));
        range.Launcher.Shoot();
        // A full second also lets the first blast finish, so the next contact again starts from a
        // count of no explosions.
        range.Game.Step(60);
        Assert.Equal([(100, true, 0)], seen);
        Assert.Equal(90, FiringRange.HitPoints(target));

        // A rule that removes the shot has the contact to itself.
        range.Launcher.ContactRule = (p, o) =>
        {
            seen.Add((FiringRange.HitPoints(o), p.IsFlying, range.Live(gun).Exploding));
            p.Remove();
        };
        var shot = range.Launcher.Shoot()!;
        range.Game.Step(60);
        // The second contact sees 90, left by the first shot, and the wall stays at 90 afterwards
        // because removing the shot in the rule cancels the launcher's damage.
        Assert.Equal([(100, true, 0), (90, true, 0)], seen);
        Assert.Equal(90, FiringRange.HitPoints(target));
        Assert.False(shot.IsFlying);
        Assert.Equal((0, 0), range.Live(gun));
    }

    [Theory]
    [InlineData("enemy", new[] { "enemy" }, false, 90)]
    [InlineData("enemy", new[] { "player", "enemy" }, false, 90)]
    [InlineData("enemy", new[] { "player" }, false, 100)]
    [InlineData("enemy", new string[0], false, 100)]
    [InlineData("Enemy", new[] { "enemy" }, false, 100)]
    [InlineData("enemy", new[] { "enemy" }, true, 90)] // a part of a car is the car
    [InlineData("enemy", new[] { "player" }, true, 100)]
    public void TheLaunchersDamageGoesOnlyToItsDamageTagsButEveryContactExplodes(string tag, string[] damageTags,
        bool onAPart, int hitPointsAfter)
    {
        var gun = FiringRange.Gun();
        gun.DamageTags = damageTags;
        var range = FiringRange.Build(gun);
        GameObject target;
        if (onAPart)
        {
            // The car holds the rigidbody, tag and receiver, and its door only a collider.
            // Striking the door must be reported as the car and judged by the car's tag. The
            // door's front face is at z = -5, the same distance as the plain wall's.
            target = range.Scene.CreateObject("Car");
            target.Tag = tag;
            target.Transform.Position = new Vector3(0, 0, -6);
            target.AddComponent<Rigidbody>();
            target.AddComponent<DamageReceiver>();
            var door = range.Scene.CreateObject("Door", target);
            door.Transform.LocalPosition = new Vector3(0, 1, 0);
            door.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        }
        else target = range.Wall("Target", -5, tag: tag);

        range.Launcher.Shoot();
        // A third of a second: the shot lands after about 0.11 s and its half-second blast is
        // still playing, even in the cases where no damage is done.
        range.Game.Step(20);
        Assert.Equal([target.Name], range.Contacts);
        Assert.Equal(hitPointsAfter, FiringRange.HitPoints(target));
        Assert.Equal((0, 1), range.Live(gun));
    }

    [Fact]
    public void SelectingAWeaponChangesWhatShootLaunches()
    {
        var slow = FiringRange.Gun("slow", speed: 10, damage: 5);
        var fast = FiringRange.Gun("fast", speed: 50, damage: 30);
        fast.FireSound = FiringRange.Ouch;
        var range = FiringRange.Build(slow, fast);
        var target = range.Wall("Target", -3);
        Assert.Equal((0, slow), (range.Launcher.CurrentWeapon, range.Launcher.Current));

        var first = range.Launcher.Shoot()!;
        // The first shot is already in the air and must keep the weapon it was fired with; the
        // choice affects only later shots.
        range.Launcher.SelectWeapon(1);
        var second = range.Launcher.Shoot()!;
        Assert.Equal((1, fast), (range.Launcher.CurrentWeapon, range.Launcher.Current));
        range.Game.Step(2); // the first physics step
        // One step of 0.02 s moves the slow shot 0.2 m and the fast one 1 m.
        Assert.Equal((slow, "Projectile slow", 0.2f), (first.Weapon, first.GameObject.Name, MathF.Round(first.Distance, 3)));
        Assert.Equal((fast, "Projectile fast", 1f), (second.Weapon, second.GameObject.Name, MathF.Round(second.Distance, 3)));
        range.Game.Step(60);
        Assert.Equal(100 - 5 - 30, FiringRange.HitPoints(target));
        // The wall has a sound source of its own, so only the gun's lines are compared.
        Assert.Equal(["Gun: once bang", "Gun: once ouch"], range.Game.Audio.Lines().Where(l => l.StartsWith("Gun")));

        Assert.Throws<ArgumentOutOfRangeException>(() => range.Launcher.SelectWeapon(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => range.Launcher.SelectWeapon(-1));
        // A refused index leaves the earlier choice in place.
        Assert.Equal(1, range.Launcher.CurrentWeapon);

        // Nothing to fire, or nobody to fire it: no shot.
        range.Launcher.GameObject.SetActive(false);
        Assert.Null(range.Launcher.Shoot());
        Assert.Null(FiringRange.Build().Launcher.Shoot());
        // Only what was fired is counted.
        Assert.Equal(2, range.Launcher.Shots);
    }

    [Theory]
    [InlineData("target hidden in flight", "Back Back", 100, 80)]
    [InlineData("target destroyed in flight", "Back Back", -1, 80)]
    // The rule hides the target from the first shot: the second, in the same step, flies on behind it.
    [InlineData("target hidden by the rule", "Target Back", 100, 90)]
    [InlineData("shooter hidden in flight", "Target Target", 80, 100)]
    [InlineData("shooter destroyed in flight", "Target Target", 80, 100)]
    public void HiddenOrDestroyedTargetsAndShootersLeaveNoShotBehind(string what, string contacts, int targetHitPoints,
        int backHitPoints)
    {
        var gun = FiringRange.Gun(speed: 20);
        var range = FiringRange.Build(gun);
        var target = range.Wall("Target", -8);
        var back = range.Wall("Back", -14);
        if (what == "target hidden by the rule")
            range.Launcher.ContactRule = (_, o) =>
            {
                // This rule replaces the one that fills Contacts, so it has to write the name down
                // itself.
                range.Contacts.Add(o.Name);
                // Hiding the target inside the rule also spares it the damage of that contact: it
                // keeps 100, and only the second shot, which goes on to the back wall, takes 10
                // off anything.
                if (o == target) o.SetActive(false);
            };
        var shots = new[] { range.Launcher.Shoot()!, range.Launcher.Shoot()! };
        // Five frames hold four physics steps, or 1.6 m of flight, so both shots are still well
        // short of the target at -8 when the scene changes.
        range.Game.Step(5);
        switch (what)
        {
            case "target hidden in flight": target.SetActive(false); break;
            case "target destroyed in flight": range.Scene.Destroy(target); break;
            case "shooter hidden in flight": range.Robot.SetActive(false); break;
            case "shooter destroyed in flight": range.Scene.Destroy(range.Robot); break;
        }
        // The back wall is reached about 0.67 s after firing and the blast lasts half a second
        // more, so this wait is long enough for the pools to be empty again.
        range.Game.Step(90);

        Assert.Equal(contacts, string.Join(' ', range.Contacts));
        Assert.All(shots, s => Assert.False(s.IsFlying));
        Assert.Equal((0, 0), range.Live(gun));
        // A destroyed target's hit points are not read; -1 marks it in the expected values.
        Assert.Equal((targetHitPoints, backHitPoints),
            (target.IsDestroyed ? -1 : FiringRange.HitPoints(target), FiringRange.HitPoints(back)));
    }

    [Fact]
    public void AWeaponThatOutlivesItsSceneDoesNotKeepTheSceneThatLastFiredIt()
    {
        // Scene data the game keeps in a static field: every load of its scene shares it, and it lives on while
        // the game is in scenes that never fire it.
        var gun = FiringRange.Gun();
        var game = new FrameStepper().WithScene("empty", _ => { });
        var fired = FireOnceAndLeave(game, gun);
        // An object with a finalizer is only freed by a collection after that finalizer has run,
        // so a single pass could leave the scene reachable for a while and fail the test wrongly.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(fired.TryGetTarget(out _), "the scene that fired the weapon is still reachable");
        // Without this the runtime could collect the weapon before the check, and the test would
        // no longer show that a living weapon lets go of the scene.
        GC.KeepAlive(gun);
    }

    // Out of line, so that no local of the caller holds on to the scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Scene> FireOnceAndLeave(FrameStepper game, Weapon gun)
    {
        game.WithScene("range", s =>
        {
            var launcher = s.CreateObject("Gun").AddComponent<WeaponLauncher>();
            launcher.Weapons.Add(gun);
        }).Load("range");
        game.Find<WeaponLauncher>().Shoot();
        // The shot has a life of one second and nothing to strike, so it is still in flight when
        // the scene is left.
        game.Step(5);
        // Weak, so that the returned value does not itself keep the scene alive.
        var scene = new WeakReference<Scene>(game.Scene);
        game.Load("empty").Step();
        return scene;
    }

    [Fact]
    public void SteadyShootingAllocatesNothingOnceWarm()
    {
        // The recording device keeps a list of what it heard, which grows.
        var services = EngineServices.Silent();
        var gun = FiringRange.Gun(speed: 15, lifetime: 1.5f);
        var range = FiringRange.Build(services, gun);
        var wall = range.Wall("Target", -12, hitPoints: 1_000_000);
        // The wall now covers x from 1 to 7. Turned 15 degrees, a shot crosses z = -12 about 3.2 m
        // to one side, so one aim hits and the other flies on until its 1.5 s are up.
        wall.Transform.Position += new Vector3(4, 0, 0); // left half of the field: every other shot flies past it
        var gunTurn = range.Launcher.Transform;
        var aims = new[] { MathUtil.FromEulerDegrees(new Vector3(0, -15, 0)), MathUtil.FromEulerDegrees(new Vector3(0, 15, 0)) };
        var shots = 0;
        // The run makes 65 contacts; room for them is set aside now, because a list growing midway
        // would count as an allocation.
        range.Contacts.Capacity = 200;

        // A shot a second, turning between the wall and open ground.
        void Seconds(int seconds)
        {
            for (var i = 0; i < seconds; i++)
            {
                gunTurn.LocalRotation = aims[shots++ % 2];
                range.Launcher.Shoot();
                range.Game.Step(60);
            }
        }

        // Ten seconds warm the pools. Shots and blasts outlast the second between shots, so the
        // pools come to hold as many at once as steady play needs.
        Seconds(10);
        var hitsBefore = range.Contacts.Count;
        SteadyAllocation.AssertNone(() => Seconds(60), "a minute of a shot a second");
        // Two runs of 60 shots, half of them hits, add 60 contacts.
        Assert.Equal(60, range.Contacts.Count - hitsBefore); // the stretch runs twice
        Assert.Equal(1_000_000 - 65 * 10, FiringRange.HitPoints(wall)); // ten shots of warming up, two minutes of play
        // The last shot was fired a second before this, so one more second outlasts both its 1.5 s
        // of life and a blast.
        range.Game.Step(60);
        Assert.Equal((0, 0), range.Live(gun));
    }
}
