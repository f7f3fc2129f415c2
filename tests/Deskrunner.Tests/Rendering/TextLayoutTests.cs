/*
 * Checks line breaking, measuring and placement in TextLayout, mostly with FixedAdvances, where a
 * character is 10 wide and 'W' 20, so that expected numbers can be worked out by hand. Build
 * yields lines as start and length within the text, and LineX and TopY then place them in a
 * rectangle. The last test uses GlyphMetrics instead, to check what happens to characters the font
 * lacks.
 */
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Breaking label texts into lines that fit their rectangle, and placing those lines.</summary>
public class TextLayoutTests
{
    private static string[] Lines(string text, float width)
    {
        var layout = TextLayout.Build(text, new FixedAdvances(), width, 12);
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// "aaa bbb" is 7 * 10 = 70 wide: it fits a width of exactly 70 and breaks at 69. In "WWW a" a
    /// third W would reach 60, past 55, so the word is cut after two and the rest, "W a", takes 40.
    /// </summary>
    public static TheoryData<string, float, string[]> WrapTable => new()
    {
        { "short", 100, new[] { "short" } },
        { "aaa bbb ccc", 75, new[] { "aaa bbb", "ccc" } },
        { "aaa bbb ccc", 70, new[] { "aaa bbb", "ccc" } },
        { "aaa bbb ccc", 69, new[] { "aaa", "bbb", "ccc" } },
        // Spaces may hang past the edge; they never start a line.
        { "aaaa    bbbb", 45, new[] { "aaaa", "bbbb" } },
        // A word wider than the rectangle is cut where it overflows.
        { "abcdefghij", 35, new[] { "abc", "def", "ghi", "j" } },
        { "go abcdefghij", 35, new[] { "go", "abc", "def", "ghi", "j" } },
        { "ab\ncd", 1000, new[] { "ab", "cd" } },
        { "a\n\nb", 1000, new[] { "a", "", "b" } },
        { "WWW a", 55, new[] { "WW", "W a" } },
        { "", 100, new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(WrapTable))]
    public void TextBreaksAtSpacesThenInsideOverLongWordsAndAlwaysAtLineFeeds(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void NoLineIsWiderThanTheRectangleUnlessItIsASingleCharacter()
    {
        const string text = "Hold a SEAT button to sneak over and copy answers! Let go before the teacher looks.";
        // At width 5 not even one character fits. Each line must still take one, or the layout
        // would never get to the end of the text, hence the exception for single characters.
        foreach (var width in new[] { 5f, 25f, 60f, 133f, 400f })
        {
            var layout = TextLayout.Build(text, new FixedAdvances(), width, 12);
            Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Length == 1, $"{l} in {width}"));
            // Nothing but the spaces at the breaks is lost.
            var joined = string.Concat(layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
            Assert.Equal(text.Replace(" ", ""), joined.Replace(" ", ""));
        }
    }

    [Fact]
    public void LineWidthsLeaveOutTrailingSpacesAndASurrogatePairIsOneCharacter()
    {
        var layout = TextLayout.Build("ab   ", new FixedAdvances(), 100, 12);
        Assert.Equal(20, layout.Lines[0].Width);

        var emoji = "a\U0001F600b";
        // The emoji takes two chars but advances once, so the three characters measure 30;
        // CodepointAt returns 2 as the number of chars to step over.
        Assert.Equal(30, TextLayout.Measure(emoji, 0, emoji.Length, new FixedAdvances()));
        Assert.Equal((0x1F600, 2), TextLayout.CodepointAt(emoji, 1, emoji.Length));
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0)]
    [InlineData(TextAlignment.Center, 35)]
    [InlineData(TextAlignment.Right, 70)]
    public void LinesAlignInsideTheRectangle(TextAlignment alignment, float expectedX)
    {
        var layout = TextLayout.Build("abc", new FixedAdvances(), 100, 12);
        // The line is 30 wide, which leaves 70 spare: none of it goes to the left of the line,
        // half or all, by alignment.
        Assert.Equal(expectedX, layout.LineX(0, alignment, 100));
    }

    [Fact]
    public void TheBlockOfLinesIsCentredVertically()
    {
        var layout = TextLayout.Build("aaa bbb", new FixedAdvances(), 40, 12);
        Assert.Equal(2, layout.Lines.Length);
        Assert.Equal(24, layout.Height);
        // Two lines of 12 make 24, so the top is (100 - 24) / 2 = 38; in a height of 20 it is (20
        // - 24) / 2 = -2.
        Assert.Equal(38, layout.TopY(100));
        // Taller than the rectangle: it overflows evenly above and below.
        Assert.Equal(-2, layout.TopY(20));
    }

    [Fact]
    public void CharactersMissingFromTheFontAreMeasuredAsTheQuestionMark()
    {
        // The delegate would answer 9 for 'b', so getting 7 below shows that a character outside
        // the list takes the advance of '?'.
        var metrics = new GlyphMetrics(new[] { (int)'?', 'a', 0x2014 }, cp => cp == '?' ? 7 : cp == 'a' ? 5 : 9);
        Assert.True(metrics.Contains('a'));
        Assert.False(metrics.Contains('b'));
        Assert.Equal(7, metrics.Advance('b'));
        Assert.Equal(9, metrics.Advance(0x2014));
        Assert.Equal(7, metrics.Advance(0x25C9));
    }
}
