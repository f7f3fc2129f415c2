using System.Text.Json;
using Deskrunner.Game;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>Whole paths of the game, run through the real executable headless.</summary>
public sealed class LevelSpineEndToEndTests
{
    private static List<string> Strings(JsonElement root, string property) =>
        root.GetProperty(property).EnumerateArray().Select(e => e.GetString()!).ToList();

    private static JsonElement Constants(JsonElement root) => root.GetProperty("gameConstants");

    [Fact]
    public void ObjectiveFreezesTimeOverTheNightLookUntilOkAndPauseFreezesItAgain()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "objective_and_pause");
        Assert.True(run.ExitCode == 0, run.ToString());

        var objective = workspace.ReadJson("objective.json").RootElement;
        Assert.Equal("GamePlay", objective.GetProperty("scene").GetString());
        Assert.Equal(0, objective.GetProperty("timeScale").GetDouble());
        Assert.Equal(0, objective.GetProperty("gameTime").GetDouble());
        Assert.Equal("NightSky", objective.GetProperty("sky").GetString());
        Assert.Equal(2, Constants(objective).GetProperty("levelNo").GetInt32());
        Assert.Contains(LevelConstants.levelObjective[1], Strings(objective, "texts"));
        Assert.DoesNotContain("OnPointerDown 0", Strings(objective, "buttons"));

        var running = workspace.ReadJson("running.json").RootElement;
        Assert.Equal(1, running.GetProperty("timeScale").GetDouble());
        Assert.InRange(running.GetProperty("gameTime").GetDouble(), 0.99, 1.05);
        Assert.Contains("OnPointerDown 0", Strings(running, "buttons"));
        Assert.Contains("OnPointerDown 5", Strings(running, "buttons"));
        Assert.DoesNotContain("OkObjectiveButton_OnClick", Strings(running, "buttons"));

        var paused = workspace.ReadJson("paused.json").RootElement;
        Assert.Equal(0, paused.GetProperty("timeScale").GetDouble());
        Assert.Contains("ResumeButton_OnClick", Strings(paused, "buttons"));
        // Only the frame of the click itself ran; the 30 frames after it stood still.
        var advanced = paused.GetProperty("gameTime").GetDouble() - running.GetProperty("gameTime").GetDouble();
        Assert.InRange(advanced, 0, 1.5 / 60);

        var resumed = workspace.ReadJson("resumed.json").RootElement;
        Assert.Equal(1, resumed.GetProperty("timeScale").GetDouble());
        Assert.DoesNotContain("ResumeButton_OnClick", Strings(resumed, "buttons"));
    }

    [Fact]
    public void RestartKeepsTheLevelAndLoadsGamePlayAgainAfterTwoSeconds()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "restart_level");
        Assert.True(run.ExitCode == 0, run.ToString());

        var loading = workspace.ReadJson("loading.json").RootElement;
        Assert.Contains("Loading...", Strings(loading, "texts"));
        Assert.Equal(1, loading.GetProperty("timeScale").GetDouble());
        var stillLoading = workspace.ReadJson("still_loading.json").RootElement;
        Assert.Contains("Loading...", Strings(stillLoading, "texts"));
        Assert.Contains("ResumeButton_OnClick", Strings(stillLoading, "buttons"));

        var reloaded = workspace.ReadJson("reloaded.json").RootElement;
        Assert.Equal("GamePlay", reloaded.GetProperty("scene").GetString());
        Assert.Equal(3, Constants(reloaded).GetProperty("levelNo").GetInt32());
        Assert.Equal(0, reloaded.GetProperty("timeScale").GetDouble());
        Assert.Contains(LevelConstants.levelObjective[2], Strings(reloaded, "texts"));
        Assert.Equal("DaySky", reloaded.GetProperty("sky").GetString());
    }

    [Fact]
    public void MainMenuArrivesWithLevelZeroAndCarOneAndItsPlayButtonStartsLevelOne()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "back_to_main_menu");
        Assert.True(run.ExitCode == 0, run.ToString());

        var menu = workspace.ReadJson("menu.json").RootElement;
        Assert.Equal("MainMenu", menu.GetProperty("scene").GetString());
        Assert.Equal(0, Constants(menu).GetProperty("levelNo").GetInt32());
        Assert.Equal(1, Constants(menu).GetProperty("carNo").GetInt32());
        Assert.False(Constants(menu).GetProperty("goingToLevelSelection").GetBoolean());

        var level1 = workspace.ReadJson("level1.json").RootElement;
        Assert.Equal("GamePlay", level1.GetProperty("scene").GetString());
        Assert.Equal(1, Constants(level1).GetProperty("levelNo").GetInt32());
        Assert.Equal("DaySky", level1.GetProperty("sky").GetString());
    }

    [Fact]
    public void StateDumpCarriesEveryGameFlagAndEveryStoredKey()
    {
        using var workspace = new GameWorkspace();
        workspace.WriteProgress("""{ "cash": 1500, "unlocklevel": 2, "steeringmode": "wheel", "car0": 1 }""");
        var run = GameProcess.Run(workspace, "frames 2\nquit\n", "--start", "GamePlay", "--level", "1");
        Assert.True(run.ExitCode == 0, run.ToString());

        var root = run.StateRoot;
        var flags = Constants(root).EnumerateObject().Select(p => p.Name).ToList();
        var expected = typeof(GameConstants).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.Name).ToList();
        Assert.Equal(expected, flags);
        Assert.Equal(14, flags.Count);

        var store = root.GetProperty("store");
        Assert.Equal(1500, store.GetProperty("cash").GetInt32());
        Assert.Equal("wheel", store.GetProperty("steeringmode").GetString());
        Assert.Equal(1, store.GetProperty("car0").GetInt32());
        Assert.Equal(0, store.GetProperty("currentHit").GetInt32());
        foreach (var field in new[] { "scene", "frame", "timeScale", "gameTime", "texts", "buttons" })
            Assert.True(root.TryGetProperty(field, out _), field);
    }

    [Theory]
    [InlineData("garbage", "\u0001\u0002not json at all")]
    [InlineData("truncated", "{ \"cash\": 1500, \"unlockle")]
    [InlineData("text where an integer belongs", "{ \"cash\": \"lots\", \"unlocklevel\": 3 }")]
    public void DamagedSaveFileIsKeptAsideAndTheGameStartsFresh(string damage, string damaged)
    {
        using var workspace = new GameWorkspace();
        workspace.WriteProgress(damaged);

        var run = GameProcess.Run(workspace, "frames 2\nquit\n", "--start", "GamePlay", "--level", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        var kept = Directory.GetFiles(workspace.DataDir, "progress.json.damaged-*");
        Assert.True(kept.Length == 1, damage);
        Assert.Equal(damaged, File.ReadAllText(kept[0]));
        Assert.Contains("was damaged", run.StdErr);
        using var fresh = JsonDocument.Parse(workspace.ReadProgressBytes()!);
        Assert.False(fresh.RootElement.TryGetProperty("cash", out _));
    }

    [Fact]
    public void LevelSceneStartedWithoutALevelPlaysLevelOne()
    {
        var run = GameProcess.Run("frames 2\nquit\n", "--start", "GamePlay");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, Constants(run.StateRoot).GetProperty("levelNo").GetInt32());
        Assert.DoesNotContain("failed", run.StdErr);
    }
}
