using Deskrunner.Rendering;

namespace Deskrunner.Tests.Rendering;

/// <summary>A monospaced stand-in font: every character advances 10 pixels, 'W' 20, so widths are easy to reason about.</summary>
internal sealed class FixedAdvances : IGlyphAdvances
{
    public float Advance(int codepoint) => codepoint == 'W' ? 20 : 10;
}
