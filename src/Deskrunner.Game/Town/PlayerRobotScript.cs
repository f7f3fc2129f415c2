using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Town;

/// <summary>
/// The robot form's own rules: walked, strafed and turned with the on-screen axes, footsteps, a jump whose landing
/// strikes the traffic car ahead, an attack that fires the robot's weapon, traffic crushed by walking into it,
/// "fireWater" splashes, the projectiles' damage against the health it shares with the car, and death, which fails
/// the level seven seconds later.
/// </summary>
public sealed class PlayerRobotScript : Component, IRobotForm, ICollisionEnterHandler
{
    /// <summary>Axis values within this of the centre do nothing.</summary>
    public const float DeadZone = 0.11f;

    public const float StrafeThreshold = 0.1f;
    public const float WalkMark = 0.11f;
    public const float StrafeMark = 0.15f;
    public const float FootstepSeconds = 0.5f;
    public const float LandingSeconds = 1.75f;
    public const float AfterLandingSeconds = 1.583f;
    public const float FireSeconds = 1f;
    public const float AttackSeconds = 2.333f;
    public const float DeathSeconds = 7f;
    public const float DamagePerHit = GamePlayScript.ShellDamage;
    public const float FireWaterSeconds = 10f;
    public const float StrikeRadius = 1f;
    public const float StrikeReach = 10f;

    public GamePlayScript? gamePlayScript;
    public GameOverScript? gameOverScript;
    public float movementSpeed = 1f;
    public float rotationSpeed = 1.1f;
    private float currentRotation;
    private bool playFootStep = true;
    private Transform? myTransform;
    private Animator? myAnimator;
    private AudioSource? player_AudioComponent;
    public AudioSource? jumpAudioSoure;
    public AudioSource? hitAudioSource;
    public AudioSource? AttackAudioSource;
    private float inputX, inputY;
    private bool isJumping, isAttacking;
    private RaycastHit hit;
    public GameObject? ringParticle;
    public Func<Scene, GameObject>? fireWater_Particle;
    public Image? health_Image;

    /// <summary>Asks the robot's weapon to fire (the attack's shot); set by the scene data.</summary>
    public Action? launchWeapon;

    private bool _dead;

    // Kept as delegates: a walking robot starts a footstep every half second, and starting these allocates nothing.
    private readonly RoutineStep _footStepAudioDelay;
    private readonly RoutineStep _notJumpingDelay;
    private readonly RoutineStep _fireDaely;
    private readonly RoutineStep _notAttackiDelay;
    private readonly RoutineStep _deathDaely;

    public PlayerRobotScript()
    {
        _footStepAudioDelay = FootStepAudioDelay;
        _notJumpingDelay = NotJumpingDelay;
        _fireDaely = FireDaely;
        _notAttackiDelay = NotAttackiDelay;
        _deathDaely = DeathDaely;
    }

    public bool IsJumping => isJumping;
    public bool IsAttacking => isAttacking;

    /// <summary>True from the fatal hit on: a dead robot walks, strikes and scores nothing.</summary>
    public bool IsDead => _dead;

    /// <summary>The heading in degrees, clockwise seen from above, as the robot turns it.</summary>
    public float Heading => currentRotation;

    protected override void Start()
    {
        myTransform = Transform;
        myAnimator = GetComponent<Animator>();
        currentRotation = Headings.Of(Transform.LocalRotation);
        player_AudioComponent = GetComponent<AudioSource>();
    }

    /// <summary>
    /// The robot shown again by a switch: a jump or an attack that hiding cut short has no routine left to end it,
    /// so its lock goes, and the heading is the pose it was given.
    /// </summary>
    public void ShowHealth(float health) => HealthBar.Show(health_Image, health);

    public void ShownAgain()
    {
        isJumping = false;
        isAttacking = false;
        playFootStep = true;
        if (player_AudioComponent != null) player_AudioComponent.Stop();
        if (myAnimator != null)
        {
            myAnimator.SetBool("jump", false);
            myAnimator.SetBool("attack", false);
        }
        GetComponent<RobotPoser>()?.StandStraight();
        currentRotation = Headings.Of(Transform.Rotation);
    }

    // Like the car, the robot stands still while the level does not run: the pass's two seconds, a result.
    private static bool Running =>
        GameConstants.isGameStarted && !GameConstants.isGameOver && !GameConstants.levelComplete;

    protected override void FixedUpdate()
    {
        if (isJumping || isAttacking || _dead || myTransform == null) return;
        if (!Running)
        {
            inputX = inputY = 0;
            myAnimator?.SetFloat("Speed", 0);
            myAnimator?.SetFloat("Direction", 0);
            return;
        }
        MoveAnimation();
        StrafeRightLeft();
        var input = Engine.Input;
        inputX = input.GetAxis("Horizontal");
        inputY = input.GetAxis("Vertical");
        var turn = Math.Clamp(input.GetAxis("Horizontal"), -1f, 1f);
        if (Moving)
        {
            var direction = myTransform.Forward * inputY + myTransform.Right * inputX;
            if (direction.LengthSquared() > 0)
                myTransform.Position += Vector3.Normalize(direction) * movementSpeed * GameTime.FixedDeltaTime;
        }
        if (turn > DeadZone || turn < -DeadZone)
        {
            currentRotation = ClampAngle(currentRotation + turn * rotationSpeed);
            myTransform.Rotation = Headings.Upright(currentRotation);
        }
    }

    // Whether the last sampled inputs walk the robot (the comparisons are strict: 0.11 itself is still).
    private bool Moving => inputX > DeadZone || inputY < -DeadZone || inputX < -DeadZone || inputY > DeadZone;

