namespace Deskrunner.Platform.Input;

/// <summary>
/// Something a player does (hold the gas, go back, hold seat 3), with the keys and gamepad buttons that do it.
/// Buttons name actions in the scene data; which controls an action takes is written once, in the game's table of
/// actions (<see cref="ActionTable"/>), so that rebinding a key changes nothing else.
/// </summary>
public sealed class InputAction
{
    private readonly Key[] _keys;
    private readonly PadButton[] _padButtons;

    /// <param name="name">What the player reads, e.g. "Steer left".</param>
    /// <param name="keys">The keys, in the order the help lists them.</param>
    /// <param name="padButtons">The gamepad buttons, if any.</param>
    public InputAction(string name, Key[] keys, PadButton[]? padButtons = null)
    {
        Name = name;
        _keys = keys;
        _padButtons = padButtons ?? [];
    }

    public string Name { get; }

    public IReadOnlyList<Key> Keys => _keys;

    public IReadOnlyList<PadButton> PadButtons => _padButtons;

    public bool Binds(Control control)
    {
        if (control.IsKey(out var key)) return Array.IndexOf(_keys, key) >= 0;
        control.IsPadButton(out var button);
        return Array.IndexOf(_padButtons, button) >= 0;
    }

    public override string ToString() => Name;
}
