using System.Globalization;
using System.Text;

namespace Deskrunner.Automation;

/// <summary>
/// A script file's bytes as text: UTF-8, or UTF-16 or UTF-32 when a byte order mark says so. A byte that is not
/// text in that encoding fails the script naming its line, rather than turning into a replacement character that
/// would quietly rename a file or a button the script means.
/// </summary>
internal static class ScriptText
{
    /// <summary>The text, or null with <paramref name="error"/> naming the line and the first byte that is not text.</summary>
    public static string? Decode(byte[] bytes, out string? error)
    {
        var (encoding, start) = EncodingOf(bytes);
        try
        {
            error = null;
            return encoding.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            // Only the text before the bad byte is decoded again, leniently, to count the lines and columns.
            var badAt = Math.Clamp(e.Index, 0, bytes.Length - start);
            var lenient = (Encoding)encoding.Clone();
            lenient.DecoderFallback = new DecoderReplacementFallback("\uFFFD");
            var before = lenient.GetString(bytes, start, badAt);
            var lineNumber = 1 + before.Count(c => c == '\n');
            var column = before.Length - (before.LastIndexOf('\n') + 1) + 1;
            var line = lenient.GetString(bytes, start, bytes.Length - start).Split('\n')[lineNumber - 1].TrimEnd('\r');
            var shown = e.BytesUnknown is { Length: > 0 } unknown
                ? "0x" + unknown[0].ToString("X2", CultureInfo.InvariantCulture)
                : "a byte";
            error = $"{ScriptParser.Where(lineNumber, line)}: not {encoding.WebName.ToUpperInvariant()} text " +
                    $"({shown} at column {column})";
            return null;
        }
    }

    private static (Encoding Encoding, int Start) EncodingOf(byte[] b)
    {
        // The longer marks first: UTF-32 LE begins as UTF-16 LE's does.
        if (b is [0xFF, 0xFE, 0, 0, ..]) return (new UTF32Encoding(false, true, true), 4);
        if (b is [0, 0, 0xFE, 0xFF, ..]) return (new UTF32Encoding(true, true, true), 4);
        if (b is [0xFF, 0xFE, ..]) return (new UnicodeEncoding(false, true, true), 2);
        if (b is [0xFE, 0xFF, ..]) return (new UnicodeEncoding(true, true, true), 2);
        return (new UTF8Encoding(false, true), b is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0);
    }
}
