using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Classroom;
using Deskrunner.Game.State;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// Every level can be passed by a careful player at 60 frames per second: one who copies at the nearest desk
/// while the teacher walks and is back in her chair before each inspection.
/// </summary>
public sealed class ClassroomFairnessTests
{
    // Time to run back from the nearest desk (release delay included), with a little room to spare.
    private const float ReturnSeconds = 1.9f;
    private const float ShortestUsefulTrip = 1.6f;
    private const int NearestSeat = 3;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void CarefulPlayerPassesTheLevel(int level)
    {
        var room = Classroom.Start(level);
        var time = room.Game.Engine.Time;
        var goal = LevelConstants.LevelBumps[level - 1];
        var nextInspection = ClassroomLevelDesign.FirstWalk(level);
        var releaseAt = -1.0;
        var inspecting = false;

        while (!room.Results.gameOver_Dialog!.ActiveSelf)
        {
            if (room.Teacher.ischeat != inspecting)
            {
                inspecting = room.Teacher.ischeat;
                if (!inspecting) nextInspection = time.GameTimeSeconds + ClassroomLevelDesign.Window(level);
            }
            var now = time.GameTimeSeconds;
            if (releaseAt >= 0 && (now >= releaseAt || room.Bar >= goal + 0.02f))
            {
                room.ReleaseSeat();
                releaseAt = -1;
                continue;
            }
            var hold = nextInspection - now - ReturnSeconds;
            if (releaseAt < 0 && !inspecting && room.Bar < goal + 0.02f && hold >= ShortestUsefulTrip &&
                room.SeatButtonsShown == 6)
            {
                room.PressSeat(NearestSeat);
                releaseAt = now + hold;
                continue;
            }
            Assert.True(time.FrameCount < 60 * 120, "The level did not end.");
            room.Game.Step();
        }

        Assert.False(GameConstants.caught);
        Assert.Equal(GameOverScript.PassedTitle, room.Results.gameOverTitle_text!.Text);
    }
}
