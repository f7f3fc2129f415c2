namespace Deskrunner.Cli;

/// <summary>
/// The seeds the monkey plays (<c>--monkey FIRST[-LAST]</c>), how long each (<c>--minutes M</c>), and whether every
/// seed's script is written out, not only a faulting one's (<c>--keep-scripts</c>).
/// </summary>
internal sealed record MonkeyOptions(int FirstSeed, int LastSeed, double Minutes, bool KeepScripts = false)
{
    public const double DefaultMinutes = 3;
}
