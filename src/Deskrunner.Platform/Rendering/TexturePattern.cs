namespace Deskrunner.Platform;

public enum TexturePattern
{
    Solid,
    Stripes,
    Checker,
    Windows,
    Gradient,
    Stars,

    /// <summary>The game's emblem on a clear ground: a round badge (primary) with a rim (secondary), an exam sheet
    /// and a pencil. Used by the splash and as the window's icon.</summary>
    Logo,
}
