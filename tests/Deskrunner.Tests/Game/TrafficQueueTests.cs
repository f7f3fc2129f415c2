using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Tests.Platform;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The town's traffic in line along its loops, in the first level's town just after OK.</summary>
public sealed class TrafficQueueTests
{
    // Where along the outer anticlockwise loop its far side runs, a stretch no other loop drives.
    private const int FarLoop = 1;
    private const float FarStretch = 420f;

    private static (FrameStepper Game, TrafficSpawner Spawner) Town()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        return (game, game.Find<TrafficSpawner>());
    }

    private static PathMover Mover(GameObject car) => car.GetComponent<PathMover>()!;

    private static int Number(TrafficSpawner spawner, GameObject car) => spawner.Cars.ToList().IndexOf(car);

    // The loop's first cars put at the distances given, the rest of its cars one after another from restFrom on,
    // out of the way for the few seconds a case lasts.
    private static List<GameObject> Place(TrafficSpawner spawner, int loop, float restFrom, params float[] at)
    {
        var path = spawner.Loops[loop];
        var cars = spawner.Cars.Where(c => Mover(c).Path == path).ToList();
        for (var i = 0; i < cars.Count; i++)
            TrafficCarPrefab.PutOnPath(cars[i], path, i < at.Length ? at[i] : restFrom + 15 * (i - at.Length));
        return cars.Take(at.Length).ToList();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void TwoCarsAlmostOnTopOfEachOtherOnOneLoopBothDriveOnWithinFiveSeconds(float gap)
    {
        var (game, spawner) = Town();
        var loop = spawner.Loops[FarLoop];
        var pair = spawner.Cars.Where(c => Mover(c).Path == loop).Take(2).ToList();
        // The car built first behind: a tie between the two must not leave both waiting either.
        TrafficCarPrefab.PutOnPath(pair[0], loop, FarStretch);
        TrafficCarPrefab.PutOnPath(pair[1], loop, FarStretch + gap);
        game.Step();
        var from = pair.Select(c => Mover(c).Distance).ToList();

        game.StepSeconds(5);

        for (var i = 0; i < pair.Count; i++)
            Assert.True(Mover(pair[i]).Distance - from[i] > 10f,
                $"{pair[i].Name} went {Mover(pair[i]).Distance - from[i]:F1} m of the loop from {from[i]:F1}");
    }

    [Fact]
    public void AWreckComesBackClearOfEveryOtherCarAndAwayFromThePlayer()
    {
        var (game, spawner) = Town();
        var player = game.Object(ObjectNames.PlayerCar).Transform;
        var wrecked = spawner.Cars.Take(12).ToList();
        // One after another, so that the wrecks go back to the pool in another order than the spawner counts them.
        foreach (var car in wrecked)
        {
            car.GetComponent<TrafficCar>()!.DestroyCar();
            game.Step();
        }
        var back = new HashSet<GameObject>();
        var wasGone = new HashSet<GameObject>();

        game.RunUntil(() =>
        {
            foreach (var car in wrecked)
            {
                if (!car.ActiveInHierarchy) wasGone.Add(car);
                else if (wasGone.Contains(car) && back.Add(car))
                {
                    Assert.True(Ground(car, player) >= spawner.KeepAway, $"{car.Name} came back {Ground(car, player):F1} m from the player");
                    foreach (var other in spawner.Cars)
                        if (other != car && other.ActiveInHierarchy)
                            Assert.True(Ground(car, other.Transform) >= spawner.Clearance,
                                $"{car.Name} came back {Ground(car, other.Transform):F1} m from {other.Name}");
                }
            }
            return back.Count == wrecked.Count;
        }, 60 * 60);
        Assert.Equal(wrecked.Count, back.Count);
        // Every car of the spawner's is on the road once: none was handed out twice.
        Assert.Equal(spawner.Cars.Count, spawner.Cars.Distinct().Count(c => c.ActiveInHierarchy));
    }

    private static float Ground(GameObject car, Transform other)
    {
        var d = car.Transform.Position - other.Position;
        d.Y = 0;
        return d.Length();
    }

    [Fact]
    public void AQueueBehindACarThePlayerHoldsClearsOnceThePlayerLeaves()
    {
        var (game, spawner) = Town();
        var line = Place(spawner, FarLoop, FarStretch + 80, FarStretch, FarStretch - 15, FarStretch - 30);
        var head = line[0];
        var player = PhysicsBuild.Student(game.Scene, "StandIn", head.Transform.Position + head.Transform.Forward * 4);
        player.Tag = "Player";
        game.StepSeconds(10);

        var queue = game.Find<TrafficQueue>();
        Assert.True(head.GetComponent<TrafficCar>()!.IsHeld);
        for (var i = 1; i < line.Count; i++)
        {
            Assert.Equal(0f, Mover(line[i]).Speed);
            Assert.Equal(Number(spawner, line[i - 1]), queue.WaitsBehind(Number(spawner, line[i])));
            Assert.InRange(Mover(line[i - 1]).Distance - Mover(line[i]).Distance, TrafficQueue.Gap - 0.5f, TrafficQueue.Gap + 0.5f);
        }

        var from = line.Select(c => Mover(c).Distance).ToList();
        player.Transform.Position = new Vector3(150, 0, 0);
        game.StepSeconds(1.9f);
        Assert.True(head.GetComponent<TrafficCar>()!.IsHeld);
        Assert.Equal(from, line.Select(c => Mover(c).Distance));
        game.StepSeconds(4);
        for (var i = 0; i < line.Count; i++)
        {
            Assert.Equal(TrafficCar.Speed, Mover(line[i]).Speed);
            Assert.Equal(-1, queue.WaitsBehind(Number(spawner, line[i])));
            Assert.True(Mover(line[i]).Distance - from[i] > 10f, $"car {i} of the line went {Mover(line[i]).Distance - from[i]:F1} m");
        }
    }

    // The outer clockwise loop and the one round the north-west blocks drive one lane from where the second turns
    // into it (the first's 54 m, the second's start) for 202 m.
    private const int Outer = 0;
    private const int Inner = 2;
    private const float Merge = 54f;

    [Fact]
    public void CarsOfTwoLoopsSharingALaneQueueInItAndTakeTurnsWhereTheyMerge()
    {
        var (game, spawner) = Town();
        var queue = game.Find<TrafficQueue>();
        var held = Place(spawner, Inner, 150, 50)[0];
        var follower = Place(spawner, Outer, 300, Merge + 50 - 25)[0];
        Mover(held).Pause(0);
        game.StepSeconds(5);
        Assert.Equal(0f, Mover(follower).Speed);
        Assert.Equal(Number(spawner, held), queue.WaitsBehind(Number(spawner, follower)));
        Assert.InRange(Mover(follower).Distance, Merge + 50 - TrafficQueue.Gap - 0.5f, Merge + 50 - TrafficQueue.Gap + 0.5f);

        // Both five metres short of the merge, at right angles: one goes first, the other follows it a gap behind.
        var fromInner = Place(spawner, Inner, 150, spawner.Loops[Inner].Length - 5)[0];
        var fromOuter = Place(spawner, Outer, 300, Merge - 5)[0];
        var closest = float.MaxValue;
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            game.Step();
            closest = MathF.Min(closest, Vector3.Distance(fromInner.Transform.Position, fromOuter.Transform.Position));
        }
        Assert.True(closest > TrafficCarPrefab.BodySize.Z, $"they came within {closest:F1} m of each other");
        var innerPast = Mover(fromInner).Distance;
        var outerPast = Mover(fromOuter).Distance - Merge;
        Assert.True(innerPast > 0 && outerPast > 0 && innerPast < spawner.Loops[Inner].Length - 10, $"{innerPast:F1} and {outerPast:F1} m past the merge");
        Assert.True(MathF.Abs(innerPast - outerPast) >= TrafficQueue.Gap - 0.5f, $"{innerPast:F1} and {outerPast:F1} m past the merge");
    }

    [Fact]
    public void ACarWaitingOnACrossingHoldsUpNoneOfTheTrafficCrossingIt()
    {
        var (game, spawner) = Town();
        // The loop round the south-east blocks runs north up x = -30.5, crossing the outer loop's south side, which
        // runs west, 453 m along the one and 573 m along the other.
        var waiting = Place(spawner, 3, 100, 453)[0];
        var crossing = Place(spawner, Outer, 300, 573 - 20)[0];
        Mover(waiting).Pause(0);
        game.StepSeconds(5);
        Assert.True(Mover(crossing).Distance > 573 + 10, $"the crossing car is {Mover(crossing).Distance:F1} m along its loop");
    }
}
