namespace Deskrunner.Window;

/// <summary>Who holds the game's one pointer down: nobody, the mouse (or a finger), or a held seat key.</summary>
internal enum PointerOwner
{
    None,
    Pointer,
    SeatKey,
}
