/*
 * Steps level 1 past its start, then past the change to inspecting, and each time hands a
 * 150-frame stretch to SteadyAllocation, which fails the test if it allocates.
 */
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class ClassroomAllocationTests
{
    [Fact]
    public void RunningLevelAllocatesNothingPerFrameWhileTheTeacherWalksAndInspects()
    {
        var room = Classroom.Start(1);
        room.Game.Step(120);
        AssertStretchesAllocateNothing(room.Game);

        room.Game.RunUntil(() => room.Teacher.ischeat, 60 * 20);
        room.Game.Step(60);
        AssertStretchesAllocateNothing(room.Game);
    }

    private static void AssertStretchesAllocateNothing(FrameStepper game) =>
        SteadyAllocation.AssertNone(() => game.Step(150), "150 frames of the level");
}
