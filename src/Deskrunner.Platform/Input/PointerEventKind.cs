/*
 * Press and Release set the pointer's position too, so neither needs a Move first.
 */
namespace Deskrunner.Platform.Input;

public enum PointerEventKind
{
    Move,
    Press,
    Release,
}
