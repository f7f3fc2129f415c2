using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Combat;

/// <summary>
/// A shot of a <see cref="WeaponLauncher"/> in flight. It flies straight, and on every physics step sweeps its
/// sphere over the stretch ahead before moving, so a wall thinner than one step still stops it; the shooter's own
/// colliders are passed through. Its flight is worked out on the physics steps and shown between them on every
/// frame a step or two behind, so it never shows past what was checked.
/// </summary>
public sealed class Projectile : Component, IPooled
{
    private Vector3 _start;
    private Vector3 _position;
    private float _flown;
    private float _age;
    private float _speed;
    private double _launchedAt;
    private ObjectPool? _pool;

    /// <summary>The launcher that fired it.</summary>
    public WeaponLauncher? Launcher { get; private set; }

    /// <summary>The weapon it was fired by.</summary>
    public Weapon? Weapon { get; private set; }

    /// <summary>The object whose colliders it passes through.</summary>
    public GameObject? Shooter { get; private set; }

    /// <summary>True from launch until it strikes something, runs out of life or is removed.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>Unit direction of flight.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>Where the flight has been checked to: at a contact, the centre of the sphere as it touches.</summary>
    public Vector3 Position => _position;

    /// <summary>Metres flown so far, up to the weapon's speed times its lifetime.</summary>
    public float Distance => _flown;

    /// <summary>What the flight struck, kept until the next launch; default while nothing has been struck.</summary>
    public RaycastHit Hit { get; private set; }

    internal LineRenderer? Trail { get; set; }

    /// <summary>Counts launches, so a contact handler can tell its shot from the same object fired again.</summary>
    internal int Launches { get; private set; }

    internal void Launch(WeaponLauncher launcher, Weapon weapon, ObjectPool pool, GameObject shooter, Vector3 origin,
        Vector3 direction)
    {
        Launcher = launcher;
        Weapon = weapon;
        Shooter = shooter;
        _pool = pool;
        _start = _position = origin;
        Direction = direction;
        _flown = 0;
        _age = 0;
        _speed = MathF.Max(0, weapon.Speed);
        Hit = default;
        _launchedAt = Time.GameTimeExact;
        Launches++;
        IsFlying = true;
        Show(origin);
    }

    /// <summary>Takes the projectile out of play at once, with no explosion: back to its pool.</summary>
    public void Remove()
    {
        if (!IsFlying) return;
        IsFlying = false;
        _pool?.Return(GameObject);
    }

    protected internal override void FixedUpdate()
    {
        if (!IsFlying || Weapon is not { } weapon) return;
        // The last step of a life covers only what is left of it, so the range is the speed times the lifetime.
        var dt = MathF.Min(GameTime.FixedDeltaTime, weapon.Lifetime - _age);
        var ahead = _speed * dt;
        if (ahead > 0 && GameObject.Scene.Physics.SphereCast(_position, weapon.Radius, Direction, out var hit, ahead,
                Shooter))
        {
            _flown += hit.Distance;
            _position = _start + Direction * _flown;
            Hit = hit;
            Show(_position);
            Launcher!.OnContact(this, hit);
            return;
        }
        _age += GameTime.FixedDeltaTime;
        if (ahead > 0) _flown += ahead;
        _position = _start + Direction * _flown;
        if (_age >= weapon.Lifetime - 1e-5f) Remove();
    }

    protected internal override void Update()
    {
        if (!IsFlying) return;
        // A step behind the clock, and never past the checked point: the next step may still find a wall there.
        var shown = _speed * (float)(Time.GameTimeExact - _launchedAt - GameTime.FixedDeltaTime);
        Show(_start + Direction * Math.Clamp(shown, 0, _flown));
    }

    private void Show(Vector3 head)
    {
        Transform.Position = head;
        if (Trail == null || Weapon is not { } weapon) return;
        var tail = MathF.Min(weapon.TrailLength, Vector3.Distance(head, _start));
        Trail.SetPosition(0, head - Direction * tail);
        Trail.SetPosition(1, head);
    }

    void IPooled.OnTakenFromPool()
    {
    }

    void IPooled.OnReturnedToPool()
    {
        IsFlying = false;
        Launcher = null;
        Weapon = null;
        Shooter = null;
    }
}
