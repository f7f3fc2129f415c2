namespace Deskrunner.Platform.Ui;

/// <summary>
/// A component drawn among the interface in its object's place, beside the interface's own images, labels, buttons
/// and sticks (a minimap, for one). It takes no pointer: what lies under it is reached through it.
/// </summary>
public interface ICanvasElement
{
}
