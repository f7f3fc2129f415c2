/*
 * Plays level 1 in four scripted runs of the headless game: time running out, a pass, a catch and
 * the keyboard. A test gives E2eScript a workspace and the name of a script, then reads back by
 * file name the states dumped at chosen moments of that run. The exit code is checked before the
 * dumps, so a run that broke off reports its own output rather than a missing state. Every test
 * makes its own workspace, so no save carries over between them.
 */
using Deskrunner.Game.Level;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>Level 1 played through the real executable headless.</summary>
public sealed class ClassroomEndToEndTests
{
    [Fact]
    public void PlayerWhoNeverCopiesFailsAtTimeOut()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level1_never_copies");
        Assert.True(run.ExitCode == 0, run.ToString());

        var offer = workspace.ReadState("offer.json");
        // Order then Reverse puts Yes before No however the dump lists them, and comparing the
        // whole list also fails on a third or a doubled Revive button.
        Assert.Equal(["Revive_Yes", "Revive_No"], offer.Buttons.Where(b => b.StartsWith("Revive", StringComparison.Ordinal)).Order().Reverse());
        Assert.False(offer.Flag("isGameOver"));

        // The level is still undecided while the revive is on offer: no end reason is set here,
        // and barShort appears only in the end dump.
        Assert.Null(offer.EndReason);
        var end = workspace.ReadState("end.json");
        Assert.Contains(GameOverScript.FailedTitle, end.Texts);
        Assert.Contains("Time ran out with the bar at 0 %, short of the 50 % mark", end.Texts);
        Assert.Equal("barShort", end.EndReason);
        Assert.True(end.Flag("timeup"));
        Assert.False(end.Flag("caught"));
        // A revive's answer sets time running again, the no too: the failure shows over a living classroom.
        Assert.Equal(1, end.TimeScale);
        Assert.Equal(0, end.StoredInt("cash"));
    }

    [Fact]
    public void PlayerWhoCopiesInASafeWindowPassesAndIsPaid()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level1_copies_and_passes");
        Assert.True(run.ExitCode == 0, run.ToString());

        var back = workspace.ReadState("back_in_seat.json");
        Assert.False(back.Flag("isCheating"));
        Assert.Equal("seated", back.Student);
        Assert.Contains("OnPointerDown 0", back.Buttons);

        var end = workspace.ReadState("end.json");
        Assert.Contains(GameOverScript.PassedTitle, end.Texts);
        Assert.Equal("barFilled", end.EndReason);
        Assert.Contains("500", end.Texts);
        Assert.Equal(500, end.StoredInt("cash"));
        // Passing level 1 unlocks level 2 and also moves the current level on to it, so LevelNo
        // reads 2 although level 1 was the one played.
        Assert.Equal(2, end.StoredInt("unlocklevel"));
        Assert.Equal(2, end.LevelNo);
        // The dump shows the running game's view of the cash; parsing the save file proves that
        // the pay reached the disk too.
        using var saved = System.Text.Json.JsonDocument.Parse(workspace.ReadProgressBytes()!);
        Assert.Equal(500, saved.RootElement.GetProperty("cash").GetInt32());
    }

    [Fact]
    public void PlayerAwayDuringTheInspectionIsCaughtAndFailsThreeSecondsLater()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "level1_caught");
        Assert.True(run.ExitCode == 0, run.ToString());

        var caught = workspace.ReadState("caught.json");
        Assert.True(caught.Flag("caught"));
        Assert.Contains("Caught!", caught.Texts);
        Assert.Equal("inspecting", caught.Teacher);
        // A catch shows in two stages: first the word Caught! without the results title, then, in
        // the end dump, the title without the word.
        Assert.DoesNotContain(GameOverScript.CaughtTitle, caught.Texts);

        var end = workspace.ReadState("end.json");
        Assert.Contains(GameOverScript.CaughtTitle, end.Texts);
        Assert.Contains("Caught by the teacher", end.Texts);
        Assert.Equal("caught", end.EndReason);
        Assert.DoesNotContain("Caught!", end.Texts);
        Assert.True(end.Flag("levelFailed"));
        Assert.Equal(0, end.TimeScale);
        // Exact equality on purpose: the bar must not move at all between the catch and the
        // results.
        Assert.Equal(caught.CheatingBar, end.CheatingBar);
        // The catch came with the inspection (about 8.6 s in), the result three seconds after it.
        Assert.InRange(end.GameTime, 11.3, 12.2);
    }

    [Fact]
    public void TheKeyboardPlaysTheLevelThroughTheButtonsOwnKeys()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "keys_pause_and_hold");
        Assert.True(run.ExitCode == 0, run.ToString());

        var holding = workspace.ReadState("holding.json");
        Assert.Equal(1, holding.TimeScale);
        Assert.Equal("copying", holding.Student);
        Assert.True(holding.CheatingBar > 0);
        // Labels count from one and the button arguments from zero, so argument 3 carries the
        // label 4.
        Assert.Equal("4", holding.Labels["OnPointerDown 3"]);
        Assert.DoesNotContain("OnPointerDown 2", holding.Buttons);

        var released = workspace.ReadState("released.json");
        Assert.Equal("returning", released.Student);

        var paused = workspace.ReadState("paused.json");
        Assert.Equal(0, paused.TimeScale);
        Assert.Equal("RESUME", paused.Labels["ResumeButton_OnClick"]);

        var resumed = workspace.ReadState("resumed.json");
        Assert.Equal(1, resumed.TimeScale);
        Assert.DoesNotContain("ResumeButton_OnClick", resumed.Buttons);
    }
}
