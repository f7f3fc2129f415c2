using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;

namespace Deskrunner.Window;

/// <summary>
/// Turns the window's raw input into the game's, once per frame before the engine runs it: mouse and touch are one
/// pointer in canvas units, and keys and gamepad buttons go down and come up as the game's controls. A gamepad button
/// that means what a key does plays as that key (<see cref="ActionTable.KeyPlayedBy"/>), and a control is down while
/// anything playing as it is, so a key and a button held together make one press. Which button a control presses is
/// scene data, handled by the interface like a script's or a test's key. Only the ad card is the window's own: while
/// it is up, the mouse and the back action go to its close button and nothing new reaches the game, though holds
/// begun before it still get their releases.
/// </summary>
internal sealed class InputMapper
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private readonly IRawInput _raw;
    private readonly Func<Vector2, UiRect> _adCloseButton;
    private readonly InputAction _back;
    // The control each gamepad button goes down as: the key it plays as, or itself.
    private readonly Control[] _padPlaysAs;
    private readonly bool[] _down = new bool[Control.Count];
    private readonly bool[] _wasDown = new bool[Control.Count];
    private bool _pointerWasDown;
    private bool _pressSent;
    private Vector2? _lastSent;
    private bool _closeArmed;
    private bool _touching;
    private Vector2 _lastTouch;

    /// <param name="raw">Where the input is read from.</param>
    /// <param name="adCloseButton">The canvas rectangle of the ad card's close button for a canvas size.</param>
    /// <param name="actions">The game's actions, which say what each gamepad button plays as.</param>
    /// <param name="back">The action that closes an ad card as its close button does.</param>
    public InputMapper(IRawInput raw, Func<Vector2, UiRect> adCloseButton, ActionTable actions, InputAction back)
    {
        _raw = raw;
        _adCloseButton = adCloseButton;
        _back = back;
        _padPlaysAs = Array.ConvertAll(PadButtons, b => actions.KeyPlayedBy(b) is { } key ? (Control)key : b);
    }

    /// <summary>Reads this frame's input and queues what it means on <paramref name="engine"/>.</summary>
    public void Feed(Engine engine, CanvasMapping mapping)
    {
        var down = ReadPointer(out var pixel);
        var position = mapping.ToCanvas(pixel);
        var pressed = down && !_pointerWasDown;
        var released = !down && _pointerWasDown;
        _pointerWasDown = down;
        Array.Copy(_down, _wasDown, _down.Length);
        Array.Clear(_down);
        foreach (var key in Keys)
            if (_raw.IsKeyDown(key)) _down[((Control)key).Index] = true;
        for (var b = 0; b < PadButtons.Length; b++)
            if (_raw.IsPadButtonDown(PadButtons[b])) _down[_padPlaysAs[b].Index] = true;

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

        for (var c = 0; c < _down.Length; c++)
        {
            if (_down[c] && !_wasDown[c] && !underCard) input.Down(Control.FromIndex(c));
            else if (!_down[c] && _wasDown[c]) input.Up(Control.FromIndex(c));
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
        if (BackWentDown()) CloseCard(engine);
    }

    private bool BackWentDown()
    {
        for (var c = 0; c < _down.Length; c++)
            if (_down[c] && !_wasDown[c] && _back.Binds(Control.FromIndex(c))) return true;
        return false;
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
}
