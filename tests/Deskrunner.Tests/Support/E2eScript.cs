namespace Deskrunner.Tests.Support;

/// <summary>
/// One of the end-to-end scripts in tests/e2e. Its first line names the options it runs with
/// ("# args: --start GamePlay --level 2"), so CI can run the same file without the test suite.
/// </summary>
public static class E2eScript
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "e2e", name + ".script");

    /// <summary>Runs the script in <paramref name="workspace"/> with the options of its first line.</summary>
    public static GameRunResult Run(GameWorkspace workspace, string name)
    {
        var text = File.ReadAllText(PathOf(name));
        var first = text.Split('\n', 2)[0];
        const string prefix = "# args:";
        var args = first.StartsWith(prefix, StringComparison.Ordinal)
            ? first[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : Array.Empty<string>();
        return GameProcess.Run(workspace, text, args);
    }
}
