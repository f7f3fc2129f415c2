namespace Deskrunner.Platform.Input;

/// <summary>
/// Something a player does (hold the gas, go back, hold seat 3), with the keys, gamepad buttons, sticks and triggers
/// that do it. Buttons name actions in the scene data; which controls an action takes is written once, in the game's
/// table of actions (<see cref="ActionTable"/>), so that rebinding a key changes nothing else.
/// </summary>
public sealed class InputAction
{
    private readonly Key[] _keys;
    private readonly PadButton[] _padButtons;
    private readonly PadAxis[] _padAxes;

    /// <param name="name">What the player reads, e.g. "Steer left".</param>
    /// <param name="keys">The keys, in the order the help lists them.</param>
    /// <param name="padButtons">The gamepad buttons, if any.</param>
    /// <param name="padAxes">The sticks' directions and triggers, if any: these press as far as they are pushed.</param>
    public InputAction(string name, Key[] keys, PadButton[]? padButtons = null, PadAxis[]? padAxes = null)
    {
        Name = name;
        _keys = keys;
        _padButtons = padButtons ?? [];
        _padAxes = padAxes ?? [];
    }

    public string Name { get; }

    public IReadOnlyList<Key> Keys => _keys;

    public IReadOnlyList<PadButton> PadButtons => _padButtons;

    public IReadOnlyList<PadAxis> PadAxes => _padAxes;

    public bool Binds(Control control)
    {
        if (control.IsKey(out var key)) return Array.IndexOf(_keys, key) >= 0;
        if (control.IsPadButton(out var button)) return Array.IndexOf(_padButtons, button) >= 0;
        control.IsPadAxis(out var axis);
        return Array.IndexOf(_padAxes, axis) >= 0;
    }

    public override string ToString() => Name;
}
