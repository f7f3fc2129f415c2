using System.Globalization;

namespace Deskrunner.Game;

/// <summary>
/// Counts as plain decimal texts, made once each: hit and gate counters change in the middle of play, where a frame
/// allocates nothing.
/// </summary>
public static class CountTexts
{
    private static readonly string?[] Texts = new string?[1000];

    public static string Of(int count)
    {
        if ((uint)count >= (uint)Texts.Length) return count.ToString(CultureInfo.InvariantCulture);
        return Texts[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }
}
