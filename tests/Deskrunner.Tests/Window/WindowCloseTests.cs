/*
 * Starts the game on its own virtual screen, asks its window to close through X11Client, and
 * checks that the process exits with code 0, having written its progress and a state dump.
 */
using System.Diagnostics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>The window's close button, as a window manager sends it, on a private virtual screen.</summary>
public sealed class WindowCloseTests
{
    [WindowFact]
    public void ClosingTheWindowEndsTheRunAsQuittingDoesWithTheProgressSavedAndTheStateDumped()
    {
        // Declared first so that it is disposed last, after the game and workspace.
        using var screen = VirtualScreen.Start();
        using var workspace = new GameWorkspace();
        // No script: only the window's close button ends this run.
        using var game = Process.Start(GameLaunch.OnDisplay(workspace.Root,
            ["--start", "GamePlay", "--level", "2", "--data-dir", workspace.DataDir, "--state-out", "state.json"],
            screen.Display))!;
        // Both pipes are drained in the background; a full pipe would block the game and stall its
        // exit.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // RequestClose returns 0 until a window with this title exists, so the request is
            // repeated until one has received it, the game ends, or a minute passes.
            while (X11Client.RequestClose(screen.Display, "Deskrunner") == 0 && !game.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(100);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after its window was closed");
        }
        finally
        {
            // Reached on failure too, so a hung game does not outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{stderr.Result}");
        Assert.True(File.Exists(workspace.ProgressPath), "closing the window did not save the progress");
        var state = workspace.ReadState("state.json");
        Assert.Equal("GamePlay", state.Scene);
        Assert.Equal(2, state.LevelNo);
        Assert.True(state.Frame > 0);
    }
}
