namespace Deskrunner.Automation;

/// <summary>
/// One script command as the parser knows it: its name, the shapes its lines take, how many words may follow the
/// name, and how a line's words become the command (or the message that says what is wrong with them).
/// </summary>
internal sealed record ScriptVerb(string Name, string[] Shapes, int MinArgs, int MaxArgs,
    Func<ScriptLine, (ScriptCommand? Command, string? Error)> Parse)
{
    /// <summary>What a line with the wrong number of words is told.</summary>
    public string Expected => MaxArgs == 0
        ? $"'{Name}' takes no arguments"
        : "expected " + string.Join(" or ", Array.ConvertAll(Shapes, s => $"'{s}'"));
}
