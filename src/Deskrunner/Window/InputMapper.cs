using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Window;

/// <summary>
/// Turns the window's raw input into the game's, once per frame before the engine runs it: mouse and touch are one
/// pointer in canvas units, and physical keys become key names (<see cref="KeyNames"/>) going down and coming up.
/// Which button a key presses is scene data, handled by the interface like a script's or a test's key. Only the
/// ad card is the window's own: while it is up, the mouse and Escape go to its close button and nothing new
/// reaches the game, though holds begun before it still get their releases.
/// </summary>
internal sealed class InputMapper
{
    private static readonly string[] Names = BuildNames();

    private readonly IRawInput _raw;
    private readonly Func<Vector2, UiRect> _adCloseButton;
    private readonly bool[] _keyDown = new bool[Names.Length];
    private readonly bool[] _keyWasDown = new bool[Names.Length];
    private bool _pointerWasDown;
    private bool _pressSent;
    private Vector2? _lastSent;
    private bool _closeArmed;
    private bool _touching;
    private Vector2 _lastTouch;

    /// <param name="raw">Where the input is read from.</param>
    /// <param name="adCloseButton">The canvas rectangle of the ad card's close button for a canvas size.</param>
    public InputMapper(IRawInput raw, Func<Vector2, UiRect> adCloseButton)
    {
        _raw = raw;
        _adCloseButton = adCloseButton;
    }

    /// <summary>The game's name of each key the window reads, by <see cref="HostKey"/>.</summary>
    public static string NameOf(HostKey key) => Names[(int)key];

    /// <summary>Reads this frame's input and queues what it means on <paramref name="engine"/>.</summary>
    public void Feed(Engine engine, CanvasMapping mapping)
    {
        var down = ReadPointer(out var pixel);
        var position = mapping.ToCanvas(pixel);
        var pressed = down && !_pointerWasDown;
        var released = !down && _pointerWasDown;
        _pointerWasDown = down;
        for (var k = 0; k < Names.Length; k++)
        {
            _keyWasDown[k] = _keyDown[k];
            _keyDown[k] = _raw.IsKeyDown((HostKey)k);
        }

        var pointer = engine.Pointer;
        var input = engine.Input;
        var underCard = engine.Ads.IsShowingCard;
        if (underCard) FeedCard(engine, mapping.CanvasSize, position, pressed, released);
        else _closeArmed = false;

        if (!underCard && _lastSent != position)
        {
            pointer.MoveTo(position);
            _lastSent = position;
        }
        // Hovering starts afresh once the card is gone.
        if (underCard) _lastSent = null;
        if (pressed && !underCard)
        {
            pointer.Press(position);
            _pressSent = true;
        }
        // A press the card took has no release to give the game.
        if (released && _pressSent)
        {
            pointer.Release(position);
            _pressSent = false;
        }

        for (var k = 0; k < Names.Length; k++)
        {
            if (_keyDown[k] && !_keyWasDown[k] && !underCard) input.KeyDown(Names[k]);
            else if (!_keyDown[k] && _keyWasDown[k]) input.KeyUp(Names[k]);
        }
    }

    private void FeedCard(Engine engine, Vector2 canvasSize, Vector2 position, bool pressed, bool released)
    {
        var close = _adCloseButton(canvasSize);
        if (pressed) _closeArmed = close.Contains(position);
        if (released)
        {
            if (_closeArmed && close.Contains(position)) CloseCard(engine);
            _closeArmed = false;
        }
        var escape = (int)HostKey.Escape;
        if (_keyDown[escape] && !_keyWasDown[escape]) CloseCard(engine);
    }

    private static void CloseCard(Engine engine)
    {
        if (engine.Ads is OfflineAdProvider offline) offline.CloseCard();
    }

    private bool ReadPointer(out Vector2 pixel)
    {
        if (_raw.TouchCount > 0)
        {
            pixel = _lastTouch = _raw.TouchPosition(0);
            _touching = true;
            return true;
        }
        if (_touching)
        {
            // A lifted finger has no position any more; it lets go where it last was, not where the mouse is.
            _touching = false;
            pixel = _lastTouch;
            return false;
        }
        pixel = _raw.MousePosition;
        return _raw.MouseLeftDown;
    }

    private static string[] BuildNames()
    {
        var names = new string[(int)HostKey.Enter + 1];
        for (var d = 0; d <= 9; d++) names[(int)HostKey.Digit0 + d] = KeyNames.Digit(d);
        names[(int)HostKey.Escape] = KeyNames.Escape;
        names[(int)HostKey.Space] = KeyNames.Space;
        names[(int)HostKey.Enter] = KeyNames.Enter;
        return names;
    }
}
