using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>
/// A person drawn from simple parts (body, head, arms, legs). The drawing layer poses it from the boolean
/// parameters of the <c>Animator</c> on the same object: sit, standup, run, walk, idle, alert, fail,
/// complete (and "copying" while both sit and a writing flag are set). Its feet stand at the object's origin.
/// </summary>
public sealed class CharacterModel : Component
{
    public Color Skin { get; set; } = Color.FromBytes(236, 196, 160);
    public Color Hair { get; set; } = Color.FromBytes(70, 46, 30);
    public Color Shirt { get; set; } = Color.FromBytes(70, 120, 210);
    public Color Legs { get; set; } = Color.FromBytes(50, 54, 70);

    /// <summary>Standing height in world units.</summary>
    public float Height { get; set; } = 1.7f;

    /// <summary>Long hair, a skirt or the like: small touches that tell characters apart.</summary>
    public bool LongHair { get; set; }

    /// <summary>When no other flag is set, the character crouches writing (the student copying at a desk).</summary>
    public bool CopiesWhenIdle { get; set; }
}
