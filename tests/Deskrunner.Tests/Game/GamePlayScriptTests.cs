/*
 * Loads GamePlay levels, works them through clicks, keys and frame steps, and checks how
 * GamePlayScript handles a level's look, its dialogs, the time scale and the ways out. A level
 * loads frozen behind its objective, and OkObjectiveButton_OnClick sets time going, so tests of
 * later play click it first. Pause and guide freeze time again, and closing them sets the scale to
 * 1. Restart and main menu reset GameConstants at once, but the scene changes only after a loading
 * pause, so a test has to run frames before it looks at the next scene.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class GamePlayScriptTests
{
    [Theory]
    [InlineData(1, "DaySky", "DayBuilding")]
    [InlineData(2, "NightSky", "NightBuilding")]
    [InlineData(7, "DaySky", "DayBuilding")]
    [InlineData(10, "NightSky", "NightBuilding")]
    public void LevelLoadsWithTheDayLookOnOddLevelsAndTheNightLookOnEvenOnes(int level, string sky, string building)
    {
        var game = GameScenes.GamePlayAt(level);
        var gamePlay = game.Find<GamePlayScript>();

        Assert.Equal(sky, game.Scene.Sky?.Name);
        Assert.Equal(building, gamePlay.buldingMaterial!.MainTexture?.Name);
        // The lawn outside the windows follows the sky by the first drawn frame.
        game.Step();
        var lawn = game.Object("Ground").GetComponent<MeshRenderer>()!.Material!.Color;
        Assert.Equal(sky == "DaySky" ? LevelLook.DayGround : LevelLook.NightGround, lawn);
    }

    /// <summary>
    /// Each case opens its dialog, keeps it in shown, and presses Escape once. Being hidden is not
    /// enough: the second switch checks that Escape also had the effect of that dialog's own
    /// closing answer.
    /// </summary>
    [Theory]
    [InlineData("guide")]
    [InlineData("pause")]
    [InlineData("rate us")]
    [InlineData("revive")]
    public void TheBackKeyClosesTheDialogOverTheLevel(string dialog)
    {
        var services = EngineServices.InMemory();
        var room = Classroom.Start(2, services);
        var game = room.Game;
        GameObject shown;
        switch (dialog)
        {
            case "guide":
                game.Click(nameof(GamePlayScript.GuideButton));
                shown = room.GamePlay.Guide!;
                break;
            case "pause":
                game.Click(nameof(GamePlayScript.PauseButton_OnClick));
                shown = room.GamePlay.pauseDialog_UI!;
                break;
            case "rate us":
                GameConstants.levelComplete = true;
                room.Results.LevelComplete();
                game.Step();
                shown = room.Results.rateUs_Dialog!;
                break;
            default:
                // Cutting the clock to 0.1 seconds brings up the revive offer by the game's own
                // time-out. The limit of 30 frames is half a second, well beyond the six or so
                // that the clock needs.
                room.Timer.startTimer(0.1f);
                game.RunUntil(() => room.Results.revive_Dialog!.ActiveSelf, 30);
                shown = room.Results.revive_Dialog!;
                break;
        }
        while (game.Ads.IsShowingCard) game.Key("escape");
        // An ad card takes Escape before the dialog under it, so cards are closed first. This
        // check shows that none of those presses reached the dialog.
        Assert.True(shown.ActiveInHierarchy);

        game.Key("escape");

        Assert.False(shown.ActiveInHierarchy);
        switch (dialog)
        {
            case "rate us":
                // Escape stores the 1 as well as hiding the dialog, so a dismissal is remembered
                // in the player's progress.
                Assert.Equal(1, services.Store.GetInt(ProgressKeys.RateUs));
                break;
            case "revive":
                // No to the video: the level fails as out of time.
                Assert.True(GameConstants.timeup);
                Assert.True(room.Results.gameOver_Dialog!.ActiveInHierarchy);
                break;
            default:
                // Guide and pause were both opened from a running level, so closing either must
                // leave time running and no pause dialog behind.
                Assert.Equal(1, game.Engine.Time.TimeScale);
                Assert.False(room.GamePlay.pauseDialog_UI!.ActiveInHierarchy);
                break;
        }
    }

    [Fact]
    public void LoadedLevelShowsItsObjectiveWithTimeFrozen()
    {
        var services = EngineServices.InMemory();
        services.Store.SetInt(ProgressKeys.CurrentHit, 17);
        var game = GameScenes.GamePlayAt(3, services);
        var gamePlay = game.Find<GamePlayScript>();
        game.Step(30);

        // Thirty frames pass and game time stays at 0. isGameStarted is true all the same, so that
        // flag can't be used to tell whether time is running.
        Assert.Equal(0, game.Engine.Time.TimeScale);
        Assert.Equal(0, game.Engine.Time.GameTimeSeconds);
        Assert.True(GameConstants.isGameStarted);
        Assert.True(gamePlay.objective_UI!.ActiveSelf);
        Assert.False(gamePlay.pauseDialog_UI!.ActiveSelf);
        Assert.False(gamePlay.ChairButtons!.ActiveSelf);
        // Level numbers start at 1 and the tables at 0, so level 3 reads index 2. The same shift
        // picks the one active entry of LevelsObject below.
        Assert.Equal(LevelConstants.levelObjective[2], gamePlay.objective_Text!.Text);
        Assert.Equal(LevelConstants.levelObjective[2], gamePlay.pause_Text!.Text);
        Assert.Equal("3", gamePlay.currentLevel_Text!.Text);
        Assert.Equal("50", gamePlay.totalHit_Text!.Text);
        // The default of -1 makes a missing key fail here: loading has to write 0 over the 17 left
        // by earlier play, not just drop the entry.
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.CurrentHit, -1));
        for (var i = 0; i < LevelConstants.LevelCount; i++)
            Assert.Equal(i == 2, gamePlay.LevelsObject[i].ActiveSelf);
        Assert.Equal(new[] { "HideBanner", "LoadInterstitial gameplayInterstitial" }, game.Ads.History);
    }

    [Fact]
    public void ObjectiveOkStartsTimeAndShowsTheSeatButtons()
    {
        var game = GameScenes.GamePlayAt(1).Step();
        // Stands for a pass left over from before. Closing the objective must clear it, because a
        // level played with the flag set would ignore its own failure.
        GameConstants.levelComplete = true;

        game.Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));

        var gamePlay = game.Find<GamePlayScript>();
        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.False(GameConstants.levelComplete);
        Assert.True(gamePlay.ChairButtons!.ActiveInHierarchy);
        Assert.False(gamePlay.objective_UI!.ActiveSelf);
        Assert.Contains("Objective had closed", game.Log.Lines);
        Assert.Contains("SoundManager: once buttonClick", game.Audio.Lines());
    }

    [Fact]
    public void ResumingAfterPauseLeavesTheDrivingControlsAndSwitchesHidden()
    {
        var game = GameScenes.GamePlayAt(1).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var gamePlay = game.Find<GamePlayScript>();
        // Shown by hand, as if the player had been driving, so that finding them hidden later is
        // the work of the dialog handlers and not of how the level loaded.
        gamePlay.driveControls_UI!.SetActive(true);
        gamePlay.carSwitchButton!.SetActive(true);
        gamePlay.robotSwitchButton!.SetActive(true);

        game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        Assert.Equal(0, game.Engine.Time.TimeScale);
        Assert.True(gamePlay.pauseDialog_UI!.ActiveSelf);
        Assert.Contains("ShowInterstitial gameplayInterstitial", game.Ads.History);

        game.Click(nameof(GamePlayScript.ResumeButton_OnClick));
        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.False(gamePlay.pauseDialog_UI.ActiveSelf);
        Assert.False(gamePlay.driveControls_UI.ActiveSelf);
        Assert.False(gamePlay.carSwitchButton.ActiveSelf);
        Assert.False(gamePlay.robotSwitchButton.ActiveSelf);
    }

    [Fact]
    public void RestartKeepsTheLevelAndReloadsGamePlayAfterTwoSeconds()
    {
        var game = GameScenes.GamePlayAt(4).Step()
            .Click(nameof(GamePlayScript.OkObjectiveButton_OnClick))
            .Click(nameof(GamePlayScript.PauseButton_OnClick));
        // Restart loads a scene of the same name, so the reload can be seen only by comparing the
        // scene objects.
        var oldScene = game.Scene;
        GameConstants.isGameOver = true;

        game.Click(nameof(GamePlayScript.RestartButton_OnClick));

        Assert.Equal(4, GameConstants.levelNo);
        Assert.False(GameConstants.isGameOver);
        Assert.False(GameConstants.isGameStarted);
        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.True(game.Object("LoadingOverlay").ActiveInHierarchy);
        // The flags and the overlay change with the click, the scene does not. At 1.9 seconds the
        // old one is still up, and 20 more frames, a third of a second, carry the run past the
        // two-second mark.
        game.StepSeconds(1.9f);
        Assert.Same(oldScene, game.Scene);
        game.RunUntil(() => game.Scene != oldScene, maxFrames: 20);
        Assert.Equal(SceneNames.GamePlay, game.Scene.Name);
        Assert.True(game.Find<GamePlayScript>().LevelsObject[3].ActiveSelf);
    }

    [Fact]
    public void MainMenuResetsLevelAndCarAndArrivesInTheMainMenu()
    {
        var game = GameScenes.GamePlayAt(6).Step()
            .Click(nameof(GamePlayScript.OkObjectiveButton_OnClick))
            .Click(nameof(GamePlayScript.PauseButton_OnClick));
        GameConstants.carNo = 3;
        GameConstants.goingToLevelSelection = true;

        game.Click(nameof(GamePlayScript.MainMenuButton_OnClick));

        // Restart keeps levelNo, but this way out sets it to 0, below the first level, and puts
        // the car back to 1.
        Assert.Equal(0, GameConstants.levelNo);
        Assert.Equal(1, GameConstants.carNo);
        Assert.False(GameConstants.goingToLevelSelection);
        // Loading and pausing have already added ad calls, so only the last two entries are
        // compared.
        Assert.Equal(new[] { "ShowBanner", "LoadInterstitial menuInterstitial" }, game.Ads.History.TakeLast(2));
        game.RunUntil(() => game.Scene.Name == SceneNames.MainMenu, maxFrames: 130);
    }

    [Theory]
    [InlineData(nameof(GamePlayScript.OkObjectiveButton_OnClick))]
    [InlineData(nameof(GamePlayScript.PauseButton_OnClick))]
    public void ClosingTheGuideRunsTimeWhateverDialogItWasOpenedOver(string first)
    {
        var game = GameScenes.GamePlayAt(1).Step();
        // In the first case the guide opens over a running level. In the second the objective is
        // closed first, and the guide opens over the pause dialog with time already at 0. Closing
        // gives 1 both times, so the guide sets the scale and doesn't restore the one it found.
        if (first == nameof(GamePlayScript.PauseButton_OnClick)) game.Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        game.Click(first);
        var gamePlay = game.Find<GamePlayScript>();
        // The guide button sits on the HUD, under the dialogs; open it the way a script or shortcut would.
        gamePlay.GuideButton();
        Assert.Equal(0, game.Engine.Time.TimeScale);

        game.Click(nameof(GamePlayScript.Guideclose));

        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.False(gamePlay.Guide!.ActiveSelf);
    }

    [Fact]
    public void HornPlaysWhileHeldAndStopsOnRelease()
    {
        var game = GameScenes.GamePlayAt(1).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        game.Find<GamePlayScript>().driveControls_UI!.SetActive(true);
        game.Audio.Clear();

        game.Press(nameof(GamePlayScript.HornPressed_Event_OnDown));
        Assert.Equal(new[] { "HornChannel: play horn" }, game.Audio.Lines());
        game.Release();
        // Lines() returns the whole record since Clear(), so the play entry is expected again
        // ahead of the stop.
        Assert.Equal(new[] { "HornChannel: play horn", "HornChannel: stop" }, game.Audio.Lines());
    }

    [Fact]
    public void DialogsTakeThePointerFromTheButtonsUnderThem()
    {
        var game = GameScenes.GamePlayAt(1).Step();
        var pause = game.ButtonFor(nameof(GamePlayScript.PauseButton_OnClick));
        var centre = pause.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;

        // The press goes to a point on the canvas and not to the button, so whatever lies on top
        // there receives it. The objective dialog is still open, since OK was not clicked, and it
        // must keep the press from the pause button.
        game.Engine.Pointer.Press(centre);
        game.Engine.Pointer.Release(centre);
        game.Step();

        Assert.False(game.Find<GamePlayScript>().pauseDialog_UI!.ActiveSelf);
    }
}
