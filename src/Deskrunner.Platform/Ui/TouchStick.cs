using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Ui;

/// <summary>
/// A round pad with a knob that sets the axes "Horizontal" and "Vertical" (each -1 to 1, up and right positive).
/// Pressed and dragged with the pointer, the knob follows it within the pad's circle; letting go puts it back in
/// the middle and both axes at 0. Its actions (<see cref="UpAction"/> and the rest, scene data like a button's) set
/// an axis to 1 or -1 while a key or button of theirs is held, and as far as a gamepad's stick is pushed while that
/// holds it, opposite ones cancelling; the pointer, while it holds the knob, wins over them.
/// <para>
/// The axes hold the last value written to them, and the stick writes one only when its own input moves it: a value
/// a script set with <c>axis</c> holds until the stick is used. On letting go the stick puts back to 0 only an axis
/// that still holds what it wrote. Hiding the stick lets go of everything that held it.
/// </para>
/// </summary>
public sealed class TouchStick : Component
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    // The controls pushing it, each in its action's direction: W and Up held together are one push.
    private readonly List<Control> _holding = new(8);
    private Vector2 _pointerValue;
    private Vector2 _written;

    /// <summary>Pushes the stick up, the "Vertical" axis to 1; none when null, like the others.</summary>
    public InputAction? UpAction { get; set; }

    public InputAction? DownAction { get; set; }
    public InputAction? LeftAction { get; set; }
    public InputAction? RightAction { get; set; }

    /// <summary>The knob, moved inside the pad to show the stick's value; anchored at the pad's centre.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>True while the pointer holds the knob.</summary>
    public bool IsHeldByPointer { get; private set; }

    /// <summary>What the stick says now: x for "Horizontal", y for "Vertical".</summary>
    public Vector2 Value => IsHeldByPointer ? _pointerValue : KeysValue();

    /// <summary>
    /// Builds a stick of <paramref name="diameter"/> under <paramref name="parent"/>: a round pad, with a round knob
    /// half as wide in its middle, placed like <see cref="RectTransform.Place"/>.
    /// </summary>
    public static TouchStick Create(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 position,
        float diameter, Color pad, Color knob)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, new Vector2(diameter, diameter));
        var padImage = go.AddComponent<Image>();
        padImage.Color = pad;
        padImage.CornerRadius = diameter / 2;
        var stick = go.AddComponent<TouchStick>();

        var knobGo = scene.CreateObject(name + "Knob", go);
        var knobSize = diameter / 2;
        stick.Knob = knobGo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        var knobImage = knobGo.AddComponent<Image>();
        knobImage.Color = knob;
        knobImage.CornerRadius = knobSize / 2;
        return stick;
    }

    /// <summary>Whether one of the stick's actions binds <paramref name="control"/>.</summary>
    public bool Binds(Control control) =>
        Binds(UpAction, control) || Binds(DownAction, control) || Binds(LeftAction, control) || Binds(RightAction, control);

    /// <summary>Adds the keys of the stick's actions to <paramref name="into"/>, each once, up first, then down, left, right.</summary>
    public void CollectKeys(List<Key> into)
    {
        AddEach(UpAction, into);
        AddEach(DownAction, into);
        AddEach(LeftAction, into);
        AddEach(RightAction, into);
    }

    internal void PointerDown(Vector2 point)
    {
        IsHeldByPointer = true;
        PointerMoved(point);
    }

    internal void PointerMoved(Vector2 point)
    {
        if (!IsHeldByPointer) return;
        var rect = GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var radius = MathF.Min(rect.Size.X, rect.Size.Y) / 2;
        var offset = radius > 0 ? (point - rect.Center) / radius : Vector2.Zero;
        if (offset.LengthSquared() > 1) offset = Vector2.Normalize(offset);
        // The canvas's y grows downwards; the stick's grows up.
        _pointerValue = new Vector2(offset.X, -offset.Y);
        Publish();
    }

    internal void PointerUp()
    {
        if (!IsHeldByPointer) return;
        IsHeldByPointer = false;
        _pointerValue = Vector2.Zero;
        Publish();
    }

    internal void ControlDown(Control control)
    {
        _holding.Add(control);
        Publish();
    }

    internal void ControlUp(Control control)
    {
        _holding.Remove(control);
        Publish();
    }

    /// <summary>A stick holding it has moved.</summary>
    internal void ControlMoved() => Publish();

    // The scene discarding it must not leave the player walking in the next one.
    protected internal override void OnDestroy()
    {
        IsHeldByPointer = false;
        _pointerValue = Vector2.Zero;
        _holding.Clear();
        Publish();
    }

    // Each way is pushed as far as the furthest of its controls.
    private Vector2 KeysValue()
    {
        float up = 0, down = 0, left = 0, right = 0;
        for (var i = 0; i < _holding.Count; i++)
        {
            var control = _holding[i];
            var amount = control.IsAnalogue ? Engine.Input.Amount(control) : 1f;
            if (Binds(UpAction, control)) up = MathF.Max(up, amount);
            if (Binds(DownAction, control)) down = MathF.Max(down, amount);
            if (Binds(LeftAction, control)) left = MathF.Max(left, amount);
            if (Binds(RightAction, control)) right = MathF.Max(right, amount);
        }
        return new Vector2(right - left, up - down);
    }

    private void Publish()
    {
        var value = Value;
        var input = Engine.Input;
        _written.X = Write(input, HorizontalAxis, _written.X, value.X);
        _written.Y = Write(input, VerticalAxis, _written.Y, value.Y);
        // Gone with its scene, the stick has no rectangle left to place the knob in.
        if (Knob != null && GameObject.GetComponent<RectTransform>() is { } pad)
        {
            var rect = pad.CanvasRect;
            var radius = MathF.Min(rect.Size.X, rect.Size.Y) / 2;
            // Two keys make a diagonal of (1, 1); the knob still stays on the pad.
            var shown = value.LengthSquared() > 1 ? Vector2.Normalize(value) : value;
            Knob.AnchoredPosition = new Vector2(shown.X, -shown.Y) * radius;
        }
    }

    private static float Write(InputState input, string axis, float written, float value)
    {
        if (value == written) return written;
        // Someone else (a script) has set the axis since: letting go is no reason to take it from them.
        if (value == 0 && input.GetAxis(axis) != written) return 0;
        input.SetAxis(axis, value);
        return value;
    }

    private static bool Binds(InputAction? action, Control control) => action != null && action.Binds(control);

    private static void AddEach(InputAction? action, List<Key> into)
    {
        if (action == null) return;
        foreach (var key in action.Keys)
            if (!into.Contains(key)) into.Add(key);
    }
}
