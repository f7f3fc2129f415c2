/*
 * Follows the student from her own chair to another desk and back, driven by holding and releasing
 * a seat button through the Classroom helper. A press sets the static GameConstants.isCheating and
 * sends her off; on arrival the writing sound, the bar and the copying marks start. A release
 * turns her back, and the flag falls a moment later. Timings are checked by stepping frames at 60
 * to the second.
 */
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class StudentTests
{
    [Fact]
    public void HoldingASeatSendsHerToCopyAndReleasingBringsHerBack()
    {
        var room = Classroom.Start(2).PressSeat(3);

        Assert.True(GameConstants.isCheating);
        // Only the held seat keeps its button; after the release even that one goes.
        Assert.Equal(new[] { false, false, false, true, false, false }, room.Student.ChairButtons.Select(b => b.ActiveSelf));
        room.RunUntilCopying();
        Assert.Equal(PlayerScript.StandingColliderCentre, room.StudentCollider.Center);
        Assert.Equal(ClassroomLayout.CopySpots[3], room.Student.Transform.Position);
        Assert.Contains("HornChannel: once writing", room.Game.Audio.Lines());
        var desk = room.Student.ChairsObjects[3];
        Assert.True(desk.GetChild(0).ActiveSelf && desk.GetChild(1).ActiveSelf);

        room.ReleaseSeat();
        Assert.Equal(0, room.SeatButtonsShown);
        // The flag outlives the release: still set after 0.2 s, it must be down by 0.2 + 0.15 =
        // 0.35 s.
        room.Game.StepSeconds(0.2f);
        Assert.True(GameConstants.isCheating);
        room.Game.StepSeconds(0.15f);
        Assert.False(GameConstants.isCheating);
        Assert.False(desk.ActiveSelf);

        room.RunUntilSeated();
        Assert.Equal(PlayerScript.SeatedColliderCentre, room.StudentCollider.Center);
        Assert.Equal(ClassroomLayout.OwnChair, room.Student.Transform.Position);
        Assert.True(room.Student.animator!.GetBool("sit"));
    }

    [Fact]
    public void CheatingBarGrowsByTheSameAmountEveryDisplayedFrameOnlyWhileTheLevelRuns()
    {
        var room = Classroom.Start(1).PressSeat(4);
        room.RunUntilCopying();
        var before = room.Bar;
        room.Game.Step(10);
        // Growth is a fixed amount per frame, so ten frames must add exactly ten steps, compared
        // to four decimals.
        Assert.Equal(before + 10 * PlayerScript.BarGrowthPerFrame, room.Bar, 4);

        // Paused at the desk for ten seconds: copying behind the pause dialog would be a free pass.
        room.Game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        var paused = room.Bar;
        room.Game.StepSeconds(10);
        Assert.Equal(paused, room.Bar);
        room.Game.Click(nameof(GamePlayScript.ResumeButton_OnClick));
        room.Game.Step(10);
        Assert.True(room.Bar > paused);
    }

    [Fact]
    public void CopyingMarksAppearHalfASecondApartAndVanishTogether()
    {
        var room = Classroom.Start(1).PressSeat(3);
        room.RunUntilCopying();
        var marks = room.Student.ChairsObjects[3].GetChild(1).GetChild(0);
        // Counts how many of the desk's three marks are active, whichever they are.
        int Shown() => Enumerable.Range(0, 3).Count(i => marks.GetChild(i).ActiveSelf);

        Assert.Equal(0, Shown());
        // Marks change every 30 frames from arrival: none at 29, one at 30, two at 60, three at
        // 90, none again at 120.
        room.Game.Step(29);
        Assert.Equal(0, Shown());
        room.Game.Step(1);
        Assert.Equal(1, Shown());
        room.Game.Step(30);
        Assert.Equal(2, Shown());
        room.Game.Step(30);
        Assert.Equal(3, Shown());
        room.Game.Step(30);
        Assert.Equal(0, Shown());
    }

    [Fact]
    public void PressWhileAwayChangesNothing()
    {
        var room = Classroom.Start(1).PressSeat(3).ReleaseSeat();
        // Longer than the 0.35 s within which a release takes effect, so she is already running
        // back.
        room.Game.StepSeconds(0.4f);
        Assert.True(room.Student.run);
        var path = room.Student.pathMover!.Path;

        // The seat buttons are hidden by now, so the handler is called directly to show that it
        // ignores the press by itself.
        room.Student.OnPointerDown(1);

        Assert.False(GameConstants.isCheating);
        Assert.False(room.Student.ChairsObjects[1].ActiveSelf);
        Assert.Same(path, room.Student.pathMover.Path);
        Assert.Equal(0, room.SeatButtonsShown);
        Assert.Equal(3, room.Student.ChosenSeat);
    }

    [Fact]
    public void ReleasingBeforeArrivalTurnsHerBackWithoutCopying()
    {
        var room = Classroom.Start(1).PressSeat(0);
        room.Game.StepSeconds(0.5f);
        room.ReleaseSeat();
        room.RunUntilSeated();

        // An empty bar and no writing sound together show that she turned round before reaching
        // the desk.
        Assert.Equal(0, room.Bar);
        Assert.DoesNotContain("HornChannel: once writing", room.Game.Audio.Lines());
        Assert.False(GameConstants.isCheating);
    }
}
