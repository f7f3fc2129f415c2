namespace Deskrunner.Tests.Support;

/// <summary>
/// One of the end-to-end scripts in tests/e2e. Its first line names the options it runs with
/// ("# args: --start GamePlay --level 2"), so CI can run the same file without the test suite. A second line
/// "# after: NAME" makes it a later session: the script NAME runs first in the same data folder.
/// </summary>
public static class E2eScript
{
    private const string ArgsPrefix = "# args:";
    private const string AfterPrefix = "# after:";

    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "e2e", name + ".script");

    /// <summary>
    /// Runs the script in <paramref name="workspace"/> with the options of its first line, after the session it
    /// names on its second line, if any; a failed earlier session is returned instead.
    /// </summary>
    public static GameRunResult Run(GameWorkspace workspace, string name)
    {
        var text = File.ReadAllText(PathOf(name));
        var lines = text.Split('\n', 3);
        if (lines.Length > 1 && lines[1].StartsWith(AfterPrefix, StringComparison.Ordinal))
        {
            var earlier = Run(workspace, lines[1][AfterPrefix.Length..].Trim());
            if (earlier.ExitCode != 0) return earlier;
        }
        var args = lines[0].StartsWith(ArgsPrefix, StringComparison.Ordinal)
            ? lines[0][ArgsPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : Array.Empty<string>();
        return GameProcess.Run(workspace, text, args);
    }
}
