using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Ui;

/// <summary>A text drawn inside the object's rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Labels let the pointer through unless this is set.</summary>
    public bool RaycastTarget { get; set; }
}
