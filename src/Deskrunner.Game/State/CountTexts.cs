using System.Globalization;

namespace Deskrunner.Game.State;

/// <summary>
/// Counts as plain decimal texts, all made together the first time any is asked for (the HUD's build does), since hit
/// and gate counters change in the middle of play, where a frame allocates nothing.
/// </summary>
public static class CountTexts
{
    // Beyond any level's hit target; a count past it is still shown, only made when needed.
    private static readonly string[] Texts = Make(256);

    public static string Of(int count) =>
        (uint)count < (uint)Texts.Length ? Texts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] Make(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
