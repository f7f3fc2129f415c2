/*
 * Says how a label's text is aligned; Label starts at Center, not the zero value Left.
 */
namespace Deskrunner.Platform;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
