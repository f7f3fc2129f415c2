namespace Deskrunner.Automation;

/// <summary>Either every command of a script, or the one message that names the first bad line.</summary>
internal sealed record ScriptParseResult(IReadOnlyList<ScriptCommand> Commands, string? Error);
