using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Platform.Combat;

/// <summary>
/// Fires the current one of its <see cref="Weapons"/> from its muzzle along its object's forward, or at a point
/// (leading a moving target with <see cref="LeadPoint"/>). Projectiles and explosions come from pools made when the
/// launcher is created, shared in the scene by every launcher carrying the same weapon, so shooting makes nothing
/// once they are warm.
/// <para>
/// A projectile's contact with an object: first the game's own rule for it, <see cref="ContactRule"/>; then,
/// unless that rule removed the projectile (<see cref="Projectile.Remove"/>) to take the contact over, the
/// launcher's own handling: the weapon's damage to a <see cref="DamageReceiver"/> on the object when the object's
/// tag is one of the weapon's <see cref="Weapon.DamageTags"/> and the object is still shown, the weapon's explosion
/// at the contact point, and the projectile's removal. The object struck is the one the collider stands for: its
/// rigidbody's object when it has one (a car's parts are the car), otherwise the collider's own object.
/// </para>
/// </summary>
public sealed class WeaponLauncher : Component
{
    private int _current;

    // The scene's pools each weapon takes from. Kept by the launcher rather than by the weapon: a weapon is scene
    // data that every load of the scene shares, and a pool it held on to would keep a discarded scene alive whole.
    private readonly List<(Weapon Weapon, SharedPool? Projectiles, SharedPool? Explosions)> _pools = new(2);

    /// <summary>The weapons in the order the game selects them by.</summary>
    public List<Weapon> Weapons { get; } = new();

    /// <summary>Where shots leave from, in the launcher object's local coordinates.</summary>
    public Vector3 MuzzleOffset { get; set; }

    /// <summary>
    /// The object whose colliders (and those below it) this launcher's shots pass through; when unset, the top of
    /// the launcher's own parent chain, the whole vehicle a turret is mounted on.
    /// </summary>
    public GameObject? Shooter { get; set; }

    /// <summary>
    /// The game's rule for a projectile meeting an object, run before the launcher's own handling, once per
    /// contact. A rule that removes the projectile takes the contact over: no damage, no explosion follow.
    /// </summary>
    public Action<Projectile, GameObject>? ContactRule { get; set; }

    /// <summary>Where the fire sound plays; the launcher object's own source when unset.</summary>
    public AudioSource? Audio { get; set; }

    /// <summary>Index of the weapon <see cref="Shoot"/> fires.</summary>
    public int CurrentWeapon => _current;

    /// <summary>The weapon <see cref="Shoot"/> fires, or null while there are none.</summary>
    public Weapon? Current => _current < Weapons.Count ? Weapons[_current] : null;

    /// <summary>How many projectiles it has fired.</summary>
    public int Shots { get; private set; }

    /// <summary>Makes weapon <paramref name="index"/> the one <see cref="Shoot"/> fires.</summary>
    public void SelectWeapon(int index)
    {
        if ((uint)index >= (uint)Weapons.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The launcher has {Weapons.Count} weapons.");
        _current = index;
    }

    protected internal override void Awake()
    {
        Audio ??= GetComponent<AudioSource>();
        for (var i = 0; i < Weapons.Count; i++) PoolsOf(Weapons[i]);
    }

    /// <summary>
    /// Fires the current weapon: a projectile from the muzzle along the launcher's forward, and its sound. Nothing
    /// while the launcher is hidden or has no weapon.
    /// </summary>
    public Projectile? Shoot() => Fire(Transform.Forward);

    /// <summary>
    /// Fires the current weapon from the muzzle straight at <paramref name="point"/>, whichever way the launcher
    /// faces; along its forward when the point is the muzzle itself. Nothing while hidden or without a weapon.
    /// </summary>
    public Projectile? ShootAt(Vector3 point)
    {
        var line = point - Muzzle;
        var length = line.Length();
        return Fire(length > 1e-4f ? line / length : Transform.Forward);
    }

    /// <summary>Where shots leave from, in world coordinates.</summary>
    public Vector3 Muzzle => Transform.TransformPoint(MuzzleOffset);

    /// <summary>
    /// Where to aim the current weapon from the muzzle to meet a target now at <paramref name="target"/> that keeps
    /// moving at <paramref name="velocity"/>: see <see cref="LeadAim.TryIntercept"/>. The target itself when there
    /// is no weapon or it cannot catch the target.
    /// </summary>
    public Vector3 LeadPoint(Vector3 target, Vector3 velocity, out float seconds)
    {
        LeadAim.TryIntercept(Muzzle, Current?.Speed ?? 0, target, velocity, out var point, out seconds);
        return point;
    }

    private Projectile? Fire(Vector3 direction)
    {
        if (!IsActiveAndEnabled || Current is not { } weapon) return null;
        var (projectiles, _) = PoolsOf(weapon);
        var rotation = Transform.Rotation;
        var origin = Muzzle;
        var go = projectiles.Pool.Take(origin, rotation);
        var projectile = go.GetComponent<Projectile>()!;
        projectile.Launch(this, weapon, projectiles.Pool, Shooter ?? TopOf(GameObject), origin, direction);
        Shots++;
        if (weapon.FireSound != null) Audio?.PlayOneShot(weapon.FireSound);
        return projectile;
    }

    internal void OnContact(Projectile projectile, RaycastHit hit)
    {
        var weapon = projectile.Weapon!;
        var launch = projectile.Launches;
        var struck = hit.Collider.AttachedRigidbody?.GameObject ?? hit.GameObject;
        try
        {
            ContactRule?.Invoke(projectile, struck);
        }
        finally
        {
            // A failing rule still leaves no projectile stuck in flight; one the rule removed (and perhaps fired
            // again at once) is the rule's.
            if (projectile.IsFlying && projectile.Launches == launch) Strike(projectile, weapon, struck, hit.Point);
        }
    }

    private void Strike(Projectile projectile, Weapon weapon, GameObject struck, Vector3 point)
    {
        if (struck.ActiveInHierarchy && IsDamageTag(weapon, struck.Tag)) struck.GetComponent<DamageReceiver>()?.ApplyDamage(weapon.Damage);
        var (_, explosions) = PoolsOf(weapon);
        explosions?.Pool.TakeFor(point, Quaternion.Identity, explosions.Seconds);
        projectile.Remove();
    }

    private static bool IsDamageTag(Weapon weapon, string tag)
    {
        var tags = weapon.DamageTags;
        for (var i = 0; i < tags.Length; i++)
            if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }

    internal (SharedPool Projectiles, SharedPool? Explosions) PoolsOf(Weapon weapon)
    {
        var index = _pools.Count - 1;
        while (index >= 0 && _pools[index].Weapon != weapon) index--;
        var (_, projectiles, explosions) = index >= 0 ? _pools[index] : (weapon, null, null);
        var scene = GameObject.Scene;
        if (projectiles is not { IsLive: true })
            projectiles = SharedPools.For(scene, weapon.ProjectileTemplate, weapon.ProjectilesAhead, weapon.Name);
        var template = weapon.ExplosionTemplate;
        if (template == null) explosions = null;
        else if (explosions is not { IsLive: true } || explosions.Pool.Template != template)
            explosions = SharedPools.For(scene, template, weapon.ExplosionsAhead, weapon.Name + " explosion");
        if (index >= 0) _pools[index] = (weapon, projectiles, explosions);
        else _pools.Add((weapon, projectiles, explosions));
        return (projectiles, explosions);
    }

    private static GameObject TopOf(GameObject go)
    {
        while (go.Parent != null) go = go.Parent;
        return go;
    }
}
