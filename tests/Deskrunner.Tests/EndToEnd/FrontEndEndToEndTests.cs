/*
 * Follows a new player through the menus, the revive offer, a level unlocked by video and the
 * purchase of a car, one script to a test. Each script runs the executable in its own empty
 * workspace and leaves dumps at named points, which the test reads in the order the player reached
 * them. Where progress should last, the save file is parsed as well as the dump, because only the
 * file shows what the next launch would find.
 */
using System.Text.Json;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.FrontEnd;
using Deskrunner.Game.State;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>The front end and the revive, played through the real executable headless from a fresh install.</summary>
public sealed class FrontEndEndToEndTests
{
    [Fact]
    public void AFreshInstallPlaysFromTheSplashToTheMainMenuAndQuitsThroughTheExitDialog()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "front_end_round");
        Assert.True(run.ExitCode == 0, run.ToString());
        // Stricter than the exit code: a run that ends well but prints a warning fails here too.
        Assert.Empty(run.StdErr);

        var first = workspace.ReadState("menu_first.json");
        Assert.Equal(SceneNames.MainMenu, first.Scene);
        Assert.Equal("PLAY", first.Labels["PlayButton_OnClick"]);

        // Two time-ups declined: nothing paid, nothing unlocked, back at the menu with the level reset.
        var menu = workspace.ReadState("menu.json");
        Assert.Equal(SceneNames.MainMenu, menu.Scene);
        Assert.Equal(0, menu.LevelNo);
        // The 1000 is what a fresh install starts with, not pay: a pass would have added to it and
        // raised unlocklevel above 1.
        Assert.Equal(1000, menu.StoredInt("cash"));
        Assert.Equal(1, menu.StoredInt("unlocklevel"));
        var log = File.ReadAllLines(Path.Combine(workspace.DataDir, "deskrunner.log"));
        // One line is logged for each level whose objective was closed, so exactly two shows that
        // both rounds were played and neither was counted twice.
        Assert.Equal(2, log.Count(l => l == "Objective had closed"));

        Assert.Contains("Yes_ExitButton_OnClick", workspace.ReadState("exit.json").Buttons);
        Assert.DoesNotContain("Yes_ExitButton_OnClick", workspace.ReadState("closed.json").Buttons);
        var end = run.Dump;
        Assert.Contains(MainMenuScript.QuitLine, end.Log);
        using var saved = JsonDocument.Parse(workspace.ReadProgressBytes()!);
        Assert.Equal(1000, saved.RootElement.GetProperty("cash").GetInt32());
        Assert.Equal(1, saved.RootElement.GetProperty("initialvalue").GetInt32());
    }

    [Fact]
    public void TakingTheReviveWatchesAVideoAndPlaysOnWithSixtySecondsThenTheNextTimeUpFails()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "revive_taken");
        Assert.True(run.ExitCode == 0, run.ToString());

        var offer = workspace.ReadState("offer.json");
        Assert.Contains("Revive_Yes", offer.Buttons);
        var revived = workspace.ReadState("revived.json");
        Assert.DoesNotContain("Revive_Yes", revived.Buttons);
        Assert.Equal(1, revived.TimeScale);
        Assert.True(revived.Flag("isGameStarted"));
        // The revive sets the clock to sixty seconds and the dump comes about three seconds later,
        // hence 57 with half a second either way; the text below must agree with the timer.
        Assert.InRange(revived.Level("timeLeft").GetDouble(), 56.5, 57.5);
        Assert.Contains("0 : 57", revived.Texts);

        // The revive is offered once: the second time-up goes straight to the failure. Time stands
        // still under these results, whereas after a declined offer it runs on at 1.
        var again = workspace.ReadState("offer_again.json");
        Assert.DoesNotContain("Revive_Yes", again.Buttons);
        Assert.Contains(GameOverScript.FailedTitle, again.Texts);
        Assert.Equal(0, again.TimeScale);
    }

    [Fact]
    public void ALockedLevelIsUnlockedByARewardedVideoAndStartPlaysIt()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level_unlock");
        Assert.True(run.ExitCode == 0, run.ToString());

        var locked = workspace.ReadState("locked.json");
        Assert.Contains("Locked_OKBUtton_OnClick", locked.Buttons);
        // Opening the dialog must not unlock anything by itself; the number rises to 2 only in the
        // next dump, after the video.
        Assert.Equal(1, locked.StoredInt("unlocklevel"));

        var unlocked = workspace.ReadState("unlocked.json");
        Assert.Equal(2, unlocked.StoredInt("unlocklevel"));
        Assert.Contains("Level 2", unlocked.Texts);

        var level = workspace.ReadState("level2.json");
        Assert.Equal(SceneNames.GamePlay, level.Scene);
        Assert.Equal(2, level.LevelNo);
        Assert.Equal("NightSky", level.Sky);
        using var saved = JsonDocument.Parse(workspace.ReadProgressBytes()!);
        Assert.Equal(2, saved.RootElement.GetProperty("unlocklevel").GetInt32());
    }

    [Fact]
    public void AFreshInstallChoosesACarFromTheLevelSelectionBuysCarOneWithItsFirstRunCashAndPlaysIt()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "car_purchase");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.StdErr);

        var cars = workspace.ReadState("cars.json");
        Assert.Equal(SceneNames.CarSelection, cars.Scene);
        Assert.Contains("1000", cars.Texts);
        Assert.Contains("Level 1", cars.Texts);
        Assert.Equal("PLAY", cars.Labels["LetsStart"]);
        // Car 2 is more than the cash: the dialog says so and nothing is bought.
        var tooDear = workspace.ReadState("short.json");
        Assert.Contains("DialogBackButton_OnClick", tooDear.Buttons);
        // The purchase button is labelled with the price of the car on show, so this also proves
        // that the script had moved on to car 2 when the dialog opened.
        Assert.Equal(CarSelectionScene.Cars[2].price.ToString(), tooDear.Labels["PurchaseCar"]);
        // Null means that the key was never stored, which is stricter than a stored 0.
        Assert.Null(tooDear.StoredInt("car2"));

        var level = workspace.ReadState("level.json");
        Assert.Equal(SceneNames.GamePlay, level.Scene);
        Assert.Equal(1, level.LevelNo);
        // carNo counts from one and the stored car keys from zero, so driving car1 gives 2.
        Assert.Equal(2, level.Constant("carNo").GetInt32());
        // Into the town, to drive it.
        Assert.True(level.Raw.GetProperty("level").TryGetProperty("carSpeedKmh", out _), "no car in the level");
        // The cash went from 1000 to 0, so car 1 cost the whole of the first-run money; the tuple
        // checks purchase and payment together.
        Assert.Equal((1, 0), (level.StoredInt("car1"), level.StoredInt("cash")));
        using var saved = JsonDocument.Parse(workspace.ReadProgressBytes()!);
        Assert.Equal(1, saved.RootElement.GetProperty("car1").GetInt32());
        Assert.Equal(0, saved.RootElement.GetProperty("cash").GetInt32());
    }
}
