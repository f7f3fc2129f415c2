namespace Deskrunner.Monkey;

/// <summary>The seeds the monkey plays (<c>--monkey FIRST[-LAST]</c>) and how long each (<c>--minutes M</c>).</summary>
internal sealed record MonkeyOptions(int FirstSeed, int LastSeed, double Minutes)
{
    public const double DefaultMinutes = 3;
}
