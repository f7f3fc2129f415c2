namespace Deskrunner.Rendering;

/// <summary>
/// Pen advances of one loaded font, read once when it loads, so that laying out text never asks the native
/// library. Characters left out when it loaded are measured (and drawn) as '?'.
/// </summary>
internal sealed class GlyphMetrics : IGlyphAdvances
{
    private readonly float[] _latin = new float[256];
    private readonly bool[] _latinLoaded = new bool[256];
    private readonly Dictionary<int, float> _others = new();
    private readonly float _fallback;

    public GlyphMetrics(IReadOnlyList<int> codepoints, Func<int, float> advanceOf)
    {
        for (var i = 0; i < codepoints.Count; i++)
        {
            var cp = codepoints[i];
            var advance = advanceOf(cp);
            if (cp < _latin.Length)
            {
                _latin[cp] = advance;
                _latinLoaded[cp] = true;
            }
            else
            {
                _others[cp] = advance;
            }
        }
        _fallback = _latin['?'];
    }

    /// <summary>Whether the character was asked for when the font was rasterised.</summary>
    public bool Contains(int codepoint) =>
        codepoint >= 0 && codepoint < _latin.Length ? _latinLoaded[codepoint] : _others.ContainsKey(codepoint);

    public float Advance(int codepoint)
    {
        if (codepoint >= 0 && codepoint < _latin.Length)
        {
            var a = _latin[codepoint];
            return a > 0 ? a : _fallback;
        }
        return _others.TryGetValue(codepoint, out var advance) ? advance : _fallback;
    }
}
