using Deskrunner.Hosting;

namespace Deskrunner.Tests.Window;

/// <summary>
/// The test assembly run as a program (<c>dotnet Deskrunner.Tests.dll minimap-town ARGS</c>): the game's own launcher,
/// window host and renderer on a small test game, so that a window check can look at a scene the real game does not
/// have yet. The test runner never calls this.
/// </summary>
internal static class TestWindowProgram
{
    public const string MinimapTown = "minimap-town";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != MinimapTown)
        {
            Console.Error.WriteLine($"usage: Deskrunner.Tests {MinimapTown} [game options]");
            return 2;
        }
        return new Launcher(new MinimapTownGame(), Console.Out, Console.Error).Run(args[1..]);
    }
}
