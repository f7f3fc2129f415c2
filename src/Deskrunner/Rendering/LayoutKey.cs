namespace Deskrunner.Rendering;

/// <summary>What a laid-out text depends on: the text, the face it is set in and the width it must fit.</summary>
internal readonly record struct LayoutKey(string Text, FontFace Face, int Width);
