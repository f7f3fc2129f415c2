/*
 * Chooses where a label's text sits; Label starts at Center, though Left is the enum's zero value.
 */
namespace Deskrunner.Platform.Ui;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
