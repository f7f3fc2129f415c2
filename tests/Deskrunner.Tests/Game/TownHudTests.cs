/*
 * Reads back what the town's HUD, guide dialog and buttons hold after play events, straight from
 * the labels and images of a running scene. Each test starts from Town, which brings up the first
 * arena level with its objective dialog confirmed, then drives it by clicks, staged touches or
 * direct handler calls. Shown and Hint fetch one label, by object name or by button handler, while
 * Collect gathers a whole dialog's labels for searching. The level report is compared after the
 * same events, so screen and dump are held to the same counts.
 */
using Deskrunner.Game;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>What the town's HUD and guide show a player, and the level view of the state dump that mirrors it.</summary>
public sealed class TownHudTests
{
    /// <summary>
    /// The level choice lives in static members, so it is set before the scene loads. The last step
    /// gives the HUD a frame after the objective dialog is confirmed.
    /// </summary>
    private static FrameStepper Town()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        return game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Step();
    }

    private static string Shown(FrameStepper game, string name) =>
        game.Object(name).GetComponent<Label>()!.Text;

    [Fact]
    public void KnocksGatesHitsAndHealthShowAsTheyChangeAndTheDumpSaysTheSame()
    {
        var game = Town();
        var level = game.Find<GamePlayScript>();
        var car = game.Object(ObjectNames.PlayerCar);
        Assert.Equal("0/5", Shown(game, "KnocksValue"));
        Assert.Equal("0", Shown(game, "GatesValue"));

        EndReasonTests.Touch(game, car, PlayerCar.SideWallsTag, 20);
        EndReasonTests.Touch(game, car, PlayerCar.SideWallsTag, 20);
        // The gate counts on leaving its trigger, so the exit handler is called directly with the
        // car's collider instead of driving through.
        var gate = game.Find<bumpCount>();
        ((ITriggerExitHandler)gate).OnTriggerExit(car.GetComponent<Collider>()!);
        level.Hit_Increament();
        car.GetComponent<PlayerCarScript>()!.DoDamage();

        Assert.Equal("2/5", Shown(game, "KnocksValue"));
        Assert.Equal("1", Shown(game, "GatesValue"));
        Assert.Equal("1", level.currentHit_Text!.Text);
        Assert.Equal("HEALTH", Shown(game, "HealthCaption"));
        // One shell takes a seventh of full health, so the bar drops from 1 to 6/7, about 0.857.
        // The guide's "7 enemy shells" rests on the same ratio.
        Assert.Equal(6f / 7, game.Object("HealthFill").GetComponent<Image>()!.FillAmount, 4);

        var report = LevelReport.Of(game.Scene);
        Assert.Equal(GamePlayScript.MaxHealth - GamePlayScript.ShellDamage, (float)report["health"]!, 4);
        Assert.Equal(GamePlayScript.MaxHealth, report["healthMax"]);
        Assert.Equal(1, report["hits"]);
        // The targets are indexed from zero: level 1 reads entry 0.
        Assert.Equal(LevelConstants.totalCarsHit[0], report["hitTarget"]);
        Assert.Equal(2, report["knocks"]);
        Assert.Equal(1, report["gates"]);
        Assert.Equal("car", report["form"]);
        // While the level is still running the key itself is absent, not merely null.
        Assert.False(report.ContainsKey("endReason"));

        game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
        Assert.Equal("robot", LevelReport.Of(game.Scene)["form"]);
    }

    [Fact]
    public void TheTownsGuideGivesItsGoalAndTheControlsAsBoundAndTheClassroomKeepsItsOwn()
    {
        var game = Town();
        game.Click(nameof(GamePlayScript.GuideButton));
        var guide = game.Object("GuideDialog");
        var texts = new List<string>();
        Collect(guide, texts);
        Assert.Contains(texts, t => t.Contains("Smash traffic cars") && t.Contains("target"));
        Assert.Contains(texts, t => t.Contains("7 enemy shells"));
        Assert.Contains(texts, t => t.Contains("5th wall knock") && t.Contains("60 km/h") && t.Contains("barrier"));
        // Rows as the action table binds them: steering's two keys each way, the switch's key and pad button.
        Assert.Contains("A / D, ← / →", texts);
        // Collect lists a parent before its children and siblings in order, so a row's key and pad
        // labels come right after its caption. A missing caption gives -1, and the two labels
        // compared would then be the dialog's first two.
        var row = texts.IndexOf("Car / robot");
        Assert.Equal(["T", "Y"], texts.Skip(row + 1).Take(2));
        Assert.DoesNotContain(texts, t => t.Contains("SEAT"));

        var room = Classroom.Start(1);
        room.Game.Click(nameof(GamePlayScript.GuideButton));
        var classroom = new List<string>();
        Collect(room.Game.Object("GuideDialog"), classroom);
        Assert.Contains(classroom, t => t.Contains("SEAT"));
        Assert.DoesNotContain(classroom, t => t.Contains("Smash"));
    }

    [Theory]
    [InlineData(nameof(GamePlayScript.PauseButton_OnClick), "Esc")]
    [InlineData(nameof(GamePlayScript.SwitchToRobot_OnClick), "T")]
    [InlineData("Gas_Down", "W")]
    [InlineData("Camera_OnClick", "C")]
    public void AButtonWithAKeyShowsItInItsCorner(string handler, string key)
    {
        var game = Town();
        var button = game.ButtonFor(handler);
        Assert.Equal(key, button.GameObject.FindChild(UiKit.KeyHintName)!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TheRobotsButtonsAndTheDialogsConfirmShowTheirKeysAndTheHornWithoutOneShowsNone()
    {
        var game = Town();
        Assert.Null(game.ButtonFor("HornPressed_Event_OnDown").GameObject.FindChild(UiKit.KeyHintName));
        // The robot's buttons are looked up only after the switch has had 1.5 seconds to finish.
        game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
        Assert.Equal("J", Hint(game, "JumpButton_Down"));
        Assert.Equal("K", Hint(game, "AttackButton_Down"));
        game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        Assert.Equal("Space", Hint(game, nameof(GamePlayScript.ResumeButton_OnClick)));
    }

    private static string Hint(FrameStepper game, string handler) =>
        game.ButtonFor(handler).GameObject.FindChild(UiKit.KeyHintName)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Walks depth first and adds labels in hierarchy order, without asking whether an object is
    /// active, so hidden text is collected too.
    /// </summary>
    private static void Collect(GameObject go, List<string> texts)
    {
        if (go.GetComponent<Label>() is { } label) texts.Add(label.Text);
        for (var i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i), texts);
    }
}
