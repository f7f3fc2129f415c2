using System.Runtime.Versioning;
using System.Text.Json;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Executable;

/// <summary>
/// The real game with a data folder it cannot use: one that cannot be made, one it may not write, one that takes
/// no more bytes. Each time the player is told once, and the game plays on with its progress in memory.
/// </summary>
// The failures are made with Unix file modes and a shell.
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderFailureTests : IDisposable
{
    private const string Progress = """{"initialvalue":1,"cash":1000,"unlocklevel":1,"xplevel":500,"steeringmode":"wheel","car0":1}""";
    private const string Settings = """{"soundvolume":50}""";

    // Buys car 1 with all the cash, leaves the car selection (a save) and comes back: Play on car 1 is there only if
    // the purchase outlived the failed save in memory. A settings change on the way fails to save too.
    private const string Script = """
        frames 5
        click SettingsButton_OnClick
        click SoundVolumeDown_OnClick
        click SettingsClose_OnClick
        click PlayButton_OnClick
        click CarSelectionButton_OnClick
        wait 2.5
        click NextCar
        click PurchaseCar
        click Yes_BuyCar_Button
        click BackButton_OnClick
        wait 2.5
        click CarSelectionButton_OnClick
        wait 2.5
        click NextCar
        click LetsStart
        wait 2.5
        """;

    private readonly GameWorkspace _workspace = new();

    public void Dispose()
    {
        if (Directory.Exists(_workspace.DataDir)) MakeWritable(_workspace.DataDir);
        _workspace.Dispose();
    }

    public enum Failure
    {
        CannotBeCreated,
        ReadOnly,
        Full,
    }

    [Theory]
    [InlineData(Failure.CannotBeCreated, "cannot be created (")]
    [InlineData(Failure.ReadOnly, "cannot be written (")]
    [InlineData(Failure.Full, "cannot be written (the file size limit allows no more)")]
    public void TheGameSaysSoOnceAndPlaysOnWithItsProgressInMemory(Failure failure, string said)
    {
        var dataDir = _workspace.DataDir;
        var blocker = _workspace.PathOf("a-file");
        if (failure == Failure.CannotBeCreated)
        {
            // A path through a regular file: no one, root included, can make a folder there.
            File.WriteAllText(blocker, "not a folder");
            dataDir = Path.Combine(blocker, "data");
        }
        else
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "progress.json"), Progress);
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), Settings);
        }
        if (failure == Failure.ReadOnly) MakeReadOnly(dataDir);
        // No bytes at all may be written under the size limit: the state dump cannot be either.
        var statePath = _workspace.PathOf("end.json");
        string[] stateOut = failure == Failure.Full ? [] : ["--state-out", statePath];

        var run = Run(failure, ["--headless", "--data-dir", dataDir, "--start", "MainMenu", "--script",
            WriteScript(), .. stateOut]);

        Assert.True(run.Code == 0, run.Output);
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"deskrunner: the data folder '{dataDir}' {said}", line);
        Assert.Contains("in memory until it ends", line);
        if (failure == Failure.CannotBeCreated)
        {
            Assert.Equal("not a folder", File.ReadAllText(blocker));
        }
        else
        {
            Assert.Equal(["progress.json", "settings.json"],
                Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName).Where(n => !n!.StartsWith("deskrunner.log")).Order());
            Assert.Equal(Progress, File.ReadAllText(Path.Combine(dataDir, "progress.json")));
            Assert.Equal(Settings, File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        }
        if (failure == Failure.Full) return;

        using var state = JsonDocument.Parse(File.ReadAllBytes(statePath));
        var root = state.RootElement;
        Assert.Equal("GamePlay", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("store").GetProperty("car1").GetInt32());
        Assert.Equal(0, root.GetProperty("store").GetProperty("cash").GetInt32());
        Assert.Equal(failure == Failure.ReadOnly ? 40 : 90, root.GetProperty("settings").GetProperty("soundvolume").GetInt32());
    }

    private string WriteScript()
    {
        var path = _workspace.PathOf("script.txt");
        File.WriteAllText(path, Script);
        return path;
    }

    private static void MakeReadOnly(string dir)
    {
        foreach (var file in Directory.GetFiles(dir))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                                  UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    private static void MakeWritable(string dir)
    {
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var file in Directory.GetFiles(dir))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private sealed record Result(int Code, string StdErr, string Output);

    /// <summary>
    /// Runs the game so that the failure holds for it: as root, read-only permissions are made to hold by running
    /// it without the capabilities that override them; the size limit is set in a shell that then becomes the game.
    /// </summary>
    private Result Run(Failure failure, string[] args)
    {
        string[] wrapper = failure switch
        {
            Failure.ReadOnly when Environment.IsPrivilegedProcess =>
            [
                "setpriv", "--bounding-set", "-dac_override,-dac_read_search,-fowner",
                "--inh-caps", "-dac_override,-dac_read_search,-fowner", "--",
            ],
            // The size limit's signal would end the game; ignored, the write fails instead, as on a full disk.
            Failure.Full => ["sh", "-c", "trap '' XFSZ; ulimit -f 0; exec \"$@\"", "sh"],
            _ => [],
        };
        // The runtime keeps its code in a memory file of its own, which the size limit would refuse.
        var environment = failure == Failure.Full
            ? new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" }
            : null;
        var info = GameProcess.StartInfo(_workspace.Root, args, environment);
        if (wrapper.Length > 0)
        {
            // The wrapper runs first and then becomes the game, its command line after the wrapper's own.
            info.ArgumentList.Insert(0, info.FileName);
            for (var i = wrapper.Length - 1; i >= 1; i--) info.ArgumentList.Insert(0, wrapper[i]);
            info.FileName = wrapper[0];
        }
        var (code, stdout, stderr) = GameProcess.RunToEnd(info);
        return new Result(code, stderr, $"exit {code}\nstderr:\n{stderr}\nstdout:\n{stdout}");
    }
}
