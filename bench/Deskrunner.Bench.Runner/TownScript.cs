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

    /// <summary>Stretches of driving in a level: all of its six minutes but the last seconds.</summary>
    public const int Stretches = 44;

    /// <summary>The stretches, <paramref name="from"/> to <paramref name="to"/> (exclusive).</summary>
    public static string Drive(int from = 0, int to = Stretches)
    {
        var sb = new StringBuilder();
        for (var i = from; i < to; i++) sb.AppendLine(Stretch);
        return sb.ToString();
    }

    /// <summary>Sits out the rest of the clock with the keys up.</summary>
    public const string SitOut = """
        wait 20
        """;

    /// <summary>Turns the revive offer down, which fails the level; <see cref="Play"/> sends it when it is shown.</summary>
    public const string NoRevive = """
        click Revive_No
        frames 3
        """;

    /// <summary>
    /// The first frame of steady play: the start's 3 frames, the click's and half a second, then a second more for
    /// the objective closing and the first key going down.
    /// </summary>
    public const int PlayFrom = 3 + 1 + 30 + 60;

    public static string Whole => Start + "\n" + Drive() + SitOut + "\n";

    /// <summary>The start and the first <paramref name="stretches"/> stretches of driving: a part of the level.</summary>
    public static string Part(int stretches) => Start + "\n" + Drive(0, stretches);

    /// <summary>True once the level is decided: passed, failed, crashed, or out of time.</summary>
    public static bool Decided() =>
        !Deskrunner.Game.GameConstants.isGameStarted || Deskrunner.Game.GameConstants.isGameOver ||
        Deskrunner.Game.GameConstants.levelComplete || Deskrunner.Game.GameConstants.crashed;

    /// <summary>
    /// The whole level: driven to the end of the clock, and the revive offer turned down. A crash into the walls
    /// (the driving is blind) ends it sooner, which the report says.
    /// </summary>
    public static void Play(GameSession session, int stretches = Stretches)
    {
        if (stretches < Stretches)
        {
            session.Run(Part(stretches));
            return;
        }
        session.Run(Whole);
        if (session.Engine.ActiveScene.Find("ReviveDialog") is { ActiveInHierarchy: true }) session.Run(NoRevive);
    }
}
