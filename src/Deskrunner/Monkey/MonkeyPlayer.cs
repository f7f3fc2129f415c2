using System.Globalization;
using Deskrunner.Platform;

namespace Deskrunner.Monkey;

/// <summary>
/// A player who presses whatever is on screen, at random but from a seed: clicks, holds of a button with the
/// pointer or with one of its keys, taps of any key, and idle stretches short and long. It acts only through script
/// commands, so everything it did can be written out as a script that replays it exactly.
/// </summary>
internal sealed class MonkeyPlayer
{
    private readonly Random _random;
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _reachable = new();
    private readonly List<string> _keysOnScreen = new();
    private long _pointerReleaseAt = -1;
    private string? _heldKey;
    private long _keyUpAt = -1;

    public MonkeyPlayer(int seed) => _random = new Random(seed);

    /// <summary>The next command for the game as it stands at <paramref name="frame"/>.</summary>
    public ScriptCommand Next(Engine engine, long frame)
    {
        // Holds end when their time is up, before anything new begins.
        if (_pointerReleaseAt >= 0 && frame >= _pointerReleaseAt)
        {
            _pointerReleaseAt = -1;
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
        if (roll < 90) return Line("frames " + _random.Next(1, 91).ToString(CultureInfo.InvariantCulture));
        // A long stretch of doing nothing: the level must end by itself, and nothing may pile up meanwhile.
        return Line("wait " + _random.Next(5, 61).ToString(CultureInfo.InvariantCulture));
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
            foreach (var key in b.Keys)
                if (!_keysOnScreen.Contains(key)) _keysOnScreen.Add(key);
        }
    }

    // Mostly a key some button on screen answers to; now and then any key at all.
    private string PickKey() =>
        _keysOnScreen.Count > 0 && _random.Next(100) < 75
            ? Pick(_keysOnScreen)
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
