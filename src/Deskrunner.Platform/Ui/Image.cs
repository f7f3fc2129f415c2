using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Ui;

/// <summary>A coloured rectangle, optionally with a picture, drawn in the object's rectangle.</summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Texture? Picture { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>Share of the image drawn, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units, for rounded panels and buttons.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the image stops the pointer from reaching what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
