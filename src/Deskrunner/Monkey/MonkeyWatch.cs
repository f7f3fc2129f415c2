using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;
using Deskrunner.Runtime;

namespace Deskrunner.Monkey;

/// <summary>
/// What must hold after every frame, whatever a player did: no component failed, the game's own rules hold (the
/// level number, cash and unlocked level in range, the car and the robot in the town, health and hits), a saved
/// file reads back, the town's traffic and enemies keep moving, a scene does not grow without bound across loads,
/// and the game is never stuck: while game time
/// stands still some control can be pressed, no screen is left without one for long, and a loading pause always
/// ends. That a frozen game's controls lead on is shown by the monkey leaving it, or by <see cref="SoftLockSearch"/>.
/// A town level once decided shows its result in the time its rule gives (<see cref="LevelEndWatch"/>).
/// It also notes which of the game's screens were on show.
/// </summary>
internal sealed class MonkeyWatch
{
    /// <summary>Frames a frozen game may show no control before it counts as stuck.</summary>
    public const int StuckFrames = 3;

    /// <summary>Frames a scene may take to leave (its loading pause is two seconds).</summary>
    public const int LeavingFrames = 10 * GameTime.FramesPerSecond;

    /// <summary>More live routines than this means something starts them without end.</summary>
    public const int MaxRoutines = 5000;

    /// <summary>
    /// Frames a screen may show nothing to press, time running or not: the splash and a robot's fall take seconds,
    /// a screen covered for good (a video's wait that never ends) lasts.
    /// </summary>
    public const int NoControlFrames = 60 * GameTime.FramesPerSecond;

    private const int ControlLookFrames = 30;

    private readonly IGame _game;
    private readonly ISet<string>? _screens;
    private readonly SavedFileWatch? _saves;
    private readonly StandstillWatch _standstill = new();
    private readonly LevelEndWatch _levelEnds = new();
    private readonly Dictionary<string, int> _firstObjectCount = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = new();
    private Scene? _scene;
    private int _frozenWithoutControl;
    private long _withoutControlSince = -1;
    private bool _wasFrozen;
    private int _leavingFor;
    private int _objects;
    private string _sceneKind = "";

    /// <param name="screens">Where the names of the screens on show are noted, if anywhere.</param>
    /// <param name="saves">Reads back what the game saves, if its files are on disk.</param>
    public MonkeyWatch(IGame game, ISet<string>? screens = null, SavedFileWatch? saves = null)
    {
        _game = game;
        _screens = screens;
        _saves = saves;
    }

    /// <summary>Times game time came to a stand; each but one the seed ends in was left by the monkey's own presses.</summary>
    public int Freezes { get; private set; }

    /// <summary>What went wrong in the frame just run, or null.</summary>
    public string? Check(Engine engine)
    {
        if (engine.ComponentErrors > 0)
        {
            var line = engine.Log.Lines.LastOrDefault(l => l.Contains("failed")) ?? "(no log line)";
            // The first line names the component and the exception; the stack trace is in the log.
            return "a component failed: " + line.Split('\n')[0];
        }
        if (_game.RuleBroken(engine) is { } rule) return rule;
        if (_saves?.Check(engine) is { } saved) return saved;
        if (_standstill.Check(engine) is { } still) return still;
        if (_levelEnds.Check(engine) is { } late) return late;
        if (_screens != null) _game.NoteScreens(engine, _screens);

        var scene = engine.ActiveScene;
        _objects = 0;
        scene.Walk(_ => _objects++);
        if (scene != _scene)
        {
            _scene = scene;
            // Every load of a scene starts the same size: what an earlier load left behind would show here.
            _sceneKind = _game.SceneKind(scene);
            if (!_firstObjectCount.TryGetValue(_sceneKind, out var first)) _firstObjectCount[_sceneKind] = first = _objects;
            if (_objects > first + 16) return $"{_sceneKind} loaded with {_objects} objects, {first} the first time";
        }
        if (_objects > 2 * _firstObjectCount[_sceneKind] + 64)
            return $"{_sceneKind} grew to {_objects} objects from {_firstObjectCount[_sceneKind]}";
        if (scene.Routines.Count > MaxRoutines) return $"{scene.Routines.Count} routines are running";

        _leavingFor = scene.IsLeaving ? _leavingFor + 1 : 0;
        if (_leavingFor > LeavingFrames) return $"{scene.Name} began to leave {_leavingFor} frames ago and is still there";

        var frozen = engine.Time.TimeScale == 0;
        if (frozen && !_wasFrozen) Freezes++;
        _wasFrozen = frozen;
        // Finding the controls costs more than the rest of the watch: while time runs, a look now and then will do.
        var look = frozen || engine.Time.FrameCount % ControlLookFrames == 0;
        if (!look) return null;
        var control = engine.Ads.IsShowingCard || AnyControl(scene.Ui);
        _frozenWithoutControl = frozen && !control ? _frozenWithoutControl + 1 : 0;
        if (_frozenWithoutControl > StuckFrames)
            return $"stuck: time is frozen and no control can be pressed ({scene.Name}, " +
                   $"{(scene.IsLeaving ? "leaving" : "not leaving")})";
        _withoutControlSince = control || scene.IsLeaving ? -1 : _withoutControlSince < 0 ? engine.Time.FrameCount : _withoutControlSince;
        if (_withoutControlSince >= 0 && engine.Time.FrameCount - _withoutControlSince > NoControlFrames)
            return $"stuck: nothing could be pressed for {NoControlFrames / GameTime.FramesPerSecond} seconds ({_sceneKind})";
        return null;
    }

    private bool AnyControl(UiSystem ui)
    {
        ui.VisibleButtons(_buttons);
        foreach (var b in _buttons)
            if (b.Interactable && b.Primary != null && ui.WhyNotReachable(b) == null) return true;
        return false;
    }
}
