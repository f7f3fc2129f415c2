using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Combat;

/// <summary>
/// What one weapon of a <see cref="WeaponLauncher"/> fires: a projectile flying straight at a speed for a
/// lifetime, the damage it does to the tags it is meant for, its sound and its explosion. A weapon is scene data;
/// launchers of one scene that share a weapon (or an explosion) share its pools.
/// </summary>
public sealed class Weapon
{
    private Func<Scene, GameObject>? _projectileTemplate;
    private Material? _projectileMaterial;

    public string Name { get; set; } = "Weapon";

    /// <summary>Metres per second along the launcher's forward.</summary>
    public float Speed { get; set; } = 40f;

    /// <summary>Seconds of game time a projectile flies before it goes quietly.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Radius of the sphere a projectile sweeps ahead with, and of its look.</summary>
    public float Radius { get; set; } = 0.15f;

    /// <summary>Hit points the launcher's own handling takes from a struck <see cref="DamageReceiver"/>.</summary>
    public int Damage { get; set; } = 10;

    /// <summary>Tags of the objects the launcher's own damage applies to; others are only exploded against.</summary>
    public string[] DamageTags { get; set; } = [];

    public AudioClip? FireSound { get; set; }

    /// <summary>The explosion at a contact point, made by a template; wins over <see cref="ExplosionParticles"/>.</summary>
    public Func<Scene, GameObject>? Explosion { get; set; }

    /// <summary>The explosion as plain particle settings, when <see cref="Explosion"/> is not set.</summary>
    public ParticleSettings? ExplosionParticles { get; set; }

    /// <summary>Colour of the projectile's ball and trail.</summary>
    public Color Color { get; set; } = new(1f, 0.9f, 0.35f);

    /// <summary>Length of the glowing trail behind a projectile; 0 for none.</summary>
    public float TrailLength { get; set; } = 1.2f;

    /// <summary>Projectiles made ahead: as many as can be in the air at once, so that shooting makes none.</summary>
    public int ProjectilesAhead { get; set; } = 8;

    /// <summary>Explosions made ahead: as many as can play at once.</summary>
    public int ExplosionsAhead { get; set; } = 4;

    internal Func<Scene, GameObject>? ExplosionTemplate => Explosion ?? ExplosionParticles?.Template;

    /// <summary>One delegate per weapon, so every launcher that carries it takes from the same pool.</summary>
    internal Func<Scene, GameObject> ProjectileTemplate => _projectileTemplate ??= MakeProjectile;

    private GameObject MakeProjectile(Scene scene)
    {
        var go = scene.CreateObject("Projectile " + Name);
        _projectileMaterial ??= new Material("Projectile " + Name, Color);
        var ball = go.AddComponent<MeshRenderer>();
        ball.Shape = MeshShape.Sphere;
        ball.Size = new System.Numerics.Vector3(Radius * 2);
        ball.Material = _projectileMaterial;
        var projectile = go.AddComponent<Projectile>();
        if (TrailLength > 0)
        {
            var trail = go.AddComponent<LineRenderer>();
            trail.Color = Color;
            trail.Width = MathF.Max(Radius * 0.6f, 0.02f);
            projectile.Trail = trail;
        }
        return go;
    }
}
