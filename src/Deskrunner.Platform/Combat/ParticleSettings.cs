using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Combat;

/// <summary>
/// A plain particle effect described by its settings, for an explosion or a death that needs nothing more.
/// Effects made from one settings object share one pool in a scene.
/// </summary>
public sealed class ParticleSettings
{
    private Func<Scene, GameObject>? _template;

    public ParticleKind Kind { get; init; } = ParticleKind.Burst;
    public Color Color { get; init; } = Color.Orange;

    /// <summary>Size of the effect in world units at its largest.</summary>
    public float Size { get; init; } = 2f;

    /// <summary>Seconds of game time the effect plays (and stays out of its pool).</summary>
    public float Duration { get; init; } = 0.6f;

    public Vector3 ConstantForce { get; init; }

    /// <summary>Makes an object showing the effect; one delegate for the settings' lifetime, so pools can share.</summary>
    public Func<Scene, GameObject> Template => _template ??= Make;

    private GameObject Make(Scene scene)
    {
        var go = scene.CreateObject("Effect " + Kind);
        var effect = go.AddComponent<ParticleEffect>();
        effect.Kind = Kind;
        effect.Color = Color;
        effect.Size = Size;
        effect.Duration = Duration;
        effect.ConstantForce = ConstantForce;
        return go;
    }
}
