using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>One weight of the game's typeface rasterised at one pixel size.</summary>
internal sealed class FontFace
{
    public FontFace(Font font, bool bold, int pixelSize, GlyphMetrics metrics)
    {
        Font = font;
        Bold = bold;
        PixelSize = pixelSize;
        Metrics = metrics;
    }

    public Font Font { get; }
    public bool Bold { get; }
    public int PixelSize { get; }
    public GlyphMetrics Metrics { get; }

    /// <summary>The library's frame count when the face was last asked for.</summary>
    public int LastUsed { get; set; }

    /// <summary>Kept loaded however long it goes unused: a face the scene on screen was prepared with.</summary>
    public bool Pinned { get; set; }

    /// <summary>Distance between baselines; the rasterised size already spans ascender to descender.</summary>
    public float LineHeight => MathF.Ceiling(PixelSize * 1.06f);
}
