using BenchmarkDotNet.Attributes;

namespace Deskrunner.Bench.Micro;

/// <summary>A physics step of a room busier than the game's classroom, its dropped bodies at rest.</summary>
[MemoryDiagnoser]
public class BusyRoomBenchmarks
{
    private BusyRoom _room = null!;

    [GlobalSetup]
    public void Settle() => _room = BusyRoom.Start();

    // The report judges this one against the budget of a step by its name.
    [Benchmark(Description = "Physics step of a busy room (0.02 s)")]
    public void PhysicsStep() => _room.Step();
}
