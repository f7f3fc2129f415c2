using Deskrunner.Tests.Support;
using Deskrunner.Tests.Window;
using StbImageSharp;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>
/// The real executable in a real window (under a virtual X screen when there is no display): it draws the level,
/// day and night look different, a full-screen window fills the screen (from the command line or the settings
/// panel), and the run ends as closing the window does, with the progress saved and the state dumped.
/// </summary>
public sealed class ScreenshotTests
{
    private const string ShootAfterAFewFrames = "frames 20\nscreenshot shot.png\nquit\n";

    private const string ShootObjectiveThenLevel =
        "frames 20\nscreenshot shot.png\nclick OkObjectiveButton_OnClick\nwait 0.5\nscreenshot level.png\nquit\n";

    /// <summary>
    /// Runs the script in a window and returns its screenshots (shot.png, then any others it names) and the game
    /// time at the end.
    /// </summary>
    private static (ImageResult[] Shots, double GameTime) Shoot(string script, bool virtualScreen, string[] options,
        params string[] moreShots)
    {
        using var workspace = new GameWorkspace();
        File.WriteAllText(workspace.PathOf("script.txt"), script);
        string[] args = ["--data-dir", workspace.DataDir, "--script", "script.txt", "--state-out", "state.json", .. options];
        var run = GameLaunch.Run(GameLaunch.Windowed(workspace.Root, args, virtualScreen));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(workspace.PathOf("shot.png")), "no screenshot was written\n" + run);
        Assert.True(File.Exists(workspace.ProgressPath), "the window run did not save the progress\n" + run);
        var state = workspace.ReadState("state.json");
        Assert.Equal("GamePlay", state.Scene);
        string[] names = ["shot.png", .. moreShots];
        return (names.Select(name => Screenshot.Load(workspace.PathOf(name))).ToArray(), state.GameTime);
    }

    private static void AssertDrawn(ImageResult shot)
    {
        // A blank or failed frame is one flat colour; a drawn room, its people and the dialog's text are not.
        Assert.True(DistinctColours(shot) > 500, $"only {DistinctColours(shot)} colours: the frame looks blank");
    }

    private static int DistinctColours(ImageResult shot)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < shot.Data.Length; i += 3) seen.Add(shot.Data[i] << 16 | shot.Data[i + 1] << 8 | shot.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>
    /// The strip along the top edge, above the interface: the camera looks over the classroom's walls at the
    /// buildings and the sky behind them there.
    /// </summary>
    private static double SkyBrightness(ImageResult shot) => shot.MeanBrightness(0, 0, shot.Width, shot.Height / 36);

    [WindowFact]
    public void DayAndNightLevelsDrawAt1280x720AndTheNightSkyIsClearlyDarker()
    {
        var (day, dayTime) = Shoot(ShootObjectiveThenLevel, false, ["--start", "GamePlay", "--level", "1"], "level.png");
        var (night, _) = Shoot(ShootObjectiveThenLevel, false, ["--start", "GamePlay", "--level", "2"], "level.png");

        // Time runs from OK on: "wait 0.5" is half a second of game time, however fast the window drew its frames.
        Assert.InRange(dayTime, 0.49, 0.53);
        foreach (var shot in day.Concat(night))
        {
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            AssertDrawn(shot);
        }
        // Under the objective dialog the dimmed backdrop darkens both, so there it is compared as a ratio.
        var (dayObjective, nightObjective) = (SkyBrightness(day[0]), SkyBrightness(night[0]));
        Assert.True(nightObjective < dayObjective * 0.75,
            $"sky brightness under the objective: by day {dayObjective:0.0}, by night {nightObjective:0.0}");
        var (dayLevel, nightLevel) = (SkyBrightness(day[1]), SkyBrightness(night[1]));
        Assert.True(nightLevel < dayLevel - 30,
            $"sky brightness while playing: by day {dayLevel:0.0}, by night {nightLevel:0.0}");
    }

    [WindowFact]
    public void AFullScreenWindowOnA1080pScreenFillsIt()
    {
        var shot = Shoot(ShootAfterAFewFrames, true, ["--start", "GamePlay", "--level", "1", "--fullscreen"]).Shots[0];

        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        AssertDrawn(shot);
    }

    [WindowFact]
    public void TheSettingsPanelTakesTheWindowFullScreenAndBackToItsSize()
    {
        const string script = "frames 3\nclick OkObjectiveButton_OnClick\nclick PauseButton_OnClick\n" +
                              "click SettingsButton_OnClick\nclick FullScreenButton_OnClick\nframes 10\nscreenshot shot.png\n" +
                              "click FullScreenButton_OnClick\nframes 10\nscreenshot back.png\nquit\n";
        var shots = Shoot(script, true, ["--start", "GamePlay", "--level", "1", "--no-ads"], "back.png").Shots;

        Assert.Equal((1920, 1080), (shots[0].Width, shots[0].Height));
        Assert.Equal((1280, 720), (shots[1].Width, shots[1].Height));
        AssertDrawn(shots[1]);
    }

    [WindowFact]
    public void AScreenshotAimedAtADeviceIsWrittenIntoItAndOneAimedAtAFolderStopsTheScript()
    {
        if (OperatingSystem.IsWindows()) return;
        using var workspace = new GameWorkspace();
        // As root a device node of the test's own stands for /dev/null; as anyone a pipe shows what arrives.
        var node = workspace.PathOf("node");
        var reader = DeviceNode.CanMake ? null : PipeReader.Open(node);
        if (reader == null) DeviceNode.MakeNull(node);
        var folder = workspace.PathOf("shots");
        Directory.CreateDirectory(folder);
        File.WriteAllText(workspace.PathOf("script.txt"), $"frames 5\nscreenshot {node}\nscreenshot {folder}\nquit\n");
        string[] args = ["--data-dir", workspace.DataDir, "--start", "MainMenu", "--script", "script.txt"];

        var run = GameLaunch.Run(GameLaunch.Windowed(workspace.Root, args, virtualScreen: true));

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains($"script line 3: screenshot {folder}: could not write the screenshot to '{folder}': " +
                        "it is a folder, not a file", run.StdErr);
        Assert.True(Directory.Exists(folder));
        if (reader == null) Assert.True(DeviceNode.IsDevice(node), "the device node was replaced");
        else Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, reader.Bytes()![..4]);
        Assert.Empty(Directory.GetFiles(workspace.Root, "*.part*"));
    }
}
