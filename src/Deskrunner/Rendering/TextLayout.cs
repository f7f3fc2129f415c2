using Deskrunner.Platform.Ui;

namespace Deskrunner.Rendering;

/// <summary>
/// A text broken into lines that fit a width: at spaces where it can, inside a word only when the word alone is
/// too wide, and always at a line feed. Built once per text, size and width, then drawn every frame.
/// </summary>
internal sealed class TextLayout
{
    private TextLayout(string text, TextLine[] lines, float lineHeight)
    {
        Text = text;
        Lines = lines;
        LineHeight = lineHeight;
    }

    public string Text { get; }
    public TextLine[] Lines { get; }
    public float LineHeight { get; }
    public float Height => Lines.Length * LineHeight;

    /// <summary>Left edge of a line inside a rectangle <paramref name="width"/> wide.</summary>
    public float LineX(int line, TextAlignment alignment, float width) => AlignX(alignment, width, Lines[line].Width);

    /// <summary>Left edge of a line <paramref name="lineWidth"/> wide inside a rectangle <paramref name="width"/> wide.</summary>
    public static float AlignX(TextAlignment alignment, float width, float lineWidth) => alignment switch
    {
        TextAlignment.Left => 0,
        TextAlignment.Right => width - lineWidth,
        _ => (width - lineWidth) / 2,
    };

    /// <summary>Top of the first line when the block is centred in a rectangle <paramref name="height"/> tall.</summary>
    public float TopY(float height) => (height - Height) / 2;

    public static TextLayout Build(string text, IGlyphAdvances glyphs, float maxWidth, float lineHeight)
    {
        var lines = new List<TextLine>(2);
        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = text.Length;
            WrapParagraph(text, paragraphStart, paragraphEnd, glyphs, maxWidth, lines);
            if (paragraphEnd >= text.Length) break;
            paragraphStart = paragraphEnd + 1;
        }
        return new TextLayout(text, lines.ToArray(), lineHeight);
    }

    private static void WrapParagraph(string text, int start, int end, IGlyphAdvances glyphs, float maxWidth, List<TextLine> into)
    {
        var lineStart = start;
        var lineWidth = 0f;
        var breakAt = -1;
        var pos = start;
        while (pos < end)
        {
            var (cp, len) = CodepointAt(text, pos, end);
            var advance = glyphs.Advance(cp);
            if (cp == ' ')
            {
                breakAt = pos;
            }
            else if (lineWidth + advance > maxWidth && pos > lineStart)
            {
                if (breakAt > lineStart)
                {
                    Emit(text, lineStart, breakAt, glyphs, into);
                    lineStart = SkipSpaces(text, breakAt, end);
                }
                else
                {
                    // One word wider than the rectangle: cut it where it overflows.
                    Emit(text, lineStart, pos, glyphs, into);
                    lineStart = pos;
                }
                breakAt = -1;
                lineWidth = Measure(text, lineStart, pos, glyphs);
                continue;
            }
            lineWidth += advance;
            pos += len;
        }
        Emit(text, lineStart, end, glyphs, into);
    }

    private static void Emit(string text, int start, int end, IGlyphAdvances glyphs, List<TextLine> into)
    {
        while (end > start && text[end - 1] is ' ' or '\r') end--;
        into.Add(new TextLine(start, end - start, Measure(text, start, end, glyphs)));
    }

    private static int SkipSpaces(string text, int pos, int end)
    {
        while (pos < end && text[pos] == ' ') pos++;
        return pos;
    }

    /// <summary>Width in pixels of the characters from <paramref name="start"/> up to <paramref name="end"/>.</summary>
    public static float Measure(string text, int start, int end, IGlyphAdvances glyphs)
    {
        var width = 0f;
        for (var i = start; i < end;)
        {
            var (cp, len) = CodepointAt(text, i, end);
            width += glyphs.Advance(cp);
            i += len;
        }
        return width;
    }

    /// <summary>The Unicode codepoint at <paramref name="index"/> and how many chars it takes (2 for a surrogate pair).</summary>
    public static (int Codepoint, int Length) CodepointAt(string text, int index, int end)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < end && char.IsLowSurrogate(text[index + 1]))
            return (char.ConvertToUtf32(c, text[index + 1]), 2);
        return (c, 1);
    }
}
