using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;
using Deskrunner.Platform.Vehicles;

namespace Deskrunner.Game.Town;

/// <summary>
/// The player's car's own rules: a moving car smashes the traffic it runs into (a hit each), splashes the
/// "fireWater" objects it touches, and takes the projectiles' damage against the health it shares with the robot.
/// </summary>
public sealed class PlayerCarScript : Component, IPlayerForm, ICollisionEnterHandler
{
    /// <summary>A car this slow crushes nothing that touches it.</summary>
    public const float SmashSpeedKmh = 0.15f;

    public const float FireWaterSeconds = 10f;
    public const float DamagePerHit = GamePlayScript.ShellDamage;

    public GamePlayScript? gamePlayScript;
    public GameOverScript? gameOverScript;
    private CarController? player_CarController;
    public Func<Scene, GameObject>? fireWater_Particle;

    /// <summary>Where the splashes come from when set; otherwise each is made from <see cref="fireWater_Particle"/>.</summary>
    public ObjectPool? fireWaterPool;
    public Image? health_Image;

    protected override void Start() => player_CarController = GetComponent<CarController>();

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (IsFreshWreck(other))
        {
            KeepMomentum(_ploughVelocity);
            return;
        }
        var speed = player_CarController == null
            ? 0
            : MathF.Max(player_CarController.SpeedKmh, player_CarController.SpeedKmhBeforeStep);
        // A wreck is counted once, whatever touches it after.
        if (other.Tag == TrafficCar.Tag && speed > SmashSpeedKmh && other.GetComponent<TrafficCar>() is { } traffic &&
            traffic.DestroyCar())
        {
            gamePlayScript?.Hit_Increament();
            Plough(other);
        }

        if (other.Tag == PlayerCar.FireWaterTag)
        {
            var at = other.Transform.Position;
            if (fireWaterPool != null) fireWaterPool.TakeFor(at, System.Numerics.Quaternion.Identity, FireWaterSeconds);
            else if (fireWater_Particle != null)
            {
                var splash = GameObject.Scene.Instantiate(fireWater_Particle, at, System.Numerics.Quaternion.Identity);
                GameObject.Scene.Destroy(splash, FireWaterSeconds);
            }
            // It splashes once.
            other.Tag = GameObject.Untagged;
        }
    }

    /// <summary>
    /// Share of its speed a car keeps through a smash: it ploughs through the wreck rather than stopping dead, a
    /// tougher car more so.
    /// </summary>
    public float MomentumKept { get; set; } = 0.7f;

    // How long the wreck's body, broken loose in the car's path, is pushed aside rather than soaking up its speed.
    private const float PloughSeconds = 0.5f;

    private GameObject? _wreck;
    private double _wreckedAt = double.NegativeInfinity;
    private System.Numerics.Vector3 _ploughVelocity;

    // The solid car it struck stopped it within the step; the wreck it became no longer would.
    private void Plough(GameObject wreck)
    {
        if (player_CarController == null) return;
        _wreck = wreck;
        _wreckedAt = Time.GameTimeExact;
        _ploughVelocity = player_CarController.VelocityBeforeStep * MomentumKept;
        KeepMomentum(_ploughVelocity);
    }

    private bool IsFreshWreck(GameObject other)
    {
        if (_wreck == null || Time.GameTimeExact - _wreckedAt > PloughSeconds) return false;
        for (var t = other.Transform; t != null; t = t.Parent)
            if (t.GameObject == _wreck) return true;
        return false;
    }

    private void KeepMomentum(System.Numerics.Vector3 kept)
    {
        if (GetComponent<Rigidbody>() is not { IsKinematic: false } body) return;
        if (kept.LengthSquared() > body.Velocity.LengthSquared()) body.Velocity = kept;
    }

    public void ShowHealth(float health) => HealthBar.Show(health_Image, health);

    /// <summary>One projectile's hit: the bar shows the health it leaves, and the seventh from full is fatal.</summary>
    public void DoDamage()
    {
        if (GameConstants.isGameOver) return;
        Engine.Log.Write("Damage Called");
        if (gamePlayScript == null) return;
        gamePlayScript.currentHealth -= DamagePerHit;
        ShowHealth(gamePlayScript.currentHealth);
        if (gamePlayScript.HealthWornOut)
        {
            GameObject.Scene.Destroy(GameObject);
            gameOverScript?.EndLevel(LevelEnd.CarDestroyed);
        }
    }
}
