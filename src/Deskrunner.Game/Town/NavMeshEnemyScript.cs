using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>
/// An enemy of the town: walks the navigation grid after the form on screen (the robot when it is shown, otherwise
/// the car), and once within its stopping distance of it turns to it and fires, at most once every six seconds.
/// A projectile striking it counts a hit for the player (<see cref="Hit"/>); its damage receiver removes it when its
/// hit points run out.
/// </summary>
public sealed class NavMeshEnemyScript : Component
{
    public const string Tag = "Enemy";
    public const float ShootCoolDown = 6f;

    public WeaponLauncher? weaponLauncher;
    public GamePlayScript? gameplayScript;
    public Transform? robot_Target;
    private MinimapMarker? miniMapMarker;
    private NavigationAgent? agent;
    private bool readyToShoot;
    private float _coolDownLeft;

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
        if (target != null) Transform.LookAt(target.Position);
        ShootPlayer();
    }

    // The robot while it is shown, else the car while it is shown, else nobody new.
    private Transform? Target()
    {
        if (robot_Target is { } robot && robot.GameObject.ActiveInHierarchy) return robot;
        if (gameplayScript?.Car is { ActiveInHierarchy: true, IsDestroyed: false } car) return car.Transform;
        return null;
    }

    public void ShootPlayer()
    {
        readyToShoot = true;
        weaponLauncher?.Shoot();
        ShootDelay(ShootCoolDown);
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
