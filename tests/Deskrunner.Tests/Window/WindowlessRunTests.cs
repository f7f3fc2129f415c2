/*
 * Launches the game with no display and checks what each kind of run does: a headless run plays
 * and saves without mapping the window library, and a window run stops with one message. The
 * display check is also called directly, with made-up environment values. GameLaunch starts the
 * processes, and each test works in a temporary workspace.
 */
using System.Diagnostics;
using Deskrunner.Tests.Support;
using Deskrunner.Window;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>The real executable on a machine with no display: headless runs work, window runs say why they cannot.</summary>
public sealed class WindowlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly GameWorkspace _workspace = new();

    public void Dispose() => _workspace.Dispose();

    [Fact]
    public void AHeadlessRunWithoutADisplayPlaysTheGameAndSavesItsProgress()
    {
        // The script is what brings this run to an end; the state is dumped for the assertions
        // below.
        File.WriteAllText(_workspace.PathOf("script.txt"), "frames 30\nclick OkObjectiveButton_OnClick\nwait 1\n");
        var run = GameLaunch.Run(GameLaunch.WithoutDisplay(_workspace.Root,
        [
            "--headless", "--start", "GamePlay", "--level", "2", "--data-dir", _workspace.DataDir,
            "--script", "script.txt", "--state-out", "state.json",
        ]));

        Assert.True(run.ExitCode == 0, run.ToString());
        var state = _workspace.ReadState("state.json");
        Assert.Equal("GamePlay", state.Scene);
        Assert.Equal(1, state.TimeScale);
        Assert.True(File.Exists(_workspace.ProgressPath));
    }

    [Fact]
    public void AHeadlessRunNeverLoadsTheWindowLibrary()
    {
        // The test reads /proc, which Linux provides.
        if (!OperatingSystem.IsLinux()) return;
        // Without a script the run lasts until it is ended, so its memory map can be read while frames run.
        using var process = Process.Start(GameLaunch.WithoutDisplay(_workspace.Root,
            ["--headless", "--start", "GamePlay", "--data-dir", _workspace.DataDir]))!;
        try
        {
            var maps = $"/proc/{process.Id}/maps";
            // Waits for the game's assembly to be mapped, since a map read during runtime start-up
            // would lack the window library whatever the game does later.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!ReadMaps(maps).Contains("Deskrunner.Game.dll") && DateTime.UtcNow < deadline) Thread.Sleep(50);
            // Give the loop time to run a good many frames of the level.
            Thread.Sleep(1000);
            var mapped = ReadMaps(maps);

            // These two checks come first because ReadMaps gives an empty string for a process
            // that has gone, and an empty map would pass the last check without proving anything.
            Assert.False(process.HasExited, "the headless run ended by itself");
            Assert.Contains("Deskrunner.Game.dll", mapped);
            Assert.DoesNotContain("libraylib", mapped);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    [Fact]
    public void AWindowRunWithNoDisplayExits1WithOneLineAndLeavesTheDataFolderAlone()
    {
        var run = GameLaunch.Run(GameLaunch.WithoutDisplay(_workspace.Root, ["--data-dir", _workspace.DataDir]));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage, run.StdErr.TrimEnd());
        Assert.Equal("", run.StdOut);
        // A run refused for want of a display must not even create its data folder.
        Assert.False(Directory.Exists(_workspace.DataDir));
    }

    /// <summary>
    /// The cases cover no display at all, an empty DISPLAY with a Wayland one set, and a display
    /// number at which no server is expected to answer.
    /// </summary>
    [Theory]
    [InlineData(null, null, DisplayCheck.NoDisplayMessage)]
    [InlineData("", "wayland-0", DisplayCheck.WaylandOnlyMessage)]
    [InlineData(":31999", null, "deskrunner: the display ':31999' cannot be opened (no X server answers there); run with --headless")]
    public void TheDisplayCheckNamesWhatIsMissing(string? display, string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Variables come from this lookup instead of the real environment, so the result does not
        // depend on the machine's own display settings.
        var problem = DisplayCheck.Problem(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        }, out var held);

        Assert.Equal(message, problem);
        // With a problem reported, nothing may be handed back through the out parameter.
        Assert.Null(held);
    }

    /// <summary>
    /// An I/O error, as when the process has ended, becomes an empty string, so the polling loop
    /// simply tries again until its deadline.
    /// </summary>
    private static string ReadMaps(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
        }
    }
}
