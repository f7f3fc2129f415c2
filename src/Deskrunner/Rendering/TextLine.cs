namespace Deskrunner.Rendering;

/// <summary>One line of a laid-out text: a range of the text's characters and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
