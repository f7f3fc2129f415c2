using System.Numerics;
using Deskrunner.Platform.Ui;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// Draws wrapped, aligned text glyph by glyph from cached layouts: a text seen before costs no allocation and no
/// string marshalling, only one native call per visible glyph.
/// </summary>
internal sealed class TextRenderer
{
    // Texts that change every second (timers, counters) would otherwise pile up for the life of a scene.
    private const int MaxCachedLayouts = 1024;

    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();

    public TextRenderer(FontLibrary fonts) => Fonts = fonts;

    public FontLibrary Fonts { get; }

    public void Clear() => _layouts.Clear();

    public TextLayout Layout(string text, FontFace face, float maxWidth)
    {
        var key = new LayoutKey(text, face, (int)MathF.Round(maxWidth));
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        layout = TextLayout.Build(text, face.Metrics, key.Width, face.LineHeight);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>Draws <paramref name="text"/> wrapped to the rectangle's width, aligned, and centred vertically in it.</summary>
    public void Draw(string text, FontFace face, Rectangle rect, TextAlignment alignment, RlColor color)
    {
        if (text.Length == 0 || color.A == 0) return;
        // Most labels are one short line; those are measured afresh each frame so that texts which change every
        // second (timers, counters) need no cached layout.
        if (text.IndexOf('\n') < 0)
        {
            var width = TextLayout.Measure(text, 0, text.Length, face.Metrics);
            if (width <= rect.Width)
            {
                var x = MathF.Round(rect.X + TextLayout.AlignX(alignment, rect.Width, width));
                var y = MathF.Round(rect.Y + (rect.Height - face.LineHeight) / 2);
                DrawRun(text, 0, text.Length, face, x, y, color);
                return;
            }
        }
        var layout = Layout(text, face, rect.Width);
        var top = MathF.Round(rect.Y + layout.TopY(rect.Height));
        var lines = layout.Lines;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var x = MathF.Round(rect.X + layout.LineX(i, alignment, rect.Width));
            DrawRun(text, line.Start, line.Start + line.Length, face, x, top + i * layout.LineHeight, color);
        }
    }

    /// <summary>
    /// Draws one line centred in <paramref name="rect"/> at any pixel size, scaling the face's glyphs: for text
    /// that grows and shrinks continuously, where an atlas per size would be wasteful.
    /// </summary>
    public void DrawScaled(string text, FontFace face, float pixelSize, Rectangle rect, RlColor color)
    {
        if (text.Length == 0 || color.A == 0) return;
        var scale = pixelSize / face.PixelSize;
        var width = TextLayout.Measure(text, 0, text.Length, face.Metrics) * scale;
        var x = rect.X + (rect.Width - width) / 2;
        var y = rect.Y + (rect.Height - face.LineHeight * scale) / 2;
        DrawRun(text, 0, text.Length, face, x, y, color, scale);
    }

    private void DrawRun(string text, int start, int end, FontFace face, float x, float y, RlColor color, float scale = 1)
    {
        var metrics = face.Metrics;
        var size = face.PixelSize * scale;
        for (var c = start; c < end;)
        {
            var (cp, len) = TextLayout.CodepointAt(text, c, end);
            if (!metrics.Contains(cp)) Fonts.Request(cp);
            if (cp != ' ') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(x, y), size, color);
            x += metrics.Advance(cp) * scale;
            c += len;
        }
    }
}
