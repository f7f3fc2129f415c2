namespace Deskrunner.Automation;

/// <summary>
/// One parsed script line. <see cref="Name"/> holds the handler, key, axis or file; <see cref="Frames"/> the frames
/// to run (a <c>wait</c> is stored already converted); <see cref="Value"/> an axis value. A <c>progress</c> line
/// keeps its key in <see cref="Name"/> and its value in <see cref="Arg"/> (an integer) or <see cref="Text"/>.
/// </summary>
internal sealed record ScriptCommand(ScriptCommandKind Kind, int LineNumber, string Line)
{
    public string Name { get; init; } = "";
    public int? Arg { get; init; }
    public int Frames { get; init; }
    public float Value { get; init; }
    public string? Text { get; init; }

    /// <summary>The prefix every message about this line starts with.</summary>
    public string Where => ScriptParser.Where(LineNumber, Line);
}
