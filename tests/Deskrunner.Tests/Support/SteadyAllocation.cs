namespace Deskrunner.Tests.Support;

/// <summary>
/// Counts what a stretch of steady play allocates on this thread. Two stretches in a row: something the process
/// does once (the runtime's background compiler finishing a method, whose one-time set-up then runs on whichever
/// frame reaches it first) lands in one of them, while what the code allocates per frame lands in both.
/// </summary>
public static class SteadyAllocation
{
    /// <summary>Fails when both of two runs of <paramref name="stretch"/> allocated.</summary>
    public static void AssertNone(Action stretch, string what)
    {
        var first = Allocated(stretch);
        var second = Allocated(stretch);
        Xunit.Assert.True(first == 0 || second == 0, $"{what} allocated {first} bytes, and {second} the next time");
    }

    public static long Allocated(Action stretch)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        stretch();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
