using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;

namespace Deskrunner.Window;

/// <summary>
/// Turns the window's raw input into the game's, once per frame before the engine runs it: mouse and touch are one
/// pointer in canvas units, and physical keys and gamepad buttons become key names (<see cref="KeyNames"/>) going
/// down and coming up. A name is down while any key or button meaning it is, so a key and a pad held together
/// make one press. Which button a key presses is scene data, handled by the interface like a script's or a test's
/// key. Only the ad card is the window's own: while it is up, the mouse and the back key go to its close button
/// and nothing new reaches the game, though holds begun before it still get their releases.
/// </summary>
internal sealed class InputMapper
{
    private static readonly string[] Names = [.. KeyNames.All];
    private static readonly int[] KeyNameIndex = IndexOfEach<HostKey>(NameOf);
    private static readonly int[] PadNameIndex = IndexOfEach<PadButton>(NameOf);
    private static readonly int EscapeIndex = Array.IndexOf(Names, KeyNames.Escape);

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
    public static string NameOf(HostKey key) => key switch
    {
        >= HostKey.Digit0 and <= HostKey.Digit9 => KeyNames.Digit(key - HostKey.Digit0),
        HostKey.Escape => KeyNames.Escape,
        HostKey.Space => KeyNames.Space,
        HostKey.Left => KeyNames.Left,
        HostKey.Right => KeyNames.Right,
        HostKey.Up => KeyNames.Up,
        HostKey.Down => KeyNames.Down,
        HostKey.W => KeyNames.W,
        HostKey.A => KeyNames.A,
        HostKey.S => KeyNames.S,
        HostKey.D => KeyNames.D,
        HostKey.C => KeyNames.C,
        HostKey.J => KeyNames.J,
        HostKey.K => KeyNames.K,
        HostKey.T => KeyNames.T,
        _ => KeyNames.Enter,
    };

    /// <summary>
    /// The key name each gamepad button plays as. The south face button (A) confirms; the east one (B) and Start
    /// are the back key, so Start pauses a level. The seats sit on screen as 1 2 3 along the top, 4 and 5 below,
    /// 6 at the bottom: the bumpers, on top of the pad, take the top corners, 1 and 3, and the D-pad the diamond
    /// of the rest, up 2, left 4, right 5, down 6.
    /// </summary>
    public static string NameOf(PadButton button) => button switch
    {
        PadButton.FaceSouth => KeyNames.Enter,
        PadButton.FaceEast or PadButton.Start => KeyNames.Escape,
        PadButton.LeftBumper => KeyNames.Digit(1),
        PadButton.DpadUp => KeyNames.Digit(2),
        PadButton.RightBumper => KeyNames.Digit(3),
        PadButton.DpadLeft => KeyNames.Digit(4),
        PadButton.DpadRight => KeyNames.Digit(5),
        _ => KeyNames.Digit(6),
    };

    /// <summary>Reads this frame's input and queues what it means on <paramref name="engine"/>.</summary>
    public void Feed(Engine engine, CanvasMapping mapping)
    {
        var down = ReadPointer(out var pixel);
        var position = mapping.ToCanvas(pixel);
        var pressed = down && !_pointerWasDown;
        var released = !down && _pointerWasDown;
        _pointerWasDown = down;
        for (var n = 0; n < Names.Length; n++)
        {
            _keyWasDown[n] = _keyDown[n];
            _keyDown[n] = false;
        }
        for (var k = 0; k < KeyNameIndex.Length; k++)
            if (_raw.IsKeyDown((HostKey)k)) _keyDown[KeyNameIndex[k]] = true;
        for (var b = 0; b < PadNameIndex.Length; b++)
            if (_raw.IsPadButtonDown((PadButton)b)) _keyDown[PadNameIndex[b]] = true;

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
        if (_keyDown[EscapeIndex] && !_keyWasDown[EscapeIndex]) CloseCard(engine);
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

    // Where each value's key name sits in Names, by the value.
    private static int[] IndexOfEach<T>(Func<T, string> name) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var indices = new int[values.Length];
        for (var i = 0; i < values.Length; i++) indices[i] = Array.IndexOf(Names, name(values[i]));
        return indices;
    }
}
