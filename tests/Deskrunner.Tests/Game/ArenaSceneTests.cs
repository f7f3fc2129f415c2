/*
 * Plays the arena version of the GamePlay scene through the real scenes, driving it with button
 * handler names and simulated time. Arena sets the static level choice and level number, loads the
 * scene and steps one frame; the tests then look at the objects, the texts and the static game
 * state. Because that state is static, it outlives a scene change, which the restart test relies
 * on.
 */
using Deskrunner.Game.Classroom;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class ArenaSceneTests
{
    private static FrameStepper Arena(int level)
    {
        var game = GameScenes.NewGame();
        // Both statics are set after NewGame and before Load, because the scene is built from them
        // as it loads. Set later, they would not change the town already standing.
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = level;
        return game.Load(SceneNames.GamePlay).Step();
    }

    [Fact]
    public void TheArenaIsWalledInAndHasItsObstaclesGatesAndHitCounter()
    {
        var game = Arena(3);
        var scene = game.Scene;
        Assert.Null(scene.Find("Classroom"));
        Assert.Equal(4, scene.FindAllWithTag(ArenaTownPrefab.SideWallsTag).Count);
        // Each bump is two slopes.
        Assert.Equal(2 * ArenaLayout.SpeedBumps.Length, scene.FindAllWithTag(ArenaTownPrefab.SpeedBumpTag).Count);
        Assert.Equal(ArenaLayout.Hurdles.Length, scene.FindAllWithTag(ArenaTownPrefab.HurdleTag).Count);
        Assert.Equal(ArenaLayout.Hydrants.Length, scene.FindAllWithTag(ArenaTownPrefab.FireWaterTag).Count);
        var gamePlay = game.Find<GamePlayScript>();
        Assert.True(gamePlay.currentHit_Text!.GameObject.ActiveInHierarchy);
        Assert.Equal("50", gamePlay.totalHit_Text!.Text);
        // The objective is the town's, not the exam's grade.
        Assert.Equal("Smash 50 Cars Before The Time Runs Out", gamePlay.objective_Text!.Text);
    }

    [Fact]
    public void TheChoiceOfLevelHoldsForARestartAndTheLevelSelectionsStartTakesTheClassroomAgain()
    {
        var game = Arena(1).Click(nameof(GamePlayScript.OkObjectiveButton_OnClick))
            .Click(nameof(GamePlayScript.PauseButton_OnClick)).Click(nameof(GamePlayScript.RestartButton_OnClick));
        // Restart and the menu buttons do not change the scene at once, so simulated time has to
        // pass before the new scene can be examined.
        game.StepSeconds(2.5f);
        Assert.NotNull(game.Scene.Find("Town"));

        game.Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Click(nameof(GamePlayScript.PauseButton_OnClick))
            .Click(nameof(GamePlayScript.MainMenuButton_OnClick)).StepSeconds(2.5f);
        // The test never sets the choice back itself: going through Start in the level selection
        // is what brings the classroom back, where Restart kept the town.
        game.Click(nameof(MainMenuScript.PlayButton_OnClick)).Click(nameof(LevelSelectionScript.StartButton_OnClick)).StepSeconds(2.5f);
        Assert.Equal(SceneNames.GamePlay, game.Scene.Name);
        Assert.NotNull(game.Scene.Find("Classroom"));
    }

    [Fact]
    public void TheTownsTimeOutJudgesNoCheatingBarItOffersTheReviveThenFails()
    {
        var game = Arena(1).Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        // Parked this long, the car would be shot to pieces first.
        foreach (var enemy in game.Scene.FindAllWithTag(NavMeshEnemyScript.Tag)) enemy.SetActive(false);
        var timer = game.Find<Countdown>();
        Assert.Equal(ArenaLevelBuilder.LevelSeconds(1), timer.timeLeft, 1);
        // The limit is in frames at 60 a second: the level's whole time plus five seconds to spare
        // for the dialog to appear.
        game.RunUntil(() => game.Object("ReviveDialog").ActiveInHierarchy, (int)(ArenaLevelBuilder.LevelSeconds(1) + 5) * 60);
        Assert.False(GameConstants.levelComplete);
        // The failed result is only checked once the revive has been declined; until then the run
        // has merely not been completed.
        game.Click(nameof(GameOverScript.Revive_No));
        var results = game.Find<GameOverScript>();
        Assert.True(results.HasResult);
        Assert.Equal(GameOverScript.FailedTitle, results.gameOverTitle_text!.Text);
        Assert.True(GameConstants.timeup);
    }
}
