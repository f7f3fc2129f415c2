namespace Deskrunner.Bench.Runner;

/// <summary>A slow or allocating frame, for the evidence under the figures.</summary>
internal sealed record FrameNote(int Frame, double Milliseconds, long Bytes, string? What = null);

/// <summary>
/// One whole level played headless inside one process; its speed is the game seconds the level's clock counted per
/// wall second.
/// </summary>
internal sealed record LevelRun(
    int Frames,
    double WallSeconds,
    double GameSecondsPerSecond,
    double FirstFrameMs,
    long AllocatedAfterFirstFrame,
    int AllocatingFrames,
    int Gen0Collections,
    List<FrameNote> Slowest,
    List<FrameNote> Allocating);

internal sealed record ClassroomResult(List<LevelRun> Runs);

/// <summary>
/// One whole level played in the window, uncapped, the second time in its process; what the first time allocated
/// after its first frame. Play is from half a second after OK until the frame that decides the level.
/// </summary>
internal sealed record WindowLevelResult(
    int Frames,
    double PlayMedianMs,
    double PlayInsideMedianMs,
    double LevelMedianMs,
    double FirstFrameMs,
    long AllocatedAfterFirstFrame,
    int AllocatingFrames,
    List<FrameNote> Allocating,
    long PeakResidentKb,
    long FirstTimeAllocated,
    long AllocatedInPlay);

/// <summary>One load of the level from the main menu: request, scene built, its first frame drawn, the frame after.</summary>
internal sealed record SceneLoad(double BuiltMs, double FirstDrawnMs, double NextFrameMs, long AllocatedBytes);

internal sealed record SceneLoadResult(List<SceneLoad> Loads);

/// <summary>The town's level played headless: the same figures as the classroom's, with the hits the driving scored.</summary>
internal sealed record TownRun(LevelRun Level, int Hits, string Result, int PlayFrom, int DecidedAt, long AllocatedInPlay,
    List<FrameNote> AllocatingInPlay, int TrafficCars, int Stretches, int Enemies, int Shots);

internal sealed record TownResult(List<TownRun> Runs);

/// <summary>
/// The town's level played in the window, uncapped, after a part of it played once in the same process: frame times
/// after its first second and the allocation. <paramref name="WarmUp"/> is the part played first: its frames, its
/// slowest frame's time after the first second, and its allocation in play (as Bytes).
/// </summary>
internal sealed record WindowTownResult(
    int Frames,
    int Hits,
    string Result,
    double MedianMs,
    double P95Ms,
    double P99Ms,
    double MaxMs,
    int FramesOverBudget,
    double FirstFrameMs,
    long AllocatedAfterFirstFrame,
    int AllocatingFrames,
    List<FrameNote> Allocating,
    List<FrameNote> Slowest,
    int PlayFrom,
    int DecidedAt,
    long AllocatedInPlay,
    List<FrameNote> AllocatingInPlay,
    int Stretches,
    bool WholeLevel,
    FrameNote WarmUp,
    int WarmUpFramesOverBudget,
    string? MedianSplit);

/// <summary>The town drawn with only the game's world pass: frame times and world draw calls.</summary>
internal sealed record WorldOnlyTownResult(double MedianMs, double P99Ms, double MedianDrawCalls, int MostDrawCalls);
