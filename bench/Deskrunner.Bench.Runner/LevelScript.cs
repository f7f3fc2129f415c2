namespace Deskrunner.Bench.Runner;

/// <summary>
/// Level 1 as a player plays it: OK on the objective, copy at the desk on the left while the teacher walks, back in
/// the chair before her first inspection, then sit out the clock to the results. The play phase is the span whose
/// frames the drawing overhead compares with the comparison program's (its capture is taken inside it).
/// </summary>
internal static class LevelScript
{
    public const int Level = 1;

    /// <summary>Frames left out of the whole-level frame time: the first second, while the scene settles.</summary>
    public const int SettledFrames = 60;

    public const string Start = """
        frames 3
        click OkObjectiveButton_OnClick
        wait 0.5
        """;

    public const string Play = """
        press OnPointerDown 3
        wait 6
        release OnPointerUp
        wait 2
        """;

    public const string Rest = """
        wait 55
        """;

    /// <summary>The frame the comparison program replays: three seconds into the copying, inside the play phase.</summary>
    public static string CaptureMoment => Start + "\npress OnPointerDown 3\nwait 3\n";

    public static string Whole => Start + "\n" + Play + "\n" + Rest + "\n";
}
