namespace Deskrunner.Platform.Input;

/// <summary>
/// Named input for the game: keys, gamepad buttons, sticks and triggers going down and coming up, how far a stick or
/// trigger is pushed, and the on-screen axes "Horizontal" and "Vertical". The host maps real keys and buttons to
/// these; the interface presses the buttons whose actions bind a control when it goes down (see <c>UiSystem</c>).
/// </summary>
public sealed class InputState
{
    /// <summary>How far a stick must lean in a direction before it counts: a worn stick rests a little off centre.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>How far a trigger must be pulled before it counts.</summary>
    public const float TriggerDeadZone = 0.125f;

    private readonly List<ControlEvent> _queue = new();
    private readonly bool[] _wentDown = new bool[Control.Count];
    private readonly bool[] _held = new bool[Control.Count];
    private readonly float[] _amount = new float[Control.Count];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    /// <summary>Reports a key or a gamepad button going down, for the coming frame. One already held does not go down again.</summary>
    public void Down(Control control)
    {
        if (_held[control.Index]) return;
        _held[control.Index] = true;
        _amount[control.Index] = 1;
        _wentDown[control.Index] = true;
        _queue.Add(new ControlEvent(control, true));
    }

    /// <summary>Reports a held key or gamepad button coming up, for the coming frame.</summary>
    public void Up(Control control)
    {
        if (!_held[control.Index]) return;
        _held[control.Index] = false;
        _amount[control.Index] = 0;
        _queue.Add(new ControlEvent(control, false));
    }

    /// <summary>
    /// Reports how far a stick leans in <paramref name="axis"/>'s direction or a trigger is pulled, from 0 to 1, for
    /// the coming frame. Inside its dead zone it is at rest (up); past it, it is down and pushed from just above 0 to
    /// 1 as the stick goes from the zone's edge to all the way.
    /// </summary>
    public void Move(PadAxis axis, float travel)
    {
        var control = (Control)axis;
        var dead = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? TriggerDeadZone : StickDeadZone;
        var amount = travel > dead ? MathF.Min(1, (travel - dead) / (1 - dead)) : 0;
        if (amount == 0)
        {
            Up(control);
            return;
        }
        if (!_held[control.Index])
        {
            Down(control);
        }
        else if (_amount[control.Index] != amount)
        {
            AmountsMoved = true;
        }
        _amount[control.Index] = amount;
    }

    /// <summary>
    /// How far <paramref name="control"/> is pressed now: a held key or button is 1, a stick or trigger how far past
    /// its dead zone it is pushed (see <see cref="Move"/>), anything up 0.
    /// </summary>
    public float Amount(Control control) => _amount[control.Index];

    /// <summary>True on a frame a held stick or trigger moved without going down or coming up.</summary>
    public bool AmountsMoved { get; private set; }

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
        var axes = action.PadAxes;
        for (var i = 0; i < axes.Count; i++)
            if (_wentDown[((Control)axes[i]).Index]) return true;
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
        AmountsMoved = false;
    }
}
