using System.Globalization;

namespace Deskrunner.Game.Level;

/// <summary>Why a level ended, as whoever ended it saw it.</summary>
public enum LevelEndKind
{
    /// <summary>Nothing said why (a report made straight to the results).</summary>
    Unknown,
    TargetReached,
    GatesPassed,
    BarFilled,
    Caught,
    BarShort,
    TimeOut,
    BarrierCrash,
    SpeedBumpCrash,
    WallKnocks,
    CarDestroyed,
    RobotDestroyed,
}

/// <summary>
/// Why a level ended, with the figures its line on the results shows: hits of the target, gates passed, the
/// cheating bar and its mark (in whole percent), the wall knocks.
/// </summary>
public readonly record struct LevelEnd(LevelEndKind Kind, int Count = 0, int Of = 0)
{
    public static LevelEnd TargetReached(int hits) => new(LevelEndKind.TargetReached, hits);
    public static LevelEnd GatesPassed(int gates, int needed) => new(LevelEndKind.GatesPassed, gates, needed);
    public static LevelEnd BarFilled(float bar) => new(LevelEndKind.BarFilled, Percent(bar));
    public static LevelEnd BarShort(float bar, float mark) => new(LevelEndKind.BarShort, Percent(bar), Percent(mark));
    public static LevelEnd TimeOut(int hits, int target) => new(LevelEndKind.TimeOut, hits, target);
    public static LevelEnd WallKnocks(int knocks) => new(LevelEndKind.WallKnocks, knocks);
    public static LevelEnd SpeedBumpCrash(int limitKmh) => new(LevelEndKind.SpeedBumpCrash, limitKmh);
    public static readonly LevelEnd Caught = new(LevelEndKind.Caught);
    public static readonly LevelEnd BarrierCrash = new(LevelEndKind.BarrierCrash);
    public static readonly LevelEnd CarDestroyed = new(LevelEndKind.CarDestroyed);
    public static readonly LevelEnd RobotDestroyed = new(LevelEndKind.RobotDestroyed);

    public bool Passed => Kind is LevelEndKind.TargetReached or LevelEndKind.GatesPassed or LevelEndKind.BarFilled;

    /// <summary>The reason as the state dump names it, e.g. "wallKnocks"; empty when nothing said why.</summary>
    public string Code => Kind == LevelEndKind.Unknown ? "" : Codes[(int)Kind];

    private static readonly string[] Codes = Array.ConvertAll(Enum.GetNames<LevelEndKind>(),
        name => char.ToLowerInvariant(name[0]) + name[1..]);

    /// <summary>The line under the results' title.</summary>
    public string Text => Kind switch
    {
        LevelEndKind.TargetReached => Say("Target reached: {0} hits", Count),
        LevelEndKind.GatesPassed => Say("Gates passed: {0} of the {1} needed", Count, Of),
        LevelEndKind.BarFilled => Say("Passed with the bar at {0} %", Count),
        LevelEndKind.Caught => "Caught by the teacher",
        LevelEndKind.BarShort => Say("Time ran out with the bar at {0} %, short of the {1} % mark", Count, Of),
        LevelEndKind.TimeOut when Of > 0 => Say("Time ran out with {0} of {1} hits", Count, Of),
        LevelEndKind.TimeOut => "Time ran out",
        LevelEndKind.BarrierCrash => "Crashed into a barrier",
        LevelEndKind.SpeedBumpCrash => Say("Took a speed bump at {0} km/h or more", Count),
        LevelEndKind.WallKnocks => Say("Too many wall knocks: {0}", Count),
        LevelEndKind.CarDestroyed => "Your car was destroyed by enemy fire",
        LevelEndKind.RobotDestroyed => "Your robot was destroyed by enemy fire",
        _ => "",
    };

    // The bar's share as the HUD's tick shows it: a hair short of the mark is short of it.
    private static int Percent(float share) => (int)MathF.Floor(share * 100 + 1e-3f);

    private static string Say(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
