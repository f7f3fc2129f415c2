/*
 * Tells queued pointer events apart; Press and Release also flip PointerInput.IsDown, Move leaves
 * it.
 */
namespace Deskrunner.Platform;

public enum PointerEventKind
{
    Move,
    Press,
    Release,
}
