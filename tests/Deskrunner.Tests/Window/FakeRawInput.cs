using System.Numerics;
using Deskrunner.Platform.Input;
using Deskrunner.Window;

namespace Deskrunner.Tests.Window;

/// <summary>Raw window input set by hand: the state the window library would report for the coming frame.</summary>
internal sealed class FakeRawInput : IRawInput
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<PadButton> _padDown = new();

    public Vector2 MousePosition { get; set; }
    public bool MouseLeftDown { get; set; }
    public List<Vector2> Touches { get; } = new();

    public int TouchCount => Touches.Count;

    public Vector2 TouchPosition(int index) => Touches[index];

    public bool IsKeyDown(Key key) => _down.Contains(key);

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
}
