using System.Numerics;
using Deskrunner.Platform.Input;
using Deskrunner.Window;

namespace Deskrunner.Tests.Window;

/// <summary>
/// Raw window input set by hand: the state the window library would report for the coming frame, and the presses
/// that came and went since the last one (<see cref="TapMouse"/>, <see cref="TapKey"/>).
/// </summary>
internal sealed class FakeRawInput : IRawInput
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<PadButton> _padDown = new();
    private readonly Dictionary<PadAxis, float> _travel = new();
    private readonly Dictionary<Key, int> _keyTaps = new();
    private readonly Dictionary<Key, int> _keyPresses = new();
    private int _mouseTaps;

    public Vector2 MousePosition { get; set; }
    public bool MouseLeftDown { get; set; }
    public int MouseLeftPresses { get; private set; }
    public List<Vector2> Touches { get; } = new();

    public int TouchCount => Touches.Count;

    /// <summary>A click that goes down and comes up again before the coming frame reads the mouse.</summary>
    public void TapMouse() => _mouseTaps++;

    /// <summary>A key pressed and let go before the coming frame reads the keys.</summary>
    public void TapKey(Key key) => _keyTaps[key] = _keyTaps.GetValueOrDefault(key) + 1;

    public void BeginFrame()
    {
        MouseLeftPresses = _mouseTaps;
        _mouseTaps = 0;
        _keyPresses.Clear();
        foreach (var (key, taps) in _keyTaps) _keyPresses[key] = taps;
        _keyTaps.Clear();
    }

    public Vector2 TouchPosition(int index) => Touches[index];

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public int KeyPresses(Key key) => _keyPresses.GetValueOrDefault(key);

    public void Key(Key key, bool down)
    {
        if (down) _down.Add(key);
        else _down.Remove(key);
    }

    public bool IsPadButtonDown(PadButton button) => _padDown.Contains(button);

    public void Pad(PadButton button, bool down)
    {
        if (down) _padDown.Add(button);
        else _padDown.Remove(button);
    }

    public float PadAxisTravel(PadAxis axis) => _travel.GetValueOrDefault(axis);

    /// <summary>Leans the left stick: x right, y up, each -1 to 1, as a pad's stick reads.</summary>
    public void LeftStick(float x, float y)
    {
        _travel[PadAxis.LeftStickLeft] = Math.Max(-x, 0);
        _travel[PadAxis.LeftStickRight] = Math.Max(x, 0);
        _travel[PadAxis.LeftStickUp] = Math.Max(y, 0);
        _travel[PadAxis.LeftStickDown] = Math.Max(-y, 0);
    }

    /// <summary>Pulls a trigger from 0 (at rest) to 1.</summary>
    public void Trigger(PadAxis trigger, float pulled) => _travel[trigger] = pulled;
}
