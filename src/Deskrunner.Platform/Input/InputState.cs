namespace Deskrunner.Platform;

/// <summary>
/// Named input actions for the game: keys pressed this frame (by name, e.g. "escape" for the device's back key)
/// and the on-screen axes "Horizontal" and "Vertical". The host maps real keys to these names.
/// </summary>
public sealed class InputState
{
    /// <summary>The name of the device's back key.</summary>
    public const string BackKey = "escape";

    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    /// <summary>Reports a key press for the coming frame.</summary>
    public void PressKey(string name) => _pressed.Add(name);

    public bool WasPressed(string name) => _pressed.Contains(name);

    /// <summary>True on the frame the back key was pressed.</summary>
    public bool BackPressed => _pressed.Contains(BackKey);

    /// <summary>Holds an axis at a value from -1 to 1 until changed.</summary>
    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    internal void EndFrame() => _pressed.Clear();
}
