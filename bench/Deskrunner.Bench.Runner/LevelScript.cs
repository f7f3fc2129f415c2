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

    /// <summary>Frames in each chunk of the play phase; the drawing comparison takes turns chunk by chunk.</summary>
    public const int ChunkFrames = 60;

    /// <summary>The play phase in chunks of <see cref="ChunkFrames"/> frames: six seconds at the desk, two back.</summary>
    public static readonly string[] PlayChunks =
    [
        "press OnPointerDown 3\nframes 59",
        "frames 60",
        "frames 60",
        "frames 60",
        "frames 60",
        "frames 60",
        "release OnPointerUp\nframes 59",
        "frames 60",
    ];

    public static string Play => string.Join("\n", PlayChunks) + "\n";

    public const string Rest = """
        wait 55
        """;

    /// <summary>The frame the comparison program replays: three seconds into the copying, inside the play phase.</summary>
    public static string CaptureMoment => Start + "\n" + string.Join("\n", PlayChunks[..3]) + "\n";

    public static string Whole => Start + "\n" + Play + "\n" + Rest + "\n";
}
