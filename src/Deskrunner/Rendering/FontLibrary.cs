using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The regular and bold faces of the game's font, each rasterised at the pixel size it is drawn at (rounded to a
/// few steps), so that text stays sharp at any window size instead of being scaled from one atlas.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    // A window dragged through many sizes leaves faces behind; past this many, the ones not drawn lately go.
    private const int MaxFaces = 24;
    private const int UnusedFramesBeforeUnload = 120;

    private readonly byte[] _regular;
    private readonly byte[] _bold;
    private readonly List<int> _codepoints;
    private readonly HashSet<int> _known;
    private int[] _codepointArray;
    private bool _reloadDue;
    private int _frame;
    private readonly Dictionary<int, FontFace> _faces = new();
    private readonly List<FontFace> _loadOrder = new();

    public FontLibrary(string fontsDirectory)
    {
        _regular = File.ReadAllBytes(Path.Combine(fontsDirectory, "DejaVuSans.ttf"));
        _bold = File.ReadAllBytes(Path.Combine(fontsDirectory, "DejaVuSans-Bold.ttf"));
        _codepoints = Codepoints();
        _known = new HashSet<int>(_codepoints);
        _codepointArray = _codepoints.ToArray();
    }

    /// <summary>
    /// Asks for a character the loaded faces lack (a symbol in some label). Faces are rasterised again with it at
    /// the start of the next frame, so a rare symbol costs one reload instead of a huge atlas from the start.
    /// </summary>
    public void Request(int codepoint)
    {
        if (codepoint < 32 || !_known.Add(codepoint)) return;
        _codepoints.Add(codepoint);
        _reloadDue = true;
    }

    /// <summary>
    /// Reloads the faces when characters were asked for and unloads faces long unused; true when either happened,
    /// so laid-out texts are stale. Call before anything is drawn in the frame.
    /// </summary>
    public bool BeginFrame()
    {
        _frame++;
        var changed = false;
        if (_reloadDue)
        {
            _reloadDue = false;
            changed = true;
            _codepointArray = _codepoints.ToArray();
            for (var i = 0; i < _loadOrder.Count; i++)
            {
                var old = _loadOrder[i];
                Raylib.UnloadFont(old.Font);
                var face = Load(old.Bold, old.PixelSize);
                face.LastUsed = old.LastUsed;
                face.Pinned = old.Pinned;
                _loadOrder[i] = face;
                _faces[Key(old.Bold, old.PixelSize)] = face;
            }
        }
        if (_loadOrder.Count <= MaxFaces) return changed;
        for (var i = _loadOrder.Count - 1; i >= 0; i--)
        {
            var face = _loadOrder[i];
            if (face.Pinned || _frame - face.LastUsed < UnusedFramesBeforeUnload) continue;
            Raylib.UnloadFont(face.Font);
            _faces.Remove(Key(face.Bold, face.PixelSize));
            _loadOrder.RemoveAt(i);
            changed = true;
        }
        return changed;
    }

    private static int Key(bool bold, int size) => size * 2 + (bold ? 1 : 0);

    /// <summary>
    /// The face for <paramref name="pixelSize"/>, kept loaded until <see cref="UnpinAll"/>: the faces a scene's
    /// dialogs need stay ready however long they wait to be shown, or showing one would load its face anew.
    /// </summary>
    public FontFace Pin(bool bold, float pixelSize)
    {
        var face = Get(bold, pixelSize);
        face.Pinned = true;
        return face;
    }

    /// <summary>Lets every face go unloaded again once unused a while (a new scene pins its own).</summary>
    public void UnpinAll()
    {
        for (var i = 0; i < _loadOrder.Count; i++) _loadOrder[i].Pinned = false;
    }

    /// <summary>Sizes are rounded to steps that grow with the size, so that a resized window does not load dozens of atlases.</summary>
    public static int Quantize(float pixelSize)
    {
        var s = Math.Max(8f, pixelSize);
        if (s <= 40) return (int)MathF.Round(s);
        if (s <= 80) return (int)MathF.Round(s / 2) * 2;
        return (int)MathF.Round(s / 4) * 4;
    }

    /// <summary>
    /// The atlases text that scales freely (signs in the world) is drawn from: so few that a scene with signs keeps
    /// them all loaded, and a sign growing as the camera nears it never loads one in play.
    /// </summary>
    public static ReadOnlySpan<int> Buckets => BucketSizes;

    // An array, not a span literal: the literal allocated on every call in a debug build, and signs ask every frame.
    private static readonly int[] BucketSizes = [24, 48];

    /// <summary>The next bigger of <see cref="Buckets"/> (the biggest for anything larger).</summary>
    public static int Bucket(float pixelSize)
    {
        var buckets = Buckets;
        foreach (var b in buckets)
            if (pixelSize <= b) return b;
        return buckets[^1];
    }

    public FontFace Get(bool bold, float pixelSize)
    {
        var size = Quantize(pixelSize);
        var key = Key(bold, size);
        if (!_faces.TryGetValue(key, out var face))
        {
            face = Load(bold, size);
            _faces[key] = face;
            _loadOrder.Add(face);
        }
        face.LastUsed = _frame;
        return face;
    }

    private FontFace Load(bool bold, int size)
    {
        var codepoints = _codepointArray;
        var font = Raylib.LoadFontFromMemory(".ttf", bold ? _bold : _regular, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var metrics = new GlyphMetrics(codepoints, cp =>
        {
            var glyph = Raylib.GetGlyphInfo(font, cp);
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
        });
        return new FontFace(font, bold, size, metrics);
    }

    private static List<int> Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Typographic punctuation, currency and a few symbols the interface may use.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x266A });
        return list;
    }

    public void Dispose()
    {
        for (var i = _loadOrder.Count - 1; i >= 0; i--) Raylib.UnloadFont(_loadOrder[i].Font);
        _loadOrder.Clear();
        _faces.Clear();
    }
}
