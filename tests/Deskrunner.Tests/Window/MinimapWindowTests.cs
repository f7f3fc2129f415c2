using System.Numerics;
using Deskrunner.Tests.Support;
using StbImageSharp;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>
/// The minimap drawn by the game's window at 1280 x 720: a round panel in the top-left corner under the HUD with the
/// player's arrow in its centre, traffic and enemies inside it (one enemy pinned to the rim), and nothing of a
/// removed or hidden marker anywhere.
/// </summary>
public sealed class MinimapWindowTests
{
    /// <summary>Where the last run's screenshot is kept, to look at.</summary>
    public static string ShotPath => Path.Combine(AppContext.BaseDirectory, "window-shots", "minimap-town.png");

    [WindowFact]
    public void TheMinimapReadsInTheTopLeftCornerWithItsMarkersInsideThePanel()
    {
        using var workspace = new GameWorkspace();
        File.WriteAllText(workspace.PathOf("script.txt"), "frames 10\nscreenshot shot.png\nquit\n");
        string[] args = [TestWindowProgram.MinimapTown, "--start", MinimapTownGame.SceneName,
            "--data-dir", workspace.DataDir, "--script", "script.txt"];
        var program = Path.Combine(AppContext.BaseDirectory, "Deskrunner.Tests.dll");
        var run = GameLaunch.Run(GameLaunch.Windowed(workspace.Root, args, virtualScreen: false, program));

        Assert.True(run.ExitCode == 0, run.ToString());
        Directory.CreateDirectory(Path.GetDirectoryName(ShotPath)!);
        File.Copy(workspace.PathOf("shot.png"), ShotPath, overwrite: true);
        var shot = Screenshot.Load(ShotPath);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // Canvas units to pixels: the window is 720 of the canvas's 1080 units tall.
        const float scale = 720f / 1080;
        var centre = (MinimapTownGame.MapCorner + new Vector2(MinimapTownGame.MapSide / 2)) * scale;
        var radius = MinimapTownGame.MapSide / 2 * scale;
        Assert.True(radius > 100, "the panel is at least 200 pixels across at 1280 x 720");

        bool Inside(int x, int y) => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius;
        var player = Count(shot, IsPlayer, Inside);
        var traffic = Count(shot, IsTraffic, Inside);
        var enemies = Count(shot, IsEnemy, Inside);
        var removed = Count(shot, IsRemoved, Inside);
        Assert.True(IsPlayer(shot.Pixel((int)centre.X, (int)centre.Y)), $"the centre shows {shot.Pixel((int)centre.X, (int)centre.Y)}");
        Assert.True(player.In > 80 && traffic.In > 3 * 80 && enemies.In > 2 * 60,
            $"marker pixels inside the panel: player {player.In}, traffic {traffic.In}, enemies {enemies.In}");
        Assert.Equal((0, 0, 0), (player.Out, traffic.Out, enemies.Out));
        Assert.Equal((0, 0), removed);

        // The far enemy waits just inside the rim.
        var nearRim = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                if (IsEnemy(shot.Pixel(x, y)) && Vector2.Distance(new Vector2(x, y), centre) > radius - 30) nearRim++;
        Assert.True(nearRim > 40, $"{nearRim} enemy pixels near the rim");

        // The panel is dark against the sky and the road around it, so the markers stand out.
        var panel = shot.MeanBrightness((int)(centre.X - radius / 2), (int)(centre.Y + radius / 3), (int)(radius / 3), (int)(radius / 4));
        var beside = shot.MeanBrightness((int)(centre.X + radius + 20), (int)(centre.Y + radius / 3), 60, (int)(radius / 4));
        Assert.True(panel < beside - 40, $"panel brightness {panel:0}, beside it {beside:0}");
    }

    private static bool IsPlayer((byte R, byte G, byte B) c) => c.R < 60 && c.G > 200 && c.B > 230;
    private static bool IsTraffic((byte R, byte G, byte B) c) => c.R > 230 && c.G > 190 && c.B < 60;
    private static bool IsEnemy((byte R, byte G, byte B) c) => c.R > 230 && c.G < 80 && c.B < 80;
    private static bool IsRemoved((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B > 200;

    private static (int In, int Out) Count(ImageResult shot, Func<(byte R, byte G, byte B), bool> colour,
        Func<int, int, bool> inside)
    {
        var (inCount, outCount) = (0, 0);
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                if (!colour(shot.Pixel(x, y))) continue;
                if (inside(x, y)) inCount++;
                else outCount++;
            }
        return (inCount, outCount);
    }
}
