namespace Deskrunner.Game.State;

/// <summary>The fixed per-level tables, read with the level number minus 1.</summary>
public static class LevelConstants
{
    /// <summary>Number of levels; every table but the two unused ones has one entry per level.</summary>
    public const int LevelCount = 10;

    public static readonly string[] levelObjective =
    {
        "Get 'B' Grade To Qualify For The Next Test",
        "Get 'B+' Grade To Qualify For The Next Test",
        "Get More Than 'B+' Grade To Qualify For The Next Test",
        "Get 'A' Grade To Qualify For The Next Test",
        "Get More Than 'A' Grade To Qualify For The Next Test",
        "Get More Than 'A' Grade To Qualify For The Next Test",
        "Get 'A+' Grade To Qualify For The Next Test",
        "Get More Than 'A+' Grade To Qualify For The Next Test",
        "Get More Than 'A+' Grade To Qualify For The Next Test",
        "Get More Than 'A+' Grade To Qualify",
    };

    /// <summary>Share of the cheating bar a level needs; compared in single precision.</summary>
    public static readonly float[] LevelBumps = { 0.5f, 0.65f, 0.7f, 0.8f, 0.85f, 0.9f, 0.95f, 0.95f, 0.95f, 0.95f };

    public static readonly int[] levelReward = { 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000 };

    /// <summary>Countdown length in seconds.</summary>
    public static readonly int[] levelTime = { 60, 60, 60, 70, 70, 70, 70, 70, 80, 80 };

    /// <summary>Time text of the level selection screen; deliberately a table of its own.</summary>
    public static readonly string[] levelTime_LS =
        { "01:30", "01:40", "02:00", "02:20", "02:40", "03:00", "03:00", "03:00", "03:00", "03:00" };

    public static readonly int[] levelMistakes = { 6, 6, 5, 5, 4, 4, 4, 3, 3, 3, 100 };

    public static readonly int[] levelFailDamageValue = { 15, 20, 25, 30, 30 };

    /// <summary>Hit target of the vehicle mode.</summary>
    public static readonly int[] totalCarsHit = { 25, 30, 50, 70, 70, 60, 60, 80, 100, 100 };

    public static readonly string[] bounsHint = { "Perfect Hit", "Awesome Hit", "Good Hit" };
}
