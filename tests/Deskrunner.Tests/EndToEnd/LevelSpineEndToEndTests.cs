/*
 * Checks what holds a level together: when time is frozen, what a restart or a return to the menu
 * keeps, and what is read from and written to the data directory. The longer paths are named
 * scripts run by E2eScript with dumps at several points; the short ones pass their script inline
 * to GameProcess and look at the dump of the run itself. Tests about saved data write the files
 * before the launch or start the game a second time on the same workspace.
 */
using System.Text.Json;
using Deskrunner.Game.State;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>Whole paths of the game, run through the real executable headless.</summary>
public sealed class LevelSpineEndToEndTests
{
    [Fact]
    public void ObjectiveFreezesTimeOverTheNightLookUntilOkAndPauseFreezesItAgain()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "objective_and_pause");
        Assert.True(run.ExitCode == 0, run.ToString());

        var objective = workspace.ReadState("objective.json");
        Assert.Equal("GamePlay", objective.Scene);
        Assert.Equal(0, objective.TimeScale);
        // Game time of exactly 0 shows that time was frozen from the level's first frame, not
        // stopped a little later when the panel appeared.
        Assert.Equal(0, objective.GameTime);
        Assert.Equal("NightSky", objective.Sky);
        Assert.Equal(2, objective.LevelNo);
        // The objectives are indexed from zero, so level 2 has entry 1, as level 3 has entry 2 in
        // the restart test.
        Assert.Contains(LevelConstants.levelObjective[1], objective.Texts);
        Assert.Contains("1 : 00", objective.Texts);
        Assert.DoesNotContain("OnPointerDown 0", objective.Buttons);
        Assert.Equal("seated", objective.Student);

        var running = workspace.ReadState("running.json");
        Assert.Equal(1, running.TimeScale);
        // About one second has run since OK. At 60 frames a second the upper limit leaves room for
        // three extra frames.
        Assert.InRange(running.GameTime, 0.99, 1.05);
        Assert.Contains("OnPointerDown 0", running.Buttons);
        Assert.Contains("OnPointerDown 5", running.Buttons);
        Assert.Equal("6", running.Labels["OnPointerDown 5"]);
        Assert.DoesNotContain("OkObjectiveButton_OnClick", running.Buttons);
        Assert.Equal("walking", running.Teacher);

        var paused = workspace.ReadState("paused.json");
        Assert.Equal(0, paused.TimeScale);
        Assert.Contains("ResumeButton_OnClick", paused.Buttons);
        // Only the frame of the click itself ran; the 30 frames after it stood still.
        Assert.InRange(paused.GameTime - running.GameTime, 0, 1.5 / 60);

        var resumed = workspace.ReadState("resumed.json");
        Assert.Equal(1, resumed.TimeScale);
        Assert.DoesNotContain("ResumeButton_OnClick", resumed.Buttons);
    }

    [Fact]
    public void RestartKeepsTheLevelAndLoadsGamePlayAgainAfterTwoSeconds()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "restart_level");
        Assert.True(run.ExitCode == 0, run.ToString());

        // Choosing restart sets time running again before the scene changes, so the loading text
        // is seen at time scale 1.
        var loading = workspace.ReadState("loading.json");
        Assert.Contains("Loading...", loading.Texts);
        Assert.Equal(1, loading.TimeScale);
        // Later in the same wait the old scene is still there, pause panel included; a reload that
        // came too early would have lost both the text and the button.
        var stillLoading = workspace.ReadState("still_loading.json");
        Assert.Contains("Loading...", stillLoading.Texts);
        Assert.Contains("ResumeButton_OnClick", stillLoading.Buttons);

        var reloaded = workspace.ReadState("reloaded.json");
        Assert.Equal("GamePlay", reloaded.Scene);
        Assert.Equal(3, reloaded.LevelNo);
        // The reloaded level begins like a first start, frozen under its objective, rather than
        // running on from the restart.
        Assert.Equal(0, reloaded.TimeScale);
        Assert.Contains(LevelConstants.levelObjective[2], reloaded.Texts);
        // The new scene's first frame already ran frozen: the clock shows the level's whole minute.
        Assert.Contains("1 : 00", reloaded.Texts);
        Assert.Equal("DaySky", reloaded.Sky);
    }

    [Fact]
    public void MainMenuArrivesWithLevelZeroAndCarOneAndPlayThenStartPlaysLevelOne()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "back_to_main_menu");
        Assert.True(run.ExitCode == 0, run.ToString());

        var menu = workspace.ReadState("menu.json");
        Assert.Equal("MainMenu", menu.Scene);
        // Level 0 stands for no level chosen. Play and then Start must turn it into 1, which the
        // level1 dump checks.
        Assert.Equal(0, menu.LevelNo);
        Assert.Equal(1, menu.Constant("carNo").GetInt32());
        Assert.False(menu.Flag("goingToLevelSelection"));

        var level1 = workspace.ReadState("level1.json");
        Assert.Equal("GamePlay", level1.Scene);
        Assert.Equal(1, level1.LevelNo);
        Assert.Equal("DaySky", level1.Sky);
        Assert.Contains("1 : 00", level1.Texts);
    }

    [Fact]
    public void StateDumpCarriesEveryGameFlagAndEveryStoredKey()
    {
        using var workspace = new GameWorkspace();
        // The save has to be written before the launch, since the game under test is a separate
        // process that finds it in the workspace's data directory.
        workspace.WriteProgress("""{ "cash": 1500, "unlocklevel": 2, "steeringmode": "wheel", "car0": 1 }""");
        var run = GameProcess.Run(workspace, "frames 2\nquit\n", "--start", "GamePlay", "--level", "1");
        Assert.True(run.ExitCode == 0, run.ToString());

        var dump = run.Dump;
        // The expected names come from GameConstants by reflection, so a flag added there but left
        // out of the dump fails. Assert.Equal compares sequences, so the dump must also keep the
        // order in which GetFields returns them.
        var expected = typeof(GameConstants).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.Name).ToList();
        Assert.Equal(expected, dump.ConstantNames);
        // The fixed count catches what the reflected list can't: a field added or removed in
        // GameConstants changes both sides alike, and only this number then has to be updated by
        // hand.
        Assert.Equal(14, dump.ConstantNames.Count);

        Assert.Equal(1500, dump.StoredInt("cash"));
        Assert.Equal("wheel", dump.StoredText("steeringmode"));
        Assert.Equal(1, dump.StoredInt("car0"));
        // The save written above has no currentHit, so this 0 comes from the game and not from the
        // file.
        Assert.Equal(0, dump.StoredInt("currentHit"));
        Assert.Equal("OK", dump.Labels["OkObjectiveButton_OnClick"]);
        Assert.Equal(0, dump.CheatingBar);
        Assert.True(dump.Objects > 100);
        foreach (var field in new[] { "scene", "frame", "timeScale", "gameTime", "texts", "buttons", "labels", "objects", "routines", "level" })
            Assert.True(dump.Raw.TryGetProperty(field, out _), field);
    }

    /// <summary>
    /// Three kinds of damage: bytes that are no JSON, JSON cut off inside a key, and well-formed
    /// JSON with text for a number. The last gets past a parser and is only found when the values
    /// are checked for their type.
    /// </summary>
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
        // Exactly one copy must be kept, with the damaged text unchanged, so that a player's
        // progress is set aside and not overwritten.
        var kept = Directory.GetFiles(workspace.DataDir, "progress.json.damaged-*");
        Assert.True(kept.Length == 1, damage);
        Assert.Equal(damaged, File.ReadAllText(kept[0]));
        Assert.Contains("was damaged", run.StdErr);
        using var fresh = JsonDocument.Parse(workspace.ReadProgressBytes()!);
        // The cash key must be missing altogether: a value here would mean that part of the
        // damaged save had been carried over.
        Assert.False(fresh.RootElement.TryGetProperty("cash", out _));
    }

    [Fact]
    public void LookingAwayPausesTheLevelAndSettingsChangedOnThePausePanelAreKeptForTheNextRun()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "focus_and_settings");
        Assert.True(run.ExitCode == 0, run.ToString());

        var away = workspace.ReadState("away.json");
        Assert.Equal(0, away.TimeScale);
        Assert.InRange(away.GameTime, 0.99, 1.05);
        Assert.Contains("ResumeButton_OnClick", away.Buttons);
        // The window already has the focus again in this dump while time still stands at 0, so
        // coming back does not resume the level; the player has to press Resume.
        Assert.True(away.Raw.GetProperty("focus").GetBoolean());

        var open = workspace.ReadState("settings.json");
        Assert.Contains("80%", open.Texts);
        Assert.Equal("ON", open.Labels["MuteButton_OnClick"]);
        Assert.Contains("ResumeButton_OnClick", workspace.ReadState("closed.json").Buttons);
        Assert.DoesNotContain("SettingsClose_OnClick", workspace.ReadState("closed.json").Buttons);

        // Settings live in a file of their own. Mute is stored there as the number 1, while the
        // dump of the next run gives it as a boolean.
        using (var saved = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(workspace.DataDir, "settings.json"))))
        {
            Assert.Equal(80, saved.RootElement.GetProperty("soundvolume").GetInt32());
            Assert.Equal(1, saved.RootElement.GetProperty("mute").GetInt32());
        }
        // The progress file must stay free of both keys, or the same setting would be kept in two
        // places.
        using (var progress = JsonDocument.Parse(workspace.ReadProgressBytes()!))
            Assert.DoesNotContain(progress.RootElement.EnumerateObject(), p => p.Name is "soundvolume" or "mute");

        // A second process on the same workspace: it can know the volume and the mute only from
        // the file the first one left.
        var next = GameProcess.Run(workspace, "frames 1\nquit\n", "--start", "GamePlay", "--level", "1");
        Assert.True(next.ExitCode == 0, next.ToString());
        var settings = next.Dump.Raw.GetProperty("settings");
        Assert.Equal(80, settings.GetProperty("soundvolume").GetInt32());
        Assert.True(settings.GetProperty("mute").GetBoolean());
    }

    [Fact]
    public void LevelSceneStartedWithoutALevelPlaysLevelOne()
    {
        // No --level is passed, so the scene itself has to settle on level 1 instead of staying at
        // the menu's 0.
        var run = GameProcess.Run("frames 2\nquit\n", "--start", "GamePlay");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, run.Dump.LevelNo);
        Assert.DoesNotContain("failed", run.StdErr);
    }
}
