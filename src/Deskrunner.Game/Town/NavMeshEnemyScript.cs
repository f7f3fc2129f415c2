using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>
/// An enemy of the town: walks the navigation grid after the form on screen (the robot when it is shown, otherwise
/// the car), and once within its stopping distance of it turns to it and fires, at most once every six seconds.
/// It aims at the middle of the form's body, where the form will be when the shell gets there, and misses by more
/// the faster the form has been moving. A projectile striking it counts a hit for the player (<see cref="Hit"/>); its damage
/// receiver removes it when its hit points run out.
/// </summary>
public sealed class NavMeshEnemyScript : Component
{
    public const string Tag = "Enemy";
    public const float ShootCoolDown = 6f;

    /// <summary>Metres off the aim point a shot may go at a form standing still.</summary>
    public const float AimErrorStill = 0.8f;

    /// <summary>
    /// How far off its aim a shot may go, as a share of the way the form goes while the shell flies: the shell is
    /// aimed where the form would be if it kept its course, and a driver seldom does. The form's pace is the faster
    /// of its speed now and its speed over the last seconds, so that the aim takes a while to settle on a car that
    /// has just stopped.
    /// </summary>
    public const float AimErrorOfLead = 2.5f;

    /// <summary>Seconds over which the form's pace settles once it stops or slows.</summary>
    public const float AimSettleSeconds = 4f;

    // How quickly the estimate of the form's velocity follows its moves: a fifth of a second smooths the physics
    // steps' jitter and still catches a car turning.
    private const float VelocitySeconds = 0.2f;

    // A move faster than anything in the town drives is a form put down elsewhere (a switch), not a velocity.
    private const float TeleportSpeed = 80f;

    public WeaponLauncher? weaponLauncher;
    public GamePlayScript? gameplayScript;
    public Transform? robot_Target;
    private MinimapMarker? miniMapMarker;
    private NavigationAgent? agent;
    private bool readyToShoot;
    private float _coolDownLeft;

    // The form being tracked, its collider whose middle is aimed at, and its velocity as seen step by step.
    private Transform? _tracked;
    private Collider? _trackedBody;
    private Vector3 _trackedAt;
    private Vector3 _trackedVelocity;
    private float _trackedPace;
    private bool _hasTrack;

    /// <summary>True while the weapon cools down after a shot.</summary>
    public bool CoolingDown => readyToShoot;

    protected override void Start()
    {
        agent = GetComponent<NavigationAgent>();
        miniMapMarker = GetComponent<MinimapMarker>();
    }

    protected override void Update()
    {
        if (readyToShoot)
        {
            // The cool-down counts scaled time, as a wait would, without a routine to allocate each shot.
            _coolDownLeft -= Time.DeltaTime;
            if (_coolDownLeft <= 0) readyToShoot = false;
        }
        if (GameConstants.isGameOver || GameConstants.levelComplete || agent == null) return;
        var target = Target();
        if (target != null) agent.Destination = target.Position;
        if (readyToShoot) return;
        // A path still being worked out has no remaining distance yet: infinite, never "arrived".
        if (!(agent.RemainingDistance <= agent.StoppingDistance)) return;
        Engine.Log.WriteNumber(agent.RemainingDistance);
        ShootPlayer();
    }

    protected override void FixedUpdate()
    {
        if (Target() is not { } target)
        {
            Track(null);
            return;
        }
        Track(target);
        var at = AimPoint(target);
        var velocity = (at - _trackedAt) / GameTime.FixedDeltaTime;
        _trackedAt = at;
        if (!_hasTrack || velocity.LengthSquared() > TeleportSpeed * TeleportSpeed)
        {
            _trackedVelocity = Vector3.Zero;
            _hasTrack = true;
            return;
        }
        _trackedVelocity += (velocity - _trackedVelocity) * (GameTime.FixedDeltaTime / (VelocitySeconds + GameTime.FixedDeltaTime));
        _trackedPace += (_trackedVelocity.Length() - _trackedPace) * (GameTime.FixedDeltaTime / (AimSettleSeconds + GameTime.FixedDeltaTime));
    }

    private void Track(Transform? target)
    {
        if (target == _tracked) return;
        _tracked = target;
        _trackedBody = target?.GameObject.GetComponent<Collider>();
        _hasTrack = false;
        _trackedVelocity = Vector3.Zero;
        _trackedPace = 0;
    }

    // The middle of the form's body, whichever car or robot it is; its origin when it has no collider.
    private Vector3 AimPoint(Transform target) =>
        _trackedBody is { } body ? target.TransformPoint(body.Center) : target.Position;

    // The robot while it is shown, else the car while it is shown, else nobody new.
    private Transform? Target()
    {
        if (robot_Target is { } robot && robot.GameObject.ActiveInHierarchy) return robot;
        if (gameplayScript?.Car is { ActiveInHierarchy: true, IsDestroyed: false } car) return car.Transform;
        return null;
    }

    /// <summary>
    /// Turns to the form on screen and fires at it, leading it and missing by the aim error; straight ahead when there
    /// is none. The cool-down starts either way.
    /// </summary>
    public void ShootPlayer()
    {
        readyToShoot = true;
        if (weaponLauncher is { } launcher)
        {
            if (Target() is { } target) FireAt(launcher, target);
            else launcher.Shoot();
        }
        ShootDelay(ShootCoolDown);
    }

    private void FireAt(WeaponLauncher launcher, Transform target)
    {
        var aim = Aim(launcher, target, out var error);
        launcher.ShootAt(aim + Scatter(aim - launcher.Muzzle, error));
    }

    /// <summary>
    /// Turns upright towards where the form will be when a shell fired now gets there and gives that point, the
    /// middle of its body then, with how far off it a shell may go.
    /// </summary>
    internal Vector3 Aim(WeaponLauncher launcher, Transform target, out float error)
    {
        Track(target);
        var at = AimPoint(target);
        var velocity = _trackedVelocity;
        // The walker turns on its legs and the turret does the aiming; the lead is taken again from the muzzle as
        // it stands once turned.
        var lead = launcher.LeadPoint(at, velocity, out _);
        Transform.LookAt(lead with { Y = Transform.Position.Y });
        lead = launcher.LeadPoint(at, velocity, out var seconds);
        error = AimErrorStill + AimErrorOfLead * MathF.Max(velocity.Length(), _trackedPace) * seconds;
        return lead;
    }

    // A point at most `radius` off the line of fire, spread evenly over the disc across it.
    private Vector3 Scatter(Vector3 line, float radius)
    {
        var random = Engine.Random;
        var distance = radius * MathF.Sqrt(random.Value());
        var angle = 2 * MathF.PI * random.Value();
        var forward = line.LengthSquared() > 1e-6f ? Vector3.Normalize(line) : Transform.Forward;
        var side = Vector3.Cross(forward, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(side, forward);
        return (side * MathF.Cos(angle) + up * MathF.Sin(angle)) * distance;
    }

    /// <summary>Starts the cool-down: shooting is allowed again <paramref name="delaytime"/> seconds of scaled time later.</summary>
    public void ShootDelay(float delaytime) => _coolDownLeft = delaytime;

    /// <summary>A projectile struck this enemy: a hit for the player, and its minimap marker goes at once.</summary>
    public void Hit()
    {
        gameplayScript?.Hit_Increament();
        miniMapMarker?.Remove();
    }
}
