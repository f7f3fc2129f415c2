using System.Globalization;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;

namespace Deskrunner.Monkey;

/// <summary>
/// A town level once decided shows its result in the time its rule gives: a crash fails it a second after the
/// blast, the robot's death seven seconds after it falls, a pass shows two seconds after its target. Counted in
/// game time, so that a pause, a dialog or a result's freeze does not count; a level on its way out is owed nothing.
/// </summary>
internal sealed class LevelEndWatch
{
    // The frame that decides a level starts its wait on its own game time; the watch sees it at that frame's end.
    private const double Slack = 1.5 / GameTime.FramesPerSecond;

    private Scene? _level;
    private GameOverScript? _results;
    private IRobotForm? _robot;
    private double _crashedAt;
    private double _diedAt;
    private double _passedAt;

    /// <summary>Which decided level is late with its result now, or null.</summary>
    public string? Check(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene != _level) Watch(scene);
        if (_results == null || _results.HasResult || scene.IsLeaving) return null;
        var now = engine.Time.GameTimeExact;
        Note(ref _crashedAt, GameConstants.crashed, now);
        Note(ref _diedAt, _robot is { IsDead: true }, now);
        Note(ref _passedAt, GameConstants.levelComplete, now);
        return Late("the car crashed", _crashedAt, PlayerCar.FailDelaySeconds, now)
               ?? Late("the robot died", _diedAt, PlayerRobotScript.DeathSeconds, now)
               ?? Late("the level was passed", _passedAt, GamePlayScript.PassSeconds, now);
    }

    // Only the town's levels: the classroom decides its own in ways of its own.
    private void Watch(Scene scene)
    {
        _level = scene;
        var controller = scene.FindWithTag("gamePlayScript")?.GetComponent<GamePlayScript>();
        _results = controller?.Car != null ? controller.gameOverScript : null;
        _robot = controller?.robot?.GetComponent<IRobotForm>();
        _crashedAt = _diedAt = _passedAt = double.NaN;
    }

    private static void Note(ref double at, bool decided, double now)
    {
        if (decided && double.IsNaN(at)) at = now;
    }

    private static string? Late(string what, double at, float seconds, double now)
    {
        if (double.IsNaN(at) || now - at <= seconds + Slack) return null;
        var ago = (now - at).ToString("0.00", CultureInfo.InvariantCulture);
        return $"no result: {what} {ago} s of game time ago, and its rule ends the level " +
               $"{seconds.ToString(CultureInfo.InvariantCulture)} s after";
    }
}
