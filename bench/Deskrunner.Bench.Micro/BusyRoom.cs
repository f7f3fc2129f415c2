using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Runtime;
using Deskrunner.Tests.Support;

namespace Deskrunner.Bench.Micro;

/// <summary>
/// The physics tests' busy room (<see cref="BusyRoomLayout"/>), less their contact counters, stepped as they step it.
/// </summary>
internal sealed class BusyRoom
{
    private readonly Transform[] _students;
    private int _step;

    private BusyRoom(PhysicsWorld physics, Transform[] students)
    {
        Physics = physics;
        _students = students;
    }

    public PhysicsWorld Physics { get; }

    /// <summary>The room after three periods: the dropped bodies at rest, the students walking.</summary>
    public static BusyRoom Start()
    {
        var engine = Engine.Create(EngineServices.Silent(seed: 1));
        engine.Scenes.Register("busy room", s => BusyRoomLayout.Build(s));
        engine.Scenes.LoadNow("busy room");
        var room = new BusyRoom(engine.ActiveScene.Physics, BusyRoomLayout.FindStudents(engine.ActiveScene));
        for (var i = 0; i < 3 * BusyRoomLayout.Period; i++) room.Step();
        return room;
    }

    /// <summary>Moves the students on and runs one physics step.</summary>
    public void Step()
    {
        BusyRoomLayout.MoveStudents(_students, _step);
        Physics.Step(GameTime.FixedDeltaTime);
        _step++;
    }
}
