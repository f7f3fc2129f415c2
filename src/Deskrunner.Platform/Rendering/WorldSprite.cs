using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Rendering;

/// <summary>
/// A round sign in the 3D world that always faces the screen (a warning mark over a head): a disc of
/// <see cref="Color"/> with a short <see cref="Text"/> on it, <see cref="Size"/> world units across.
/// </summary>
public sealed class WorldSprite : Component
{
    public string Text { get; set; } = "!";
    public Color Color { get; set; } = Color.Red;
    public Color TextColor { get; set; } = Color.White;
    public float Size { get; set; } = 0.5f;
}