    public void MoveAnimation()
    {
        var v = Engine.Input.GetAxis("Vertical");
        if (v > DeadZone)
        {
            myAnimator?.SetFloat("Speed", WalkMark);
            TryFootstep();
        }
        else if (v < -DeadZone)
        {
            TryFootstep();
            myAnimator?.SetFloat("Speed", -WalkMark);
        }
        else myAnimator?.SetFloat("Speed", 0);
    }

    public void StrafeRightLeft()
    {
        var h = Engine.Input.GetAxis("Horizontal");
        if (h > StrafeThreshold)
        {
            TryFootstep();
            myAnimator?.SetFloat("Direction", StrafeMark);
        }
        else if (h < -StrafeThreshold)
        {
            TryFootstep();
            myAnimator?.SetFloat("Direction", -StrafeMark);
        }
        else myAnimator?.SetFloat("Direction", 0);
    }

    /// <summary>Wraps an angle once: below -360 adds 360, above 360 takes it off.</summary>
    public static float ClampAngle(float theAngle) =>
        theAngle < -360 ? theAngle + 360 : theAngle > 360 ? theAngle - 360 : theAngle;

    private void TryFootstep()
    {
        if (!playFootStep) return;
        playFootStep = false;
        player_AudioComponent?.Play();
        StartRoutine(_footStepAudioDelay);
    }

    private float FootStepAudioDelay(int step)
    {
        if (step == 0) return FootstepSeconds;
        player_AudioComponent?.Stop();
        playFootStep = true;
        return Routine.Done;
    }

    public void JumpButton_Down()
    {
        if (isJumping || isAttacking || _dead || !Running) return;
        myAnimator?.SetBool("jump", true);
        isJumping = true;
        jumpAudioSoure?.Play();
        StartRoutine(_notJumpingDelay);
    }

    public void JumpButton_Up() => myAnimator?.SetBool("jump", false);

    // The landing strikes 1.75 s after the press; the lock lasts 1.583 s more.
    private float NotJumpingDelay(int step)
    {
        if (step == 0) return LandingSeconds;
        if (step == 2)
        {
            isJumping = false;
            return Routine.Done;
        }
        if (ringParticle != null)
        {
            ringParticle.SetActive(true);
            ringParticle.GetComponent<ParticleEffect>()?.Play();
        }
        hitAudioSource?.Play();
        if (!_dead && GameObject.Scene.Physics.SphereCast(Transform.Position, StrikeRadius, Transform.Forward, out hit, StrikeReach) &&
            hit.Collider.GameObject.Tag == TrafficCar.Tag && hit.Collider.GameObject.GetComponent<TrafficCar>() is { } traffic &&
            traffic.DestroyCar())
            gamePlayScript?.Hit_Increament();
        return AfterLandingSeconds;
    }

    public void AttackButton_Down()
    {
        if (isAttacking || isJumping || _dead || !Running) return;
        myAnimator?.SetBool("attack", true);
        AttackAudioSource?.Play();
        StartRoutine(_fireDaely);
        isAttacking = true;
        StartRoutine(_notAttackiDelay);
    }

    public void AttackButton_Up() => myAnimator?.SetBool("attack", false);

    private float FireDaely(int step)
    {
        if (step == 0) return FireSeconds;
        if (!_dead) launchWeapon?.Invoke();
        return Routine.Done;
    }

    private float NotAttackiDelay(int step)
    {
        if (step == 0) return AttackSeconds;
        isAttacking = false;
        return Routine.Done;
    }

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        // A standing robot does not crush a car it touches, and a dead one crushes nothing.
        if (other.Tag == TrafficCar.Tag && Moving && !_dead && other.GetComponent<TrafficCar>() is { } traffic &&
            traffic.DestroyCar())
            gamePlayScript?.Hit_Increament();

        if (other.Tag == PlayerCar.FireWaterTag)
        {
            if (fireWater_Particle != null)
            {
                var splash = GameObject.Scene.Instantiate(fireWater_Particle, other.Transform.Position, Quaternion.Identity);
                GameObject.Scene.Destroy(splash, FireWaterSeconds);
            }
            other.Tag = GameObject.Untagged;
        }
    }

    /// <summary>One projectile's hit: the bar shows the health it leaves, and the seventh from full is fatal.</summary>
    public void DoDamage()
    {
        if (GameConstants.isGameOver || gamePlayScript == null) return;
        Engine.Log.Write("Robot Damage Called");
        gamePlayScript.currentHealth -= DamagePerHit;
        ShowHealth(gamePlayScript.currentHealth);
        if (gamePlayScript.HealthWornOut) Death();
    }

    /// <summary>
    /// Topples the robot and fails the level seven seconds later, once: further hits find it dead already, and the
    /// wait runs on the level controller, so that a switch to the car, which hides the robot, cannot cut it short.
    /// </summary>
    public void Death()
    {
        if (_dead) return;
        _dead = true;
        myAnimator?.SetBool("jump", false);
        myAnimator?.SetBool("attack", false);
        myAnimator?.SetBool("death", true);
        Engine.Log.Write("Robot died");
        gamePlayScript?.RobotDied();
        if (gamePlayScript != null) gamePlayScript.StartRoutine(_deathDaely);
        else StartRoutine(_deathDaely);
    }

    private float DeathDaely(int step)
    {
        if (step == 0) return DeathSeconds;
        gameOverScript?.EndLevel(LevelEnd.RobotDestroyed);
        return Routine.Done;
    }
}
