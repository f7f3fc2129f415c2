using System.Globalization;
using Deskrunner.Automation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Monkey;

/// <summary>
/// A player who presses whatever is on screen, at random but from a seed: clicks, holds of a button with the
/// pointer or with one of its keys, taps of any key, the window's focus going and coming, and idle stretches short and
/// long. Some seeds play with a purpose besides: as soon as the teacher walks on after looking round, they hold a seat
/// for a few seconds, and in the town they hunt the traffic with the driving keys (<see cref="TownHunter"/>), so that
/// levels get passed and the paths after a pass are roamed too. Others run an errand first (<see cref="Errand"/>):
/// buying a car, or letting a level's clock run out, which random presses seldom get round to. It acts only through script
/// commands, so everything it did can be written out as a script that replays it exactly.
/// </summary>
internal sealed class MonkeyPlayer
{
    private readonly Random _random;
    private readonly Func<Scene, IReadOnlyDictionary<string, object?>> _describe;
    private readonly bool _careful;
    private readonly TownHunter? _hunter;
    private Errand? _errand;
    private string? _teacherWas;
    private bool _tripDue;
    private double _walkingSince = -1;
    private double _walkingFor = -1;
    private bool _onTrip;
    private Scene? _scene;
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _reachable = new();
    private readonly List<TouchStick> _sticks = new();
    private readonly List<Key> _keysOnScreen = new();
    private long _pointerReleaseAt = -1;
    private string? _heldKey;
    private long _keyUpAt = -1;

    public MonkeyPlayer(int seed, Func<Scene, IReadOnlyDictionary<string, object?>> describeLevel)
    {
        _random = new Random(seed);
        _describe = describeLevel;
        _careful = _random.Next(100) < 40;
        if (_careful) _hunter = new TownHunter();
        else _errand = _random.Next(4) switch
        {
            0 => Errand.Shopping(),
            1 => Errand.RunningOutTheClock(),
            _ => null,
        };
    }

    /// <summary>True for a seed that also copies while the teacher walks.</summary>
    public bool IsCareful => _careful;

    /// <summary>The next command for the game as it stands at <paramref name="frame"/>.</summary>
    public ScriptCommand Next(Engine engine, long frame)
    {
        // Holds end when their time is up, before anything new begins.
        if (_pointerReleaseAt >= 0 && frame >= _pointerReleaseAt)
        {
            _pointerReleaseAt = -1;
            _onTrip = false;
            return Line("release");
        }
        if (_heldKey != null && frame >= _keyUpAt)
        {
            var key = _heldKey;
            _heldKey = null;
            return Line("keyup " + key);
        }

        var ui = engine.ActiveScene.Ui;
        CollectReachable(ui);
        if (_hunter != null && Hunt(engine, frame) is { } drive) return drive;
        if (_careful && CarefulTrip(engine) is { } trip) return trip;
        if (_errand != null)
        {
            if (_errand.Next(engine, _reachable, _describe) is { } step) return Line(step);
            if (_errand.Done) _errand = null;
        }
        // On a trip it keeps still until the seat is let go; while the teacher walks or looks, it only watches.
        if (_onTrip) return Line("frames " + Math.Min(30, _pointerReleaseAt - frame).ToString(CultureInfo.InvariantCulture));
        if (_careful && _teacherWas != null && engine.Time.TimeScale > 0) return Line("frames " + _random.Next(1, 31).ToString(CultureInfo.InvariantCulture));
        var roll = _random.Next(100);
        if (roll < 30 && _reachable.Count > 0) return Line("click " + Handler(Pick(_reachable)));
        if (roll < 45 && _reachable.Count > 0 && _pointerReleaseAt < 0)
        {
            _pointerReleaseAt = frame + HoldFrames();
            return Line("press " + Handler(Pick(_reachable)));
        }
        if (roll < 60 && _heldKey == null)
        {
            _heldKey = PickKey();
            _keyUpAt = frame + HoldFrames();
            return Line("keydown " + _heldKey);
        }
        if (roll < 70) return Line("key " + PickKey());
        // Looking away now and then, and back: a level in play pauses, and nothing else may mind.
        if (roll < 73) return Line(engine.HasFocus ? "focus lost" : "focus gained");
        if (roll < 90) return Line("frames " + _random.Next(1, 91).ToString(CultureInfo.InvariantCulture));
        // A long stretch of doing nothing: the level must end by itself, and nothing may pile up meanwhile.
        return Line("wait " + _random.Next(5, 61).ToString(CultureInfo.InvariantCulture));
    }

