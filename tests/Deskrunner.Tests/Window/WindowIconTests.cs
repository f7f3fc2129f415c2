/*
 * Runs the game on a virtual screen, polls X11Client until its window offers an icon, closes the
 * game, and then samples a few pixels of the icon.
 */
using System.Diagnostics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>The icon the game's window hands to the window manager, read back from a virtual X screen.</summary>
public sealed class WindowIconTests
{
    [WindowFact]
    public void TheWindowsIconIsTheEmblemANavyBadgeInAnAmberRimOnClearCorners()
    {
        using var screen = VirtualScreen.Start();
        using var workspace = new GameWorkspace();
        using var game = Process.Start(GameLaunch.OnDisplay(workspace.Root,
            ["--start", "GamePlay", "--level", "1", "--data-dir", workspace.DataDir], screen.Display))!;
        _ = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        (int Width, int Height, uint[] Argb)? icon = null;
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            // The icon is null while the window is missing or has none yet, so polling goes on
            // until it appears, the game exits or a minute passes.
            while ((icon = X11Client.IconOf(screen.Display, "Deskrunner")) == null && !game.HasExited && DateTime.UtcNow < deadline)
                Thread.Sleep(100);
            // The pixels are already copied, so the game can go before they are checked.
            X11Client.RequestClose(screen.Display, "Deskrunner");
            game.WaitForExit(TimeSpan.FromSeconds(30));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        Assert.True(icon != null, "the window never showed an icon");
        var (width, height, argb) = icon.Value;
        Assert.Equal((256, 256), (width, height));
        // Maps fractions of the size to a pixel: At(0.5, 0.045) on 256 by 256 reads column 128,
        // row 11.
        uint At(float u, float v) => argb[(int)(v * height) * width + (int)(u * width)];
        // The top byte is alpha, so this asks only that the corner be fully transparent, whatever
        // its colour.
        Assert.Equal(0u, At(0.02f, 0.02f) >> 24);
        Assert.Equal(0xFFFFB81Cu, At(0.5f, 0.045f));
        Assert.Equal(0xFF2E3E62u, At(0.5f, 0.12f));
    }
}
