using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Deskrunner.Cli;

/// <summary>Text given by the user (an option's value, a script line) as it may appear in a message.</summary>
internal static class MessageText
{
    /// <summary>The longest piece of the user's text quoted in a message; the rest is left out.</summary>
    public const int QuotedLength = 80;

    /// <summary>
    /// Control characters written out (<c>\x1b</c>, <c>\t</c>), so that what is quoted cannot move the cursor or
    /// recolour the terminal it reports to, and cut after <paramref name="maxLength"/> characters with an ellipsis.
    /// </summary>
    public static string Quote(string text, int maxLength = int.MaxValue)
    {
        var quoted = new StringBuilder(Math.Min(text.Length, maxLength) + 1);
        foreach (var c in text)
        {
            if (quoted.Length >= maxLength)
            {
                // Never leave half a surrogate pair behind.
                if (char.IsHighSurrogate(quoted[^1])) quoted.Length--;
                return quoted.Append('…').ToString();
            }
            if (c == '\t') quoted.Append(@"\t");
            else if (c == '\r') quoted.Append(@"\r");
            else if (c == '\n') quoted.Append(@"\n");
            else if (char.IsControl(c)) quoted.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else quoted.Append(c);
        }
        return quoted.ToString();
    }

    /// <summary>A value the user gave, quoted short enough for a one-line message.</summary>
    public static string Short(string text) => Quote(text, QuotedLength);

    /// <summary>Why the system refused, for a message: its own text quotes the whole path, however long.</summary>
    public static string Reason(Exception e) =>
        Quote(LongQuote.Replace(e.Message, m => "'" + Short(m.Groups[1].Value) + "'"), 3 * QuotedLength);

    private static readonly Regex LongQuote = new("'([^']{" + (QuotedLength + 1) + ",})'", RegexOptions.CultureInvariant);

    /// <summary>The longest name of one file or folder, in bytes of UTF-8, that the usual file systems take.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>Why no file or folder could have this path, or null when one could.</summary>
    public static string? WhyNotAPath(string path)
    {
        if (HasControlCharacter(path)) return "must not hold control characters";
        foreach (var name in path.Split(Separators))
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
                return $"holds a name longer than {MaxNameBytes} bytes, the most a file or folder name may be";
        return null;
    }

    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>
    /// Whether a value holds a control character. In a file name NUL is refused by every system; the others are
    /// allowed by some but are always a slip (a pasted escape, a stray tab), and such a file is hard to remove.
    /// </summary>
    public static bool HasControlCharacter(string name)
    {
        foreach (var c in name)
            if (char.IsControl(c))
                return true;
        return false;
    }
}
