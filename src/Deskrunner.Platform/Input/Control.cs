namespace Deskrunner.Platform.Input;

/// <summary>
/// One thing a player holds down and lets go: a key, a gamepad button, or a stick's direction or a trigger pushed
/// past its dead zone. Actions bind controls, and the interface presses a button with whichever control goes down
/// (see <see cref="InputAction"/>).
/// </summary>
public readonly record struct Control
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    // Keys first, then gamepad buttons, then the pad's axes: a dense index for per-control tables.
    private readonly int _index;

    private Control(int index) => _index = index;

    /// <summary>How many controls there are: <see cref="Index"/> runs from 0 below it.</summary>
    public static int Count { get; } = KeyCount + PadButtonCount + Enum.GetValues<PadAxis>().Length;

    /// <summary>This control's place among all of them, for tables indexed by control.</summary>
    public int Index => _index;

    /// <summary>The control at <paramref name="index"/> (0 to <see cref="Count"/> - 1).</summary>
    public static Control FromIndex(int index) => new(index);

    public static implicit operator Control(Key key) => new((int)key);

    public static implicit operator Control(PadButton button) => new(KeyCount + (int)button);

    public static implicit operator Control(PadAxis axis) => new(KeyCount + PadButtonCount + (int)axis);

    /// <summary>A stick or a trigger: held, it is pushed some way from 0 to 1 rather than simply down.</summary>
    public bool IsAnalogue => _index >= KeyCount + PadButtonCount;

    public bool IsKey(out Key key)
    {
        key = (Key)_index;
        return _index < KeyCount;
    }

    public bool IsPadButton(out PadButton button)
    {
        button = (PadButton)(_index - KeyCount);
        return _index >= KeyCount && !IsAnalogue;
    }

    public bool IsPadAxis(out PadAxis axis)
    {
        axis = (PadAxis)(_index - KeyCount - PadButtonCount);
        return IsAnalogue;
    }

    /// <summary>A key's script name, or "pad" and the gamepad button's or axis's name.</summary>
    public override string ToString() =>
        IsKey(out var key) ? KeyNames.Of(key) : IsPadButton(out var button) ? "pad " + button : "pad " + (PadAxis)(_index - KeyCount - PadButtonCount);
}
