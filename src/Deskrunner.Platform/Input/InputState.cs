namespace Deskrunner.Platform.Input;

/// <summary>
/// Named input for the game: keys and gamepad buttons going down and coming up, and the on-screen axes "Horizontal"
/// and "Vertical". The host maps real keys and buttons to these; the interface presses the buttons whose actions bind
/// a control when it goes down (see <c>UiSystem</c>).
/// </summary>
public sealed class InputState
{
    private readonly List<ControlEvent> _queue = new();
    private readonly bool[] _wentDown = new bool[Control.Count];
    private readonly bool[] _held = new bool[Control.Count];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    /// <summary>Reports a key or a gamepad button going down, for the coming frame. One already held does not go down again.</summary>
    public void Down(Control control)
    {
        if (_held[control.Index]) return;
        _held[control.Index] = true;
        _wentDown[control.Index] = true;
        _queue.Add(new ControlEvent(control, true));
    }

    /// <summary>Reports a held key or gamepad button coming up, for the coming frame.</summary>
    public void Up(Control control)
    {
        if (!_held[control.Index]) return;
        _held[control.Index] = false;
        _queue.Add(new ControlEvent(control, false));
    }

    /// <summary>
    /// True on the frame the control went down, unless it pressed a button: one press does one thing, so a back key
    /// that took the player back from a panel does not also reach a component watching for the back action.
    /// </summary>
    public bool WasPressed(Control control) => _wentDown[control.Index];

    /// <summary>True on the frame a control of <paramref name="action"/> went down and pressed no button.</summary>
    public bool WasPressed(InputAction action)
    {
        // Indexed, not enumerated: a watcher asks every frame, and an enumerator would be garbage each time.
        var keys = action.Keys;
        for (var i = 0; i < keys.Count; i++)
            if (_wentDown[((Control)keys[i]).Index]) return true;
        var buttons = action.PadButtons;
        for (var i = 0; i < buttons.Count; i++)
            if (_wentDown[((Control)buttons[i]).Index]) return true;
        return false;
    }

    public bool IsHeld(Control control) => _held[control.Index];

    /// <summary>Holds an axis at a value from -1 to 1 until changed.</summary>
    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    internal List<ControlEvent> Queue => _queue;

    /// <summary>A button took this frame's press of the control.</summary>
    internal void Consume(Control control) => _wentDown[control.Index] = false;

    internal void EndFrame()
    {
        Array.Clear(_wentDown);
        _queue.Clear();
    }
}
