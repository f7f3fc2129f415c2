namespace Deskrunner.Platform.Input;

/// <summary>
/// Keys and gamepad controls as a player reads them on screen, short enough for a button's corner: "W", "Esc",
/// "↑", "RT", "left stick".
/// </summary>
public static class ControlCaptions
{
    private static readonly string[] KeyCaptions = Array.ConvertAll(Enum.GetValues<Key>(), CaptionFor);

    public static string Of(Key key) => KeyCaptions[(int)key];

    public static string Of(PadButton button) => button switch
    {
        PadButton.FaceSouth => "A",
        PadButton.FaceEast => "B",
        PadButton.FaceWest => "X",
        PadButton.FaceNorth => "Y",
        PadButton.Start => "Start",
        PadButton.Select => "Select",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadLeft => "D-pad ←",
        PadButton.DpadRight => "D-pad →",
        PadButton.DpadDown => "D-pad ↓",
        _ => button.ToString(),
    };

    /// <summary>A stick by its name alone, whichever way it is pushed; a trigger by its short name.</summary>
    public static string Of(PadAxis axis) => axis switch
    {
        PadAxis.LeftTrigger => "LT",
        PadAxis.RightTrigger => "RT",
        _ => "left stick",
    };

    /// <summary>The first key of <paramref name="action"/>, as its button shows it; empty for an action without keys.</summary>
    public static string KeyOf(InputAction action) => action.Keys.Count > 0 ? Of(action.Keys[0]) : "";

    /// <summary>Every gamepad control of <paramref name="action"/>, each named once, buttons first.</summary>
    public static IEnumerable<string> PadOf(InputAction action) =>
        action.PadButtons.Select(Of).Concat(action.PadAxes.Select(Of)).Distinct();

    private static string CaptionFor(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => key.ToString(),
    };
}
