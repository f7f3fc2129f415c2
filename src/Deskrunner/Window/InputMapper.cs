using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Window;

/// <summary>
/// Turns the window's raw input into the game's, once per frame before the engine runs it. Mouse and touch are one
/// pointer in canvas units; digits 1-6 hold the seat buttons; Escape is the back key and also pauses a level;
/// Space or Enter presses the topmost dialog's confirm button; while an ad card is up, only its close button (or
/// Escape) does anything. The game's pointer has one owner at a time (the mouse or one held digit), so that every
/// press the game sees gets exactly one release, whichever source let go.
/// </summary>
internal sealed class InputMapper
{
    public const string SeatHandler = "OnPointerDown";
    public const string PauseHandler = "PauseButton_OnClick";
    public const int SeatKeys = 6;

    private const int KeyCount = (int)HostKey.Enter + 1;

    private readonly IRawInput _raw;
    private readonly Func<Vector2, UiRect> _adCloseButton;
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyWasDown = new bool[KeyCount];
    private readonly List<Button> _buttons = new();
    private bool _pointerWasDown;
    private Vector2? _lastSent;
    private PointerOwner _owner;
    private int _heldSeat = -1;
    private Vector2 _heldAt;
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

    /// <summary>Who holds the pointer down now.</summary>
    public PointerOwner Owner => _owner;

    /// <summary>Reads this frame's input and queues what it means on <paramref name="engine"/>.</summary>
    public void Feed(Engine engine, CanvasMapping mapping)
    {
        var down = ReadPointer(out var pixel);
        var position = mapping.ToCanvas(pixel);
        var pressed = down && !_pointerWasDown;
        var released = !down && _pointerWasDown;
        _pointerWasDown = down;
        for (var k = 0; k < KeyCount; k++)
        {
            _keyWasDown[k] = _keyDown[k];
            _keyDown[k] = _raw.IsKeyDown((HostKey)k);
        }

        if (engine.Ads.IsShowingCard)
        {
            FeedUnderCard(engine, mapping.CanvasSize, position, pressed, released);
            return;
        }
        _closeArmed = false;

        var pointer = engine.Pointer;
        if (_lastSent != position)
        {
            pointer.MoveTo(position);
            _lastSent = position;
        }
        if (pressed && _owner == PointerOwner.None)
        {
            pointer.Press(position);
            _owner = PointerOwner.Pointer;
        }
        // A press that another owner shadowed has no release to give.
        if (released && _owner == PointerOwner.Pointer)
        {
            pointer.Release(position);
            _owner = PointerOwner.None;
        }

        var ui = engine.ActiveScene.Ui;
        var synthetic = false;
        for (var seat = 0; seat < SeatKeys; seat++)
        {
            var key = HostKey.Digit1 + seat;
            if (Pressed(key) && _owner == PointerOwner.None)
            {
                synthetic |= HoldSeat(engine, ui, seat);
            }
            else if (Released(key) && _owner == PointerOwner.SeatKey && _heldSeat == seat)
            {
                pointer.Release(_heldAt);
                _owner = PointerOwner.None;
                synthetic = true;
            }
        }

        if (Pressed(HostKey.Escape))
        {
            engine.Input.PressKey(InputState.BackKey);
            // A dialog's backdrop covers the pause button, so "uncovered" also means no dialog is up.
            if (Uncovered(ui, ui.FindVisibleButton(PauseHandler, null)) is { } pause)
            {
                Click(engine, pause);
                synthetic = true;
            }
        }
        if ((Pressed(HostKey.Space) || Pressed(HostKey.Enter)) && TopmostConfirm(ui) is { } confirm)
        {
            Click(engine, confirm);
            synthetic = true;
        }

        // Key presses move the game's pointer to their button; put it back under the mouse for hovering.
        if (synthetic)
        {
            pointer.MoveTo(position);
            _lastSent = position;
        }
    }

    private void FeedUnderCard(Engine engine, Vector2 canvasSize, Vector2 position, bool pressed, bool released)
    {
        // The card takes every new press; only presses that began before it still get their releases.
        var close = _adCloseButton(canvasSize);
        if (pressed) _closeArmed = close.Contains(position);
        if (released)
        {
            if (_closeArmed && close.Contains(position)) CloseCard(engine);
            _closeArmed = false;
            if (_owner == PointerOwner.Pointer)
            {
                engine.Pointer.Release(position);
                _owner = PointerOwner.None;
            }
        }
        if (_owner == PointerOwner.SeatKey && Released(HostKey.Digit1 + _heldSeat))
        {
            engine.Pointer.Release(_heldAt);
            _owner = PointerOwner.None;
        }
        if (Pressed(HostKey.Escape)) CloseCard(engine);
        // Hovering starts afresh once the card is gone.
        _lastSent = null;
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

    private bool Pressed(HostKey key) => _keyDown[(int)key] && !_keyWasDown[(int)key];

    private bool Released(HostKey key) => !_keyDown[(int)key] && _keyWasDown[(int)key];

    private bool HoldSeat(Engine engine, UiSystem ui, int seat)
    {
        if (Uncovered(ui, ui.FindVisibleButton(SeatHandler, seat)) is not { } button) return false;
        _heldAt = CentreOf(button);
        _heldSeat = seat;
        _owner = PointerOwner.SeatKey;
        engine.Pointer.Press(_heldAt);
        return true;
    }

    /// <summary>
    /// A press and release at the button's centre. Whatever held the pointer lets go first, over the clicked
    /// button, as a finger moving there would: its release arrives, its click does not.
    /// </summary>
    private void Click(Engine engine, Button button)
    {
        var pointer = engine.Pointer;
        var centre = CentreOf(button);
        if (_owner != PointerOwner.None) pointer.Release(centre);
        _owner = PointerOwner.None;
        pointer.Press(centre);
        pointer.Release(centre);
    }

    private Button? TopmostConfirm(UiSystem ui)
    {
        ui.VisibleButtons(_buttons);
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            if (b.IsConfirm && b.Interactable && Uncovered(ui, b) != null) return b;
        }
        return null;
    }

    /// <summary>The button when a press at its centre would reach it (on screen, interactable, nothing on top).</summary>
    private static Button? Uncovered(UiSystem ui, Button? button)
    {
        if (button is not { Interactable: true } || button.GameObject.GetComponent<RectTransform>() == null) return null;
        var centre = CentreOf(button);
        var size = ui.CanvasSize;
        if (!(centre.X >= 0 && centre.Y >= 0 && centre.X <= size.X && centre.Y <= size.Y)) return null;
        return ui.HitTest(centre).Button == button ? button : null;
    }

    private static Vector2 CentreOf(Button button) =>
        button.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;
}
