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
        var before = GC.GetAllocatedBytesForCurrentThread();
        room.Game.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        room.Game.RunUntil(() => room.Teacher.ischeat, 60 * 20);
        room.Game.Step(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        room.Game.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
