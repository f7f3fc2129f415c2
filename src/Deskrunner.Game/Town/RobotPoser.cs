using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.Town;

/// <summary>
/// The robot's animation controller: poses its limbs from the parameters on its <see cref="Animator"/>, the way
/// the robot component sets them. "Speed" walks it forwards or backwards, "Direction" sidesteps it, a "jump" going
/// true plays one leap that lands 1.75 s later (when the landing strikes), an "attack" going true one punch that
/// lands at 1 s (when the weapon fires), and "death" topples it backwards for good.
/// </summary>
public sealed class RobotPoser : Component
{
    public const float LeapSeconds = 1.75f;
    public const float LeapHeight = 2.2f;
    public const float PunchSeconds = 1.4f;
    public const float FallSeconds = 1.2f;

    private Animator? _animator;
    private Transform? _model, _hips, _torso, _legL, _legR, _armL, _armR;
    private float _stride;
    private float _leap = -1, _punch = -1, _fall = -1;
    private bool _jumpWas, _attackWas;

    /// <summary>True while a leap is in the air or crouching for it.</summary>
    public bool Leaping => _leap >= 0;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _model = GameObject.FindChild("Model")?.Transform;
        _hips = _model?.GameObject.FindChild("Hips")?.Transform;
        _torso = _hips?.GameObject.FindChild("Torso")?.Transform;
        _legL = _hips?.GameObject.FindChild("LegL")?.Transform;
        _legR = _hips?.GameObject.FindChild("LegR")?.Transform;
        _armL = _torso?.GameObject.FindChild("ArmL")?.Transform;
        _armR = _torso?.GameObject.FindChild("ArmR")?.Transform;
    }

    /// <summary>Stands up straight, whatever it was doing when it was hidden (a robot shown again after a switch).</summary>
    public void StandStraight()
    {
        _leap = _punch = -1;
        _jumpWas = _attackWas = false;
        if (_animator?.GetBool("death") != true) _fall = -1;
    }

    protected override void LateUpdate()
    {
        if (_animator == null || _model == null) return;
        var dt = Time.DeltaTime;
        if (dt <= 0) return;

        var jump = _animator.GetBool("jump");
        var attack = _animator.GetBool("attack");
        if (jump && !_jumpWas && _leap < 0) _leap = 0;
        if (attack && !_attackWas && _punch < 0) _punch = 0;
        _jumpWas = jump;
        _attackWas = attack;
        if (_animator.GetBool("death") && _fall < 0) _fall = 0;

        var speed = _animator.GetFloat("Speed");
        var side = _animator.GetFloat("Direction");
        var walking = speed != 0 || side != 0;
        _stride = walking ? _stride + dt * 7f : _stride * MathF.Pow(0.02f, dt);
        var swing = MathF.Sin(_stride) * (walking ? 0.6f : 0f);
        var back = speed < 0 ? -1f : 1f;

        var lift = 0f;
        var crouch = 0f;
        if (_leap >= 0)
        {
            _leap += dt;
            var t = _leap / LeapSeconds;
            // A quick crouch, up and over, and a heavy landing it straightens from.
            if (t < 0.15f) crouch = t / 0.15f;
            else if (t < 1f) lift = MathF.Sin((t - 0.15f) / 0.85f * MathF.PI) * LeapHeight;
            else if (t < 1.3f) crouch = 1f - (t - 1f) / 0.3f;
            else _leap = -1;
        }
        var punch = 0f;
        if (_punch >= 0)
        {
            _punch += dt;
            var t = _punch / PunchSeconds;
            punch = t < 0.7f ? MathF.Sin(t / 0.7f * MathF.PI / 2) : MathF.Max(0, 1 - (t - 0.7f) / 0.3f);
            if (t >= 1f) _punch = -1;
        }
        var fall = 0f;
        if (_fall >= 0)
        {
            _fall = MathF.Min(_fall + dt, FallSeconds);
            var t = _fall / FallSeconds;
            fall = t * t;
        }

        _model.LocalPosition = new Vector3(0, lift - crouch * 0.35f + fall * 0.4f, fall * 1.6f);
        _model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, fall * MathF.PI / 2.1f);
        if (_torso != null)
            _torso.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 1.2f) *
                                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, -crouch * 0.35f);
        Swing(_legL, swing * back + crouch * 0.6f, 0);
        Swing(_legR, -swing * back + crouch * 0.6f, 0);
        Swing(_armL, -swing * 0.7f - crouch * 0.4f + fall * 1.2f, 0);
        // The right arm throws the punch: raised forward to shoulder height.
        Swing(_armR, swing * 0.7f - crouch * 0.4f + punch * 1.5f + fall * 1.2f, 0);
    }

    private static void Swing(Transform? limb, float forward, float outward)
    {
        if (limb == null) return;
        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, forward) *
                             Quaternion.CreateFromAxisAngle(Vector3.UnitZ, outward);
    }
}
