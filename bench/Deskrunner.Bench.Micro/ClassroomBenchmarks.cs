using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Bench.Micro;

/// <summary>One frame of level 1 headless (no drawing), and a physics step of its world on its own.</summary>
[MemoryDiagnoser]
public class ClassroomBenchmarks
{
    /// <summary>Frames run per iteration: fifty seconds of the level (it ends at sixty), started afresh each iteration.</summary>
    public const int FramesPerIteration = 3000;

    private RunningClassroom _room = null!;
    private PhysicsWorld _physics = null!;

    [IterationSetup]
    public void StartLevel()
    {
        _room = RunningClassroom.Start();
        _physics = _room.Scene.Physics;
    }

    [Benchmark(Description = "Level frame (headless, no drawing)", OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration, 1)]
    public void LevelFrame() => _room.Engine.RunFrame(RunningClassroom.FrameSeconds);

    [Benchmark(Description = "Physics step of the classroom (0.02 s)")]
    [InvocationCount(FramesPerIteration, 1)]
    public void PhysicsStep() => _physics.Step(GameTime.FixedDeltaTime);
}

/// <summary>What lies under the pointer on the classroom's interface.</summary>
[MemoryDiagnoser]
public class HitTestBenchmarks
{
    private RunningClassroom _room = null!;
    private Vector2 _seat;
    private Vector2 _floor;

    [GlobalSetup]
    public void StartLevel()
    {
        _room = RunningClassroom.Start();
        _seat = _room.Centre("OnPointerDown", 3);
        // Between the seat buttons, over the 3D view: the whole draw list is searched and nothing is hit.
        _floor = new Vector2(960, 620);
    }

    [Benchmark(Description = "UI hit test on a seat button")]
    public Button? HitSeat() => _room.Scene.Ui.HitTest(_seat).Button;

    [Benchmark(Description = "UI hit test over the 3D view")]
    public Button? HitNothing() => _room.Scene.Ui.HitTest(_floor).Button;
}
