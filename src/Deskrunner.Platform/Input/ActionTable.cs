namespace Deskrunner.Platform.Input;

/// <summary>
/// Every action of a game, with its keys and gamepad buttons. A gamepad button bound to exactly the actions some
/// key is bound to plays as that key (<see cref="KeyPlayedBy"/>): the two mean the same, so held together they are
/// one press until both let go. A button that means what no key does is a control of its own, and so is every stick
/// and trigger: how far it is pushed matters, which no key can say.
/// </summary>
public sealed class ActionTable
{
    private readonly InputAction[] _actions;
    private readonly Key?[] _keyPlayedBy;

    public ActionTable(params InputAction[] actions)
    {
        _actions = actions;
        var keys = Enum.GetValues<Key>();
        _keyPlayedBy = Array.ConvertAll(Enum.GetValues<PadButton>(), button =>
        {
            foreach (var key in keys)
                if (SameActions(button, key)) return key;
            return (Key?)null;
        });
    }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>
    /// The key <paramref name="button"/> plays as (the first in <see cref="Key"/> order, should several mean the
    /// same), or null when it means what no key means.
    /// </summary>
    public Key? KeyPlayedBy(PadButton button) => (int)button < _keyPlayedBy.Length ? _keyPlayedBy[(int)button] : null;

    // A button bound to nothing means nothing, not what an unbound key means.
    private bool SameActions(PadButton button, Key key)
    {
        var any = false;
        foreach (var action in _actions)
        {
            var bindsButton = action.Binds(button);
            if (bindsButton != action.Binds(key)) return false;
            any |= bindsButton;
        }
        return any;
    }
}
