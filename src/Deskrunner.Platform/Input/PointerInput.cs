using System.Numerics;

namespace Deskrunner.Platform.Input;

/// <summary>
/// The one pointer (mouse or touch) in canvas units. The host, the automation runner and the tests all feed it
/// the same way; the interface handles the queued events in order during the next frame.
/// </summary>
public sealed class PointerInput
{
    private readonly List<PointerEvent> _queue = new();

    public Vector2 Position { get; private set; } = new(-1, -1);
    public bool IsDown { get; private set; }

    internal List<PointerEvent> Queue => _queue;

    public void MoveTo(Vector2 position)
    {
        Position = position;
        _queue.Add(new PointerEvent(PointerEventKind.Move, position));
    }

    public void Press(Vector2 position)
    {
        Position = position;
        IsDown = true;
        _queue.Add(new PointerEvent(PointerEventKind.Press, position));
    }

    public void Release(Vector2 position)
    {
        Position = position;
        IsDown = false;
        _queue.Add(new PointerEvent(PointerEventKind.Release, position));
    }
}
