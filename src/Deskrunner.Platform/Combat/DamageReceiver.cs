using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pooling;

namespace Deskrunner.Platform.Combat;

/// <summary>
/// Hit points of an object that weapons (or the game) can damage. Each hit plays the hit sound; the hit that takes
/// the points to 0 kills the object, once: its death effect plays where it stands, <see cref="Died"/> is raised and
/// the object is destroyed at the end of the frame. Damage after death does nothing. Taken from a pool, it is
/// whole and alive again.
/// </summary>
public sealed class DamageReceiver : Component, IPooled
{
    private int _lost;

    /// <summary>Hit points when whole; the scene data sets it.</summary>
    public int MaxHitPoints { get; set; } = 100;

    /// <summary>Hit points left, from <see cref="MaxHitPoints"/> down to 0.</summary>
    public int HitPoints => Math.Max(0, MaxHitPoints - _lost);

    /// <summary>True from the killing hit on.</summary>
    public bool IsDead { get; private set; }

    public AudioClip? HitSound { get; set; }

    /// <summary>Where the hit sound plays; the object's own source when unset.</summary>
    public AudioSource? Audio { get; set; }

    /// <summary>What plays where the object dies (a blast, which may carry its own sound); wins over <see cref="DeathParticles"/>.</summary>
    public Func<Scene, GameObject>? DeathEffect { get; set; }

    public ParticleSettings? DeathParticles { get; set; }

    /// <summary>Whether death destroys the object; a game that shows a death of its own clears it.</summary>
    public bool DestroyOnDeath { get; set; } = true;

    /// <summary>Raised after each hit that took points, with the amount taken.</summary>
    public event Action<DamageReceiver, int>? Damaged;

    /// <summary>Raised once, at the killing hit, after the death effect started.</summary>
    public event Action<DamageReceiver>? Died;

    private SharedPool? _deaths;

    protected internal override void Awake()
    {
        Audio ??= GetComponent<AudioSource>();
        // Made now, so that the first death of the level makes nothing.
        Deaths();
    }

    private SharedPool? Deaths()
    {
        if ((DeathEffect ?? DeathParticles?.Template) is not { } template) return null;
        if (_deaths is { IsLive: true } deaths && deaths.Pool.Template == template) return deaths;
        return _deaths = SharedPools.For(GameObject.Scene, template, 2, GameObject.Name + " death");
    }

    /// <summary>Takes <paramref name="amount"/> hit points (nothing for 0 or less, nothing once dead).</summary>
    public void ApplyDamage(int amount)
    {
        if (IsDead || amount <= 0 || GameObject.IsDestroyed) return;
        var taken = Math.Min(amount, HitPoints);
        _lost += taken;
        if (HitSound != null) Audio?.PlayOneShot(HitSound);
        Damaged?.Invoke(this, taken);
        if (HitPoints > 0) return;
        IsDead = true;
        if (Deaths() is { } effects) effects.Pool.TakeFor(Transform.Position, Quaternion.Identity, effects.Seconds);
        Died?.Invoke(this);
        if (DestroyOnDeath) GameObject.Scene.Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool()
    {
        _lost = 0;
        IsDead = false;
    }

    void IPooled.OnReturnedToPool()
    {
    }
}
