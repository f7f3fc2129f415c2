using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;

namespace Deskrunner.Platform.Ui;

/// <summary>
/// The interface of one scene: what is drawn in which order, which button lies under the pointer, and the
/// pointer's and the keys' press, hold and release on buttons. Later in the drawing order means on top. A button
/// names its actions in the scene data (<see cref="Button.Actions"/>); a key or gamepad button going down presses
/// the topmost reachable button with an action binding it, through the same press and release a pointer makes; a
/// gamepad's stick or trigger presses it as far as it is pushed (<see cref="Button.Amount"/>). An on-screen stick
/// (<see cref="TouchStick"/>) takes the pointer as a button does, and the controls its actions bind that no button
/// takes.
/// </summary>
public sealed class UiSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = new();
    // Room for a busy screen's elements from the start: a key's first press in play walks the list too.
    private readonly List<Component> _drawList = new(256);
    private Button? _pressed;
    private Control? _heldByKey;

    // Buttons held by their controls alongside the one hold above, with a control holding each: one entry a control,
    // so a pedal held by its key and its trigger is down until both let go.
    private readonly List<(Button Button, Control Key)> _heldAlongside = new(8);
    private Button? _hovered;

    // The stick the pointer holds, and each stick key held down with the stick it pushes.
    private TouchStick? _stick;
    private readonly List<(TouchStick Stick, Control Key)> _stickKeys = new(8);

    internal UiSystem(Scene scene) : base(scene)
    {
    }

    /// <summary>Size of every canvas in canvas units; the host sets it from the window.</summary>
    public Vector2 CanvasSize { get; set; } = Canvas.ReferenceResolution;

    /// <summary>The button held down (by the pointer or a key), if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The key (or gamepad button) that holds <see cref="PressedButton"/> down, or null when the pointer does (or nothing).</summary>
    public Control? HeldByKey => _heldByKey;

    /// <summary>
    /// Every shown image, label, button, stick and other element (<see cref="ICanvasElement"/>: a minimap), in
    /// drawing order: canvases by sort order, each canvas's objects parents before children. The list is reused
    /// between calls.
    /// </summary>
    public IReadOnlyList<Component> DrawList()
    {
        _drawList.Clear();
        _canvases.Clear();
        var components = Scene.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas c && c.IsActiveAndEnabled) InsertBySortOrder(c);
        foreach (var canvas in _canvases) Collect(canvas.GameObject);
        return _drawList;
    }

    /// <summary>The topmost element that takes the pointer at <paramref name="point"/>, and the button it belongs to.</summary>
    public (Component? Element, Button? Button) HitTest(Vector2 point)
    {
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var element = list[i];
            if (!TakesPointer(element)) continue;
            var rect = element.GameObject.GetComponent<RectTransform>();
            if (rect == null || !rect.CanvasRect.Contains(point)) continue;
            if (ClipOf(element.GameObject) is { } clip && !clip.Contains(point)) continue;
            return (element, ButtonOf(element.GameObject));
        }
        return (null, null);
    }

    /// <summary>
    /// The rectangle the object's masks (<see cref="RectMask"/> on it or above it) clip it to, or null when nothing
    /// clips it. An empty rectangle clips it away.
    /// </summary>
    public static UiRect? ClipOf(GameObject go)
    {
        UiRect? clip = null;
        for (var o = go; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() is not { Enabled: true } || o.GetComponent<RectTransform>() is not { } rect) continue;
            clip = clip is { } inner ? Intersect(inner, rect.CanvasRect) : rect.CanvasRect;
        }
        return clip;
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return new UiRect(min, Vector2.Max(Vector2.Zero, max - min));
    }

    /// <summary>Shown buttons in drawing order (into a caller's list).</summary>
    public void VisibleButtons(List<Button> into)
    {
        into.Clear();
        foreach (var element in DrawList())
            if (element is Button b && b.Enabled) into.Add(b);
    }

    /// <summary>The first shown button bound to <paramref name="handler"/> (and to <paramref name="arg"/> when given).</summary>
    public Button? FindVisibleButton(string handler, int? arg)
    {
        foreach (var element in DrawList())
            if (element is Button { Enabled: true } b && b.IsBoundTo(handler, arg)) return b;
        return null;
    }

    /// <summary>Shown sticks in drawing order (into a caller's list).</summary>
    public void VisibleSticks(List<TouchStick> into)
    {
        into.Clear();
        foreach (var element in DrawList())
            if (element is TouchStick s) into.Add(s);
    }

    /// <summary>
    /// Why a player could not press <paramref name="button"/> now, or null when a press at its centre would reach
    /// it: shown, on the screen, with nothing on top and no ad card over the game (a dimmed button is reached, and
    /// ignores the press). The window's keys, scripts and tests all go through this one check.
    /// </summary>
    public string? WhyNotReachable(Button button) => WhyNotReachable(button, "button");

    /// <summary>The same check for a stick: null when a press at its centre would reach it.</summary>
    public string? WhyNotReachable(TouchStick stick) => WhyNotReachable(stick, "stick");

    private string? WhyNotReachable(Component target, string kind)
    {
        if (Scene.Engine.Ads.IsShowingCard) return "an ad card covers the screen";
        var name = target.GameObject.Name;
        if (!target.IsActiveAndEnabled) return $"its {kind} '{name}' is not shown";
        var rect = target.GameObject.GetComponent<RectTransform>();
        if (rect == null) return $"its {kind} '{name}' has no rectangle to press";
        var centre = rect.CanvasRect.Center;
        if (!(centre.X >= 0 && centre.Y >= 0 && centre.X <= CanvasSize.X && centre.Y <= CanvasSize.Y))
            return $"its {kind}'s centre ({Format(centre.X)}, {Format(centre.Y)}) is off the screen";
        if (ClipOf(target.GameObject) is { } clip && !clip.Contains(centre))
            return $"its {kind} '{name}' is scrolled out of its window";
        var (element, hit) = HitTest(centre);
        var reached = target is Button ? hit == target : hit == null && element != null && StickOf(element.GameObject) == target;
        return reached ? null : $"it is covered by {Describe(element, hit)}";
    }

    /// <summary>The topmost reachable, interactable button with an action binding <paramref name="key"/>, or null.</summary>
    public Button? ButtonForKey(Control key)
    {
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Button { Enabled: true, Interactable: true } b || !b.Binds(key)) continue;
            // The reachability check rebuilds the same draw list in place, so the index stays good.
            if (WhyNotReachable(b) == null) return b;
        }
        return null;
    }

    /// <summary>The topmost reachable stick with an action binding <paramref name="key"/>, or null.</summary>
    public TouchStick? StickForKey(Control key)
    {
        var list = DrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not TouchStick s || !s.Binds(key)) continue;
            if (WhyNotReachable(s) == null) return s;
        }
        return null;
    }

    /// <summary>
    /// The frame's pointer and key events, in that order. A key going down clicks a button that acts on a click
    /// (pause, a dialog's confirm) at once, as a keyboard shortcut does; a button that acts while held (a seat) is
    /// held while its key is down. The game has one pointer: a hold belongs to whoever made it (the pointer or one
    /// key) until that one lets go, and nobody else can press meanwhile, except that a key's click first lets go
    /// of whatever is held, as a finger moving over to it would, and a key's hold on a button since covered or
    /// hidden gives way to the pointer's press. Buttons <see cref="Button.HeldAlongside"/> are the
    /// exception for keys: each is held by its controls beside the one hold and anything else held so, and stays
    /// down until every control and the pointer on it have let go, pressed as far as the furthest of them; a stick
    /// or trigger moving while it holds one moves it with it. The release of a
    /// hold arrives wherever it happens; its click only when the button is still under the pointer, or for a key,
    /// still reachable. A button takes no press before its first frame: one shown by another's first-frame call
    /// (a panel a screen opens as it starts) has not been set up, nor seen, when this frame's presses arrive. A
    /// stick the pointer holds is the pointer's one hold; a key no button takes goes to the
    /// topmost reachable stick naming it, and is held there beside everything else. A hidden stick is let go of.
    /// </summary>
    protected internal override void ProcessInput()
    {
        var engine = Scene.Engine;
        var pointer = engine.Pointer;
        var input = engine.Input;
        LetGoOfHiddenSticks();
        var blocked = engine.Ads.IsShowingCard;
        var queue = pointer.Queue;
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (blocked)
            {
                // The card takes the pointer. A press held from before it still ends, so that every press gets
                // its release (a held driving button must not stay down), but the card's release clicks nothing.
                if (e.Kind == PointerEventKind.Release)
                {
                    if (_heldByKey == null) Release(null);
                    ReleaseStick();
                }
                continue;
            }
            var (element, button) = HitTest(e.Position);
            var reachable = button is { Interactable: true, Enabled: true, Started: true } ? button : null;
            SetHovered(reachable);
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    LetGoOfCoveredKeyHold();
                    if (_heldByKey != null) break;
                    if (_pressed != null) Release(reachable);
                    ReleaseStick();
                    if (reachable != null && !reachable.IsPressed) Press(reachable, null);
                    // A finger on a pedal its trigger already holds joins that hold.
                    else if (reachable != null && IsHeldAlongside(reachable))
                    {
                        _pressed = reachable;
                        UpdateAmount(reachable);
                    }
                    else if (button == null && element != null && StickOf(element.GameObject) is { } stick)
                    {
                        _stick = stick;
                        stick.PointerDown(e.Position);
                    }
                    break;
                case PointerEventKind.Move:
                    _stick?.PointerMoved(e.Position);
                    break;
                case PointerEventKind.Release:
                    if (_heldByKey == null) Release(reachable);
                    ReleaseStick();
                    break;
            }
        }
        queue.Clear();

        var keys = input.Queue;
        for (var i = 0; i < keys.Count; i++)
        {
            var e = keys[i];
            if (!e.Down)
            {
                if (_heldByKey == e.Control) Release(WhyNotReachable(_pressed!) == null ? _pressed : null);
                else if (!ReleaseAlongside(e.Control)) ReleaseStickKey(e.Control);
                continue;
            }
            if (blocked) continue;
            var target = ButtonForKey(e.Control);
            if (target is { Started: false }) continue;
            if (target == null)
            {
                if (StickForKey(e.Control) is not { } walker) continue;
                input.Consume(e.Control);
                _stickKeys.Add((walker, e.Control));
                walker.ControlDown(e.Control);
                continue;
            }
            input.Consume(e.Control);
            var clicks = target.OnPress == null && target.OnRelease == null;
            if (target.HeldAlongside && !clicks)
            {
                // Already down (by the pointer or another control): one press until all of them let go.
                _heldAlongside.Add((target, e.Control));
                if (target.IsPressed) UpdateAmount(target);
                else Press(target);
                continue;
            }
            if (_pressed != null || _stick != null)
            {
                if (!clicks) continue;
                Release(null);
                ReleaseStick();
            }
            Press(target, e.Control);
            if (clicks) Release(target);
        }
        if (input.AmountsMoved && !blocked) FollowAnalogueHolds();
        if (_hovered != null && !_hovered.IsActiveAndEnabled) SetHovered(null);
        // A handler may have hidden a stick just now (the switch out of walking): its axes go back this frame.
        LetGoOfHiddenSticks();
    }

    // A key may go on holding a button that a dialog has since covered or hidden (a seat held through the catch
    // that ends the level): that hold keeps nothing from the pointer, which would otherwise press nothing until a
    // key the player no longer thinks of comes up.
    private void LetGoOfCoveredKeyHold()
    {
        if (_heldByKey != null && _pressed != null && WhyNotReachable(_pressed) != null) Release(null);
    }

    private void ReleaseStick()
    {
        var stick = _stick;
        if (stick == null) return;
        _stick = null;
        stick.PointerUp();
    }

    private void ReleaseStickKey(Control key)
    {
        for (var i = 0; i < _stickKeys.Count; i++)
        {
            var (stick, holder) = _stickKeys[i];
            if (holder != key) continue;
            _stickKeys.RemoveAt(i);
            stick.ControlUp(key);
            return;
        }
    }

    private void LetGoOfHiddenSticks()
    {
        if (_stick is { IsActiveAndEnabled: false }) ReleaseStick();
        for (var i = _stickKeys.Count - 1; i >= 0; i--)
        {
            var (stick, key) = _stickKeys[i];
            if (stick.IsActiveAndEnabled) continue;
            _stickKeys.RemoveAt(i);
            stick.ControlUp(key);
        }
    }

    private void Press(Button button, Control? key)
    {
        _pressed = button;
        _heldByKey = key;
        Press(button);
    }

    private void Press(Button button)
    {
        button.IsPressed = true;
        Fire(button.OnPress);
        UpdateAmount(button);
    }

    // Ends the held press; it clicks when the press ends over the button that took it.
    private void Release(Button? under)
    {
        var pressed = _pressed;
        if (pressed == null) return;
        _pressed = null;
        _heldByKey = null;
        // Held by its trigger or key as well, a pedal stays down when the finger leaves it.
        if (IsHeldAlongside(pressed))
        {
            UpdateAmount(pressed);
            return;
        }
        LetGo(pressed);
        if (under == pressed && pressed.IsActiveAndEnabled) Fire(pressed.OnClick);
    }

    private void LetGo(Button button)
    {
        button.IsPressed = false;
        button.Amount = 0;
        Fire(button.OnRelease);
    }

    private bool ReleaseAlongside(Control key)
    {
        for (var i = 0; i < _heldAlongside.Count; i++)
        {
            var (button, holder) = _heldAlongside[i];
            if (holder != key) continue;
            _heldAlongside.RemoveAt(i);
            if (_pressed == button || IsHeldAlongside(button)) UpdateAmount(button);
            else LetGo(button);
            return true;
        }
        return false;
    }

    private bool IsHeldAlongside(Button button)
    {
        for (var i = 0; i < _heldAlongside.Count; i++)
            if (_heldAlongside[i].Button == button) return true;
        return false;
    }

    // A held button is pressed as far as the furthest of what holds it: the pointer, a key or a pad button all the
    // way, a stick or trigger as far as it is pushed.
    private void UpdateAmount(Button button)
    {
        // A hidden pedal (the car paused, or the robot out) is not driven from under its cover.
        if (!button.IsActiveAndEnabled) return;
        var amount = _pressed == button ? 1f : 0f;
        var input = Scene.Engine.Input;
        for (var i = 0; i < _heldAlongside.Count; i++)
        {
            var (held, holder) = _heldAlongside[i];
            if (held == button) amount = MathF.Max(amount, holder.IsAnalogue ? input.Amount(holder) : 1f);
        }
        if (amount == button.Amount) return;
        button.Amount = amount;
        if (button.OnAmount is { } binding)
            Scene.Engine.Invoke((binding, amount), static s => s.binding.Action(s.amount), static s => $"Button handler {s.binding} failed");
    }

    // A stick or trigger that moves while it stays down moves what it holds with it.
    private void FollowAnalogueHolds()
    {
        for (var i = 0; i < _heldAlongside.Count; i++)
            if (_heldAlongside[i].Key.IsAnalogue) UpdateAmount(_heldAlongside[i].Button);
        for (var i = 0; i < _stickKeys.Count; i++)
            if (_stickKeys[i].Key.IsAnalogue) _stickKeys[i].Stick.ControlMoved();
    }

    private static string Describe(Component? element, Button? button)
    {
        if (button != null)
            return $"the button '{button.GameObject.Name}' ({button.Primary?.ToString() ?? "no handler"})";
        return element == null ? "nothing that takes the pointer" : $"'{element.GameObject.Name}' ({element.GetType().Name})";
    }

    private static string Format(float value) => value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private void SetHovered(Button? button)
    {
        if (_hovered == button) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = button;
        if (button != null) button.IsHovered = true;
    }

    private void Fire(ButtonBinding? binding)
    {
        if (binding == null) return;
        Scene.Engine.Invoke(binding, static b => b.Action(), static b => $"Button handler {b} failed");
    }

    private static bool TakesPointer(Component element) => element switch
    {
        Button b => b.Enabled,
        Image img => img.RaycastTarget && img.Enabled,
        Label label => label.RaycastTarget && label.Enabled,
        _ => false,
    };

    private static TouchStick? StickOf(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var s = o.GetComponent<TouchStick>();
            if (s != null) return s.Enabled ? s : null;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private static Button? ButtonOf(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null) return b;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private void InsertBySortOrder(Canvas canvas)
    {
        var at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
        _canvases.Insert(at, canvas);
    }

    private void Collect(GameObject go, bool canvasRoot = true)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // A canvas nested in another is drawn in its own sort order, once, not also as part of its parent.
        if (!canvasRoot && go.GetComponent<Canvas>() is { Enabled: true }) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Image or Label or Button or TouchStick or ICanvasElement && comps[i].Enabled) _drawList.Add(comps[i]);
        for (var i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), canvasRoot: false);
    }
}
