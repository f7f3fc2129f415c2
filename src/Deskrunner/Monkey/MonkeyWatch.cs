using Deskrunner.Platform;

namespace Deskrunner.Monkey;

/// <summary>
/// What must hold after every frame, whatever a player did: no component failed, the game's own rules hold (the
/// level number, cash and unlocked level in range), a scene does not grow without bound across loads, and the game
/// is never stuck: either game time runs, or a control a player can press leads on; a loading pause always ends.
/// </summary>
internal sealed class MonkeyWatch
{
    /// <summary>Frames a frozen game may show no control before it counts as stuck.</summary>
    public const int StuckFrames = 3;

    /// <summary>Frames a scene may take to leave (its loading pause is two seconds).</summary>
    public const int LeavingFrames = 10 * GameTime.FramesPerSecond;

    /// <summary>More live routines than this means something starts them without end.</summary>
    public const int MaxRoutines = 5000;

    private readonly IGame _game;
    private readonly Dictionary<string, int> _firstObjectCount = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = new();
    private Scene? _scene;
    private int _frozenWithoutControl;
    private int _leavingFor;
    private int _objects;
    private string _sceneKind = "";

    public MonkeyWatch(IGame game) => _game = game;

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

        var stuck = engine.Time.TimeScale == 0 && !engine.Ads.IsShowingCard && !AnyControl(scene.Ui);
        _frozenWithoutControl = stuck ? _frozenWithoutControl + 1 : 0;
        if (_frozenWithoutControl > StuckFrames)
            return $"stuck: time is frozen and no control can be pressed ({scene.Name}, " +
                   $"{(scene.IsLeaving ? "leaving" : "not leaving")})";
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
