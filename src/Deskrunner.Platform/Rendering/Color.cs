/*
 * Carries a colour as an immutable value of four floats, stored as given without clamping to 0..1.
 */
namespace Deskrunner.Platform.Rendering;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>
    /// Equal to default(Color), which zeroes alpha too instead of using the constructor's 1.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Orange = new(1f, 0.55f, 0f);

    /// <summary>A colour from 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Returns a copy with alpha replaced, not multiplied; this colour stays unchanged.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = a };
}
