namespace Deskrunner.Platform.Input;

/// <summary>
/// Named input for the game: keys going down and coming up (by <see cref="KeyNames"/> name; "escape" is the
/// device's back key) and the on-screen axes "Horizontal" and "Vertical". The host maps real keys to these names;
/// the interface presses the buttons that name a key when it goes down (see <c>UiSystem</c>).
/// </summary>
public sealed class InputState
{
    /// <summary>The name of the device's back key.</summary>
    public const string BackKey = KeyNames.Escape;

    private readonly List<KeyEvent> _queue = new();
    private readonly HashSet<string> _wentDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    /// <summary>Reports a key going down, for the coming frame. A key already held does not go down again.</summary>
    public void KeyDown(string name)
    {
        if (!_held.Add(name)) return;
        _wentDown.Add(name);
        _queue.Add(new KeyEvent(name, true));
    }

    /// <summary>Reports a held key coming up, for the coming frame.</summary>
    public void KeyUp(string name)
    {
        if (!_held.Remove(name)) return;
        _queue.Add(new KeyEvent(name, false));
    }

    /// <summary>
    /// True on the frame the key went down, unless it pressed a button: one press does one thing, so a back key
    /// that took the player back from a panel does not also reach a component watching the back key.
    /// </summary>
    public bool WasPressed(string name) => _wentDown.Contains(name);

    public bool IsHeld(string name) => _held.Contains(name);

    /// <summary>True on the frame the back key went down (and pressed no button).</summary>
    public bool BackPressed => _wentDown.Contains(BackKey);

    /// <summary>Holds an axis at a value from -1 to 1 until changed.</summary>
    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    internal List<KeyEvent> Queue => _queue;

    /// <summary>A button took this frame's press of the key.</summary>
    internal void Consume(string name) => _wentDown.Remove(name);

    internal void EndFrame()
    {
        _wentDown.Clear();
        _queue.Clear();
    }
}
