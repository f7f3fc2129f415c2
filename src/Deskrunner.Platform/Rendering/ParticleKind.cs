namespace Deskrunner.Platform.Rendering;

public enum ParticleKind
{
    /// <summary>Sparks flying out from a point.</summary>
    Burst,

    /// <summary>Puffs rising and spreading.</summary>
    Smoke,

    /// <summary>A flat ring growing on the ground.</summary>
    Ring,
}
