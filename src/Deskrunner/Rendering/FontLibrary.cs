using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The regular and bold faces of the game's font, each rasterised at the pixel size it is drawn at (rounded to a
/// few steps), so that text stays sharp at any window size instead of being scaled from one atlas.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly byte[] _regular;
    private readonly byte[] _bold;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly List<FontFace> _loadOrder = new();

    public FontLibrary(string fontsDirectory)
    {
        _regular = File.ReadAllBytes(Path.Combine(fontsDirectory, "DejaVuSans.ttf"));
        _bold = File.ReadAllBytes(Path.Combine(fontsDirectory, "DejaVuSans-Bold.ttf"));
        _codepoints = Codepoints();
    }

    /// <summary>Sizes are rounded to steps that grow with the size, so that a resized window does not load dozens of atlases.</summary>
    public static int Quantize(float pixelSize)
    {
        var s = Math.Max(8f, pixelSize);
        if (s <= 40) return (int)MathF.Round(s);
        if (s <= 80) return (int)MathF.Round(s / 2) * 2;
        return (int)MathF.Round(s / 4) * 4;
    }

    public FontFace Get(bool bold, float pixelSize)
    {
        var size = Quantize(pixelSize);
        var key = size * 2 + (bold ? 1 : 0);
        if (_faces.TryGetValue(key, out var face)) return face;
        face = Load(bold, size);
        _faces[key] = face;
        _loadOrder.Add(face);
        return face;
    }

    private FontFace Load(bool bold, int size)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", bold ? _bold : _regular, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var metrics = new GlyphMetrics(_codepoints, cp =>
        {
            var glyph = Raylib.GetGlyphInfo(font, cp);
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
        });
        return new FontFace(font, bold, size, metrics);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Typographic punctuation, currency and a few symbols the interface may use.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x266A });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (var i = _loadOrder.Count - 1; i >= 0; i--) Raylib.UnloadFont(_loadOrder[i].Font);
        _loadOrder.Clear();
        _faces.Clear();
    }
}
