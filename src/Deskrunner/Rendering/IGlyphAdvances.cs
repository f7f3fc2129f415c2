namespace Deskrunner.Rendering;

/// <summary>How far the pen moves for each character of one font at one size, in pixels.</summary>
internal interface IGlyphAdvances
{
    float Advance(int codepoint);
}
