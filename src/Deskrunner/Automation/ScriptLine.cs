using Deskrunner.Platform.Persistence;

namespace Deskrunner.Automation;

/// <summary>A script line being parsed: its words (the command's name first), its text and number, and what the run allows.</summary>
internal readonly record struct ScriptLine(string[] Words, string Text, int Number, bool Headless,
    Func<string, StoreValueKind?>? ProgressKinds)
{
    /// <summary>How many words follow the command's name.</summary>
    public int Args => Words.Length - 1;

    /// <summary>The command of <paramref name="kind"/> for this line, with nothing set yet.</summary>
    public ScriptCommand Command(ScriptCommandKind kind) => new(kind, Number, Text);

    public (ScriptCommand?, string?) Parsed(ScriptCommandKind kind) => (Command(kind), null);

    public static (ScriptCommand?, string?) Failed(string error) => (null, error);
}
