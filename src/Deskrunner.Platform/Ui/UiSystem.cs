using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>
/// The interface of one scene: what is drawn in which order, which button lies under the pointer, and the
/// pointer's press, hold and release on buttons. Later in the drawing order means on top.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _drawList = new();
    private Button? _pressed;
    private Button? _hovered;

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>Size of every canvas in canvas units; the host sets it from the window.</summary>
    public Vector2 CanvasSize { get; set; } = Canvas.ReferenceResolution;

    /// <summary>The button held by the pointer, if any.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>
    /// Every shown image, label and button, in drawing order: canvases by sort order, each canvas's objects
    /// parents before children. The list is reused between calls.
    /// </summary>
    public IReadOnlyList<Component> DrawList()
    {
        _drawList.Clear();
        _canvases.Clear();
        var components = _scene.Components;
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
            return (element, ButtonOf(element.GameObject));
        }
        return (null, null);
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

    internal void ProcessPointer(PointerInput pointer)
    {
        var queue = pointer.Queue;
        var blocked = _scene.Engine.Ads.IsShowingCard;
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (blocked)
            {
                // The card takes the pointer. A press held from before it still ends, so that every press gets
                // its release (a held driving button must not stay down), but the card's release clicks nothing.
                if (e.Kind == PointerEventKind.Release) Release(e.Position, null);
                continue;
            }
            var (_, button) = HitTest(e.Position);
            var reachable = button is { Interactable: true, Enabled: true } ? button : null;
            SetHovered(reachable);
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    if (_pressed != null) Release(e.Position, reachable);
                    if (reachable == null) break;
                    _pressed = reachable;
                    reachable.IsPressed = true;
                    Fire(reachable.OnPress);
                    break;
                case PointerEventKind.Release:
                    Release(e.Position, reachable);
                    break;
            }
        }
        queue.Clear();
        if (_hovered != null && !_hovered.IsActiveAndEnabled) SetHovered(null);
    }

    private void Release(Vector2 position, Button? under)
    {
        var pressed = _pressed;
        if (pressed == null) return;
        _pressed = null;
        pressed.IsPressed = false;
        // The release belongs to the button that took the press, even when the pointer has left it.
        Fire(pressed.OnRelease);
        if (under == pressed && pressed.IsActiveAndEnabled) Fire(pressed.OnClick);
    }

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
        if (_scene.Engine.ThrowOnComponentError)
        {
            binding.Action();
            return;
        }
        try
        {
            binding.Action();
        }
        catch (Exception e)
        {
            _scene.Engine.ReportError($"Button handler {binding} failed: {e}");
        }
    }

    private static bool TakesPointer(Component element) => element switch
    {
        Button b => b.Enabled,
        Image img => img.RaycastTarget && img.Enabled,
        Label label => label.RaycastTarget && label.Enabled,
        _ => false,
    };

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
            if (comps[i] is Image or Label or Button && comps[i].Enabled) _drawList.Add(comps[i]);
        for (var i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), canvasRoot: false);
    }
}
