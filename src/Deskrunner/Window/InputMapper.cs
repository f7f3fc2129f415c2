using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;

namespace Deskrunner.Window;

/// <summary>
/// Turns the window's raw input into the game's, once per frame before the engine runs it: mouse and touch are one
/// pointer in canvas units, and keys, gamepad buttons, sticks and triggers go down and come up as the game's
/// controls. A gamepad button that means what a key does plays as that key (<see cref="ActionTable.KeyPlayedBy"/>),
/// and a control is down while anything playing as it is, so a key and a button held together make one press. A
/// stick or trigger is a control of its own that also says how far it is pushed. A click or a key's tap that is over
/// between two frames still reaches the game, as a press and its release on the one frame. Which button a control
/// presses is scene data, handled by the interface like a script's or a test's key. Only the ad card is the
/// window's own: while it is up, the mouse and the back action go to its close button and nothing new reaches the
/// game, though holds begun before it still get their releases.
/// </summary>
internal sealed class InputMapper
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] PadAxes = Enum.GetValues<PadAxis>();

    // More clicks than this between two frames are no player's.
    private const int MostClicksAFrame = 4;

    private readonly IRawInput _raw;
    private readonly Func<Vector2, UiRect> _adCloseButton;
    private readonly InputAction _back;
    // The control each gamepad button goes down as: the key it plays as, or itself.
    private readonly Control[] _padPlaysAs;
    private readonly bool[] _down = new bool[Control.Count];
    private readonly bool[] _wasDown = new bool[Control.Count];
    // Went down since the last frame, however briefly.
    private readonly bool[] _tapped = new bool[Control.Count];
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
        _raw.BeginFrame();
        var down = ReadPointer(out var pixel, out var presses);
        var position = mapping.ToCanvas(pixel);
        var wasDown = _pointerWasDown;
        _pointerWasDown = down;
        Array.Copy(_down, _wasDown, _down.Length);
        Array.Clear(_down);
        Array.Clear(_tapped);
        foreach (var key in Keys)
        {
            var c = ((Control)key).Index;
            _down[c] = _raw.IsKeyDown(key);
            _tapped[c] = _raw.KeyPresses(key) > 0;
        }
        for (var b = 0; b < PadButtons.Length; b++)
            if (_raw.IsPadButtonDown(PadButtons[b])) _down[_padPlaysAs[b].Index] = true;

        var pointer = engine.Pointer;
        var input = engine.Input;
        var underCard = engine.Ads.IsShowingCard;
        if (!underCard) _closeArmed = false;

        if (!underCard && _lastSent != position)
        {
            pointer.MoveTo(position);
            _lastSent = position;
        }
        // Hovering starts afresh once the card is gone.
        if (underCard) _lastSent = null;
        FeedPointerButton(engine, mapping.CanvasSize, position, wasDown, down, presses, underCard);
        if (underCard && BackWentDown()) CloseCard(engine);

        for (var c = 0; c < _down.Length; c++)
        {
            var control = Control.FromIndex(c);
            if (_wasDown[c])
            {
                if (!_down[c]) input.Up(control);
            }
            else if (underCard)
            {
                // Nothing new reaches the game under the card.
            }
            else if (_down[c])
            {
                input.Down(control);
            }
            else if (_tapped[c])
            {
                input.Down(control);
                input.Up(control);
            }
        }

        for (var a = 0; a < PadAxes.Length; a++)
        {
            var axis = PadAxes[a];
            // Under the card a stick pushed before it may still come back to rest, but none is pushed anew.
            if (underCard && !input.IsHeld(axis)) continue;
            input.Move(axis, _raw.PadAxisTravel(axis));
        }
    }

    // From how the button was, how often it went down since and how it is now, the presses and releases in the
    // order they came: a click over between two frames is a press and its release on this one.
    private void FeedPointerButton(Engine engine, Vector2 canvasSize, Vector2 position, bool wasDown, bool down,
        int presses, bool underCard)
    {
        if (!wasDown && down) presses = Math.Max(presses, 1);
        if (wasDown && presses == 0)
        {
            if (!down) PointerUp(engine, canvasSize, position, underCard);
            return;
        }
        if (wasDown) PointerUp(engine, canvasSize, position, underCard);
        var clicks = Math.Min(down ? presses - 1 : presses, MostClicksAFrame);
        for (var i = 0; i < clicks; i++)
        {
            PointerDown(engine, canvasSize, position, underCard);
            PointerUp(engine, canvasSize, position, underCard);
        }
        if (down) PointerDown(engine, canvasSize, position, underCard);
    }

    private void PointerDown(Engine engine, Vector2 canvasSize, Vector2 position, bool underCard)
    {
        if (underCard)
        {
            _closeArmed = _adCloseButton(canvasSize).Contains(position);
            return;
        }
        engine.Pointer.Press(position);
        _pressSent = true;
    }

    private void PointerUp(Engine engine, Vector2 canvasSize, Vector2 position, bool underCard)
    {
        if (underCard)
        {
            if (_closeArmed && _adCloseButton(canvasSize).Contains(position)) CloseCard(engine);
            _closeArmed = false;
        }
        // A press the card took has no release to give the game.
        if (_pressSent)
        {
            engine.Pointer.Release(position);
            _pressSent = false;
        }
    }

    private bool BackWentDown()
    {
        for (var c = 0; c < _down.Length; c++)
            if (((_down[c] && !_wasDown[c]) || _tapped[c]) && _back.Binds(Control.FromIndex(c))) return true;
        return false;
    }

    private static void CloseCard(Engine engine)
    {
        if (engine.Ads is OfflineAdProvider offline) offline.CloseCard();
    }

    private bool ReadPointer(out Vector2 pixel, out int presses)
    {
        if (_raw.TouchCount > 0)
        {
            pixel = _lastTouch = _raw.TouchPosition(0);
            presses = _touching ? 0 : 1;
            _touching = true;
            return true;
        }
        presses = 0;
        if (_touching)
        {
            // A lifted finger has no position any more; it lets go where it last was, not where the mouse is.
            _touching = false;
            pixel = _lastTouch;
            return false;
        }
        pixel = _raw.MousePosition;
        presses = _raw.MouseLeftPresses;
        return _raw.MouseLeftDown;
    }
}
