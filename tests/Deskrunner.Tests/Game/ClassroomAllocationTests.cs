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

    // Two stretches in a row: something the process does once (the runtime's background compiler finishing a method,
    // say) lands in one of them, while what a frame allocates lands in both.
    private static void AssertStretchesAllocateNothing(FrameStepper game)
    {
        var first = Allocated(game, 150);
        var second = Allocated(game, 150);
        Assert.True(first == 0 || second == 0, $"150 frames allocated {first} bytes, the next 150 {second}");
    }

    private static long Allocated(FrameStepper game, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
