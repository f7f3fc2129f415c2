using System.Text;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// Level 10 of the town, the one with the most traffic, driven with held keys: OK on the objective, then up and
/// down the road the car starts on (gas, then brake into reverse), which runs it into the traffic that comes
/// past or waits for it, to the end of the clock; the revive offer is turned down, which fails the level.
/// </summary>
internal static class TownScript
{
    public const int Level = 10;

    public const string Start = """
        frames 3
        click OkObjectiveButton_OnClick
        wait 0.5
        """;

    /// <summary>One stretch of driving: forwards, then braking to a stop and backing up.</summary>
    public const string Stretch = """
        keydown w
        wait 2.5
        keyup w
        keydown s
        wait 5.5
        keyup s
        """;

    /// <summary>Seconds one stretch of driving lasts.</summary>
    public const float StretchSeconds = 8f;

    /// <summary>The stretches, <paramref name="from"/> to <paramref name="to"/> (exclusive).</summary>
    public static string Drive(int from, int to)
    {
        var sb = new StringBuilder();
        for (var i = from; i < to; i++) sb.AppendLine(Stretch);
        return sb.ToString();
    }

    /// <summary>Turns the revive offer down, which fails the level.</summary>
    public const string NoRevive = """
        click Revive_No
        frames 3
        """;

    /// <summary>
    /// The first frame of steady play: the start's 3 frames, the click's and half a second, then a second more for
    /// the objective closing and the first key going down.
    /// </summary>
    public const int PlayFrom = 3 + 1 + 30 + 60;

    /// <summary>True once the level is decided: passed, failed, crashed, or out of time.</summary>
    public static bool Decided() =>
        !Deskrunner.Game.State.GameConstants.isGameStarted || Deskrunner.Game.State.GameConstants.isGameOver ||
        Deskrunner.Game.State.GameConstants.levelComplete || Deskrunner.Game.State.GameConstants.crashed;

    /// <summary>
    /// The level driven: the start, then as many stretches as fit in its clock (or <paramref name="stretches"/>, a
    /// part of it); for the whole level, the keys stay up to the end of the clock and the revive offer is turned
    /// down. A crash into the walls (the driving is blind) ends it sooner, which the report says. The number of
    /// stretches played.
    /// </summary>
    public static int Play(GameSession session, int? stretches = null)
    {
        session.Run(Start);
        var timer = Find<Deskrunner.Game.Classroom.Countdown>(session);
        var count = stretches ?? (int)(((timer?.timeLeft ?? 0) - 2) / StretchSeconds);
        session.Run(Drive(0, count));
        if (stretches != null) return count;
        for (var waited = 0; waited < 120 && !Decided(); waited++) session.Run("wait 1");
        session.Run("wait 1");
        if (session.Engine.ActiveScene.Find("ReviveDialog") is { ActiveInHierarchy: true }) session.Run(NoRevive);
        return count;
    }

    private static T? Find<T>(GameSession session) where T : Deskrunner.Platform.Core.Component
    {
        T? found = null;
        session.Engine.ActiveScene.Walk(go => found ??= go.GetComponent<T>());
        return found;
    }
}