    // A seat held from the moment the teacher walks on after an inspection (or first appears walking) until a
    // little before she will look round again, as a player learns her rhythm from watching her: the first trip,
    // before there is a rhythm to go by, is a short one.
    private ScriptCommand? CarefulTrip(Engine engine)
    {
        if (engine.ActiveScene != _scene)
        {
            // A new level is a new teacher, watched afresh.
            _scene = engine.ActiveScene;
            _teacherWas = null;
            _walkingSince = -1;
        }
        // Her rhythm is in game time: a paused game or the objective dialog does not move her.
        var now = engine.Time.GameTimeExact;
        var teacher = _describe(engine.ActiveScene).TryGetValue("teacher", out var t) ? t as string : null;
        if (teacher != _teacherWas)
        {
            if (teacher == "walking")
            {
                _tripDue = true;
                _walkingSince = now;
            }
            else if (teacher == "inspecting" && _walkingSince >= 0) _walkingFor = now - _walkingSince;
            _teacherWas = teacher;
        }
        if (!_tripDue || teacher != "walking" || _pointerReleaseAt >= 0 || engine.Time.TimeScale == 0) return null;
        var seats = _reachable.FindAll(b => b.OnPress != null);
        if (seats.Count == 0) return null;
        _tripDue = false;
        _onTrip = true;
        // Back in the seat, the release's short delay and the run home included, before she looks round.
        var margin = 2.5 + _random.NextDouble() * 0.5;
        var hold = _walkingFor > 0 ? _walkingFor - (now - _walkingSince) - margin : 2.5;
        _pointerReleaseAt = engine.Time.FrameCount + (long)(Math.Max(1, hold) * GameTime.FramesPerSecond);
        return Line("press " + Handler(Pick(seats)));
    }

    // While the car can be driven, the hunter has the keys; when it no longer can, the hunter lets go of them.
    private ScriptCommand? Hunt(Engine engine, long frame)
    {
        var drivable = engine.Time.TimeScale > 0 && _reachable.Exists(b => b.Primary?.ToString() == "Gas_Down");
        if (drivable)
        {
            var report = _describe(engine.ActiveScene);
            if (report.ContainsKey("carPosition")) return Line(_hunter!.Next(report, frame));
        }
        return _hunter!.LetGo() is { } up ? Line(up) : null;
    }

    // Holds from a tap to ten seconds, most of them short.
    private int HoldFrames() => _random.Next(100) < 70 ? _random.Next(6, 120) : _random.Next(120, 600);

    private void CollectReachable(UiSystem ui)
    {
        ui.VisibleButtons(_buttons);
        _reachable.Clear();
        _keysOnScreen.Clear();
        foreach (var b in _buttons)
        {
            if (b.Primary == null || ui.WhyNotReachable(b) != null) continue;
            _reachable.Add(b);
            foreach (var action in b.Actions)
                foreach (var key in action.Keys)
                    if (!_keysOnScreen.Contains(key)) _keysOnScreen.Add(key);
        }
        // A stick on screen walks with its keys, held as long as any other key.
        ui.VisibleSticks(_sticks);
        foreach (var stick in _sticks)
            if (ui.WhyNotReachable(stick) == null) stick.CollectKeys(_keysOnScreen);
    }

    // Mostly a key some button or stick on screen answers to; now and then any key at all.
    private string PickKey() =>
        _keysOnScreen.Count > 0 && _random.Next(100) < 75
            ? KeyNames.Of(Pick(_keysOnScreen))
            : KeyNames.All[_random.Next(KeyNames.All.Count)];

    private T Pick<T>(List<T> from) => from[_random.Next(from.Count)];

    private static string Handler(Button button) => button.Primary!.ToString();

    private static ScriptCommand Line(string text)
    {
        var parsed = ScriptParser.Parse(text, headless: true);
        if (parsed.Error != null) throw new InvalidOperationException("the monkey wrote a bad line: " + parsed.Error);
        return parsed.Commands[0];
    }
}
