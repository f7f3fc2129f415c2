namespace Deskrunner.Window;

/// <summary>
/// One window frame's time in stopwatch ticks: the game's frame (logic, physics, sound), handing the drawing to
/// OpenGL, and presenting it (where the driver finishes the drawing and the window system shows it).
/// </summary>
internal readonly record struct FrameSplit(long Game, long Submit, long Present);
