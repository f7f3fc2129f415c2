
namespace Deskrunner.Platform.Input;

/// <summary>A key going down or coming up, by its name (<see cref="KeyNames"/>).</summary>
public readonly record struct KeyEvent(string Name, bool Down);
