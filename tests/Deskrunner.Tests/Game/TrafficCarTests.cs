using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Vehicles;
using Deskrunner.Tests.Platform;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// Traffic cars in the town: a test car on a straight path of its own outside the walls, and a stand-in for the
/// player that is put where each case needs it.
/// </summary>
public sealed class TrafficCarTests
{
    private sealed record Setup(FrameStepper Game, GameObject Car, TrafficCar Traffic, GameObject Player);

    private static Setup Start()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var scene = game.Scene;
        var path = new WaypointPath("TestRoad", new[] { new Vector3(100, 0, 60), new Vector3(100, 0, -60) });
        var car = TrafficCarPrefab.Build(scene, "TestCar", 1, path, 0, game.Find<SoundManagerScript>());
        var player = PhysicsBuild.Student(scene, "Player", new Vector3(150, 0, 0));
        player.Tag = "Player";
        game.Step(2);
        return new Setup(game, car, car.GetComponent<TrafficCar>()!, player);
    }

    /// <summary>
    /// Counts horn events of the whole game, not of one car, so tests compare against a count taken
    /// earlier.
    /// </summary>
    private static int Horns(FrameStepper game) => game.Audio.Events.Count(e => e.Clip == SoundBank.Horn.Name);

    [Fact]
    public void APlayerComingNearIsHonkedAtOnceAndTheCarDrivesOnTwoSecondsAfterTheyLeave()
    {
        var (game, car, traffic, player) = Start();
        var mover = car.GetComponent<PathMover>()!;
        Assert.True(mover.IsMoving);
        var horns = Horns(game);

        // Four metres ahead is near enough to hold the car. Staying there for 3 seconds must still
        // add just one honk.
        player.Transform.Position = car.Transform.Position + car.Transform.Forward * 4;
        game.StepSeconds(3);
        Assert.Equal(horns + 1, Horns(game));
        Assert.True(traffic.IsHeld);
        Assert.False(mover.IsMoving);
        Assert.All(traffic.tireRotation, w => Assert.False(w.Enabled));

        player.Transform.Position = new Vector3(150, 0, 0);
        // The two checks bracket the two-second wait: still held 1.9 s after the player leaves,
        // driving again at 2.1 s.
        game.StepSeconds(1.9f);
        Assert.True(traffic.IsHeld);
        game.StepSeconds(0.2f);
        Assert.False(traffic.IsHeld);
        Assert.True(mover.IsMoving);
        Assert.All(traffic.tireRotation, w => Assert.True(w.Enabled));
        Assert.Equal(horns + 1, Horns(game));
    }

    [Fact]
    public void ASmashedCarBreaksUpInStagesAndIgnoresEverythingAfter()
    {
        var (game, car, traffic, player) = Start();
        var marker = car.GetComponent<MinimapMarker>()!;
        // The first child is the visible body, which becomes the wreck; the parent keeps the path,
        // the marker and the sound.
        var body = car.Transform.GetChild(0).GameObject;
        var start = body.Transform.Position;

        Assert.True(traffic.DestroyCar());
        Assert.True(marker.IsRemoved);
        // The parent's collider goes off as the body's comes on, and the body stops being
        // kinematic, so physics takes over the wreck while the parent stays where it was.
        Assert.False(car.GetComponent<PathMover>()!.IsMoving);
        Assert.False(car.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(body.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(car.GetComponent<AudioSource>()!.Mute);
        // The smash adds the explosion as the body's last child, so it can only be fetched after
        // DestroyCar.
        var explosion = body.Transform.GetChild(body.Transform.ChildCount - 1).GameObject;
        Assert.Equal("Explosion", explosion.Name);
        // A second smash, a player's visit: nothing more happens.
        Assert.False(traffic.DestroyCar());
        var horns = Horns(game);
        player.Transform.Position = car.Transform.Position + car.Transform.Forward * 4;

        game.StepSeconds(0.5f);
        // The body's animator outlives the smash by a little over half a second: still on at 0.5
        // s, off at 0.55 s.
        Assert.True(body.GetComponent<Animator>()!.Enabled);
        game.StepSeconds(0.05f);
        Assert.False(body.GetComponent<Animator>()!.Enabled);
        // The dot product with the identity is the cosine of half the turn, so 0.99 stands for
        // about 16 degrees. Both signs are tested because a quaternion and its negative are the
        // same rotation.
        game.StepSeconds(1f);
        // It was thrown up and turned over, and has not gone through the ground.
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.Transform.Rotation) is < 0.99f and > -0.99f);
        Assert.True(body.Transform.Position.Y > -0.5f, $"the wreck fell to {body.Transform.Position}");
        Assert.NotEqual(start, body.Transform.Position);
        game.StepSeconds(2.5f); // 4.05 s
        Assert.True(explosion.IsDestroyed);
        // The stages are separate: at 4.05 s the explosion is gone but the car remains, and at
        // 5.05 s the car is gone too.
        Assert.False(car.IsDestroyed);
        game.StepSeconds(1f); // 5.05 s
        Assert.True(car.IsDestroyed);
        Assert.Equal(horns, Horns(game));
        Assert.Single(game.Audio.Events, e => e.Clip == SoundBank.Blast.Name);
    }

    [Fact]
    public void AWheelTurnsOnceForEachCircumferenceRolledForwardsAndBackUnderReverse()
    {
        var (game, car, traffic, _) = Start();
        var wheel = traffic.tireRotation[0];
        // With the mover stopped, the wheel can only turn by the distance the test itself moves
        // the car.
        car.GetComponent<PathMover>()!.Stop();
        game.Step(2);
        var before = wheel.Angle;
        // Forward is where the car faces; a quarter turn's distance.
        var quarter = MathF.PI / 2 * wheel.Radius;
        // Rolling without slip, angle is distance over radius: a wheel of radius 0.4 m, say, moved
        // 0.63 m turns by pi/2, about 1.571 radians. Going back the same way must undo it.
        car.Transform.Position += car.Transform.Forward * quarter;
        game.Step();
        Assert.Equal(before + MathF.PI / 2, wheel.Angle, 3);
        car.Transform.Position -= car.Transform.Forward * quarter;
        game.Step();
        Assert.Equal(before, wheel.Angle, 3);
    }

    [Fact]
    public void TheTrafficKeepsComingAWreckIsReplacedAwayFromThePlayer()
    {
        var (game, _, _, player) = Start();
        var spawner = game.Find<TrafficSpawner>();
        spawner.Player = player.Transform;
        Assert.Equal(ArenaLevelBuilder.TrafficCount(1), spawner.Cars.Count);
        var first = spawner.Cars[0];
        first.GetComponent<TrafficCar>()!.DestroyCar();
        // Just past the five seconds a wreck lasts. The spawner's car is then switched off rather
        // than destroyed, and the same object returns after the respawn delay.
        game.StepSeconds(5.1f);
        Assert.False(first.ActiveInHierarchy);
        game.StepSeconds(spawner.RespawnSeconds);
        Assert.Equal(ArenaLevelBuilder.TrafficCount(1), spawner.Cars.Count);
        Assert.All(spawner.Cars, c => Assert.True(c.ActiveInHierarchy));
        Assert.True(Vector3.Distance(first.Transform.Position, player.Transform.Position) >= spawner.KeepAway);
    }

    [Fact]
    public void EachCarsEngineLoopsQuietlyAndQuieterFurtherFromTheCamera()
    {
        var (game, _, _, _) = Start();
        var camera = game.Scene.ActiveCamera!.Transform.Position;
        // Sorted from nearest to furthest, so each engine need only be compared with the one
        // before it. Equal volumes pass, as two distances may give the same loudness.
        var engines = game.Find<TrafficSpawner>().Cars
            .Select(c => (Distance: Vector3.Distance(c.Transform.Position, camera), Sound: c.GetComponent<AudioSource>()!))
            .OrderBy(e => e.Distance).ToList();
        Assert.All(engines, e => Assert.True(e.Sound is { Loop: true, Mute: false, IsPlaying: true }));
        Assert.All(engines, e => Assert.True(e.Sound.Volume is > 0 and <= TrafficCar.EngineVolume, $"volume {e.Sound.Volume}"));
        for (var i = 1; i < engines.Count; i++) Assert.True(engines[i].Sound.Volume <= engines[i - 1].Sound.Volume);
    }

    // The player's car running into a traffic car, as the physics reports it.
    private static void RunInto(FrameStepper game, GameObject traffic)
    {
        var car = game.Object(ObjectNames.PlayerCar);
        // Dividing by 3.6 turns 30 km/h into about 8.33 m/s. The handler is called at once, so no
        // step runs in which drag or a real contact could change that speed.
        car.GetComponent<Rigidbody>()!.Velocity = car.Transform.Forward * (30 / 3.6f);
        var contact = new Collision(traffic.GetComponent<Collider>()!, traffic.Transform.Position, Vector3.UnitZ, Vector3.Zero);
        ((ICollisionEnterHandler)car.GetComponent<PlayerCarScript>()!).OnCollisionEnter(contact);
    }

    [Fact]
    public void AWreckComesBackWholeAsTheNextCarDrivesItsNewLoopAndIsSmashedAndCountedAgain()
    {
        var (game, _, _, player) = Start();
        var spawner = game.Find<TrafficSpawner>();
        spawner.Player = player.Transform;
        var gamePlay = game.Find<GamePlayScript>();
        var car = spawner.Cars[0];
        var traffic = car.GetComponent<TrafficCar>()!;
        var body = car.Transform.GetChild(0).GameObject;
        // The body's pose relative to the car is noted before the crash, because the tumble moves
        // it and the returning car must have it back exactly.
        var rest = (body.Transform.LocalPosition, body.Transform.LocalRotation);
        var wheel = traffic.tireRotation[0];
        // Matches on car name, action and clip together, so the engines of other traffic do not
        // count.
        var enginePlays = () => game.Audio.Events.Count(e => e == new AudioEvent(car.Name, "play", SoundBank.TrafficEngine.Name));
        Assert.Equal(1, enginePlays());
        RunInto(game, car);
        Assert.Equal(1, gamePlay.CurrentHits);
        // Kept so that the old blast can be checked after the car returns, when it must no longer
        // show on the whole body.
        var firstBlast = body.Transform.GetChild(body.Transform.ChildCount - 1).GameObject;
        game.StepSeconds(5.1f + spawner.RespawnSeconds);

        // The car is reused, not rebuilt, so whatever the smash changed has to be undone: flags,
        // marker, sound, colliders, body, animator and wheels. State added to the smash needs a
        // matching reset and a check here.
        Assert.Same(car, spawner.Cars[0]);
        Assert.True(car.ActiveInHierarchy);
        Assert.False(firstBlast.ActiveInHierarchy);
        Assert.False(traffic.isDestory);
        Assert.False(traffic.IsHeld);
        Assert.True(car.GetComponent<MinimapMarker>()!.IsShown);
        Assert.False(car.GetComponent<AudioSource>()!.Mute);
        Assert.Equal(2, enginePlays());
        Assert.True(car.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(body.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(body.GetComponent<Animator>()!.Enabled);
        Assert.Equal(rest, (body.Transform.LocalPosition, body.Transform.LocalRotation));
        Assert.All(traffic.tireRotation, w => Assert.True(w.Enabled));

        // It drives its new loop, the body riding on it and the wheels turning.
        var mover = car.GetComponent<PathMover>()!;
        Assert.Contains(mover.Path!, spawner.Loops);
        var from = mover.Distance;
        var turned = wheel.Angle;
        game.StepSeconds(1);
        Assert.True(mover.IsMoving);
        Assert.InRange(mover.Distance - from, 8f, 10f);
        // The car must sit on its path at the distance the mover reports, and the body must follow
        // the car; a body still left to physics would stay behind.
        Assert.True(Vector3.Distance(mover.Path!.PointAt(mover.Distance), car.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(car.Transform.Position, body.Transform.Position) < 0.5f);
        Assert.NotEqual(turned, wheel.Angle);

        // Smashed again: it breaks up, a blast with it, and counts once more, once.
        RunInto(game, car);
        // The second contact hits a car already smashed, so the total is 2, not 3.
        RunInto(game, car);
        Assert.Equal(2, gamePlay.CurrentHits);
        Assert.False(body.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(car.GetComponent<MinimapMarker>()!.IsRemoved);
        Assert.True(car.GetComponent<AudioSource>()!.Mute);
        Assert.True(body.Transform.GetChild(body.Transform.ChildCount - 1).GameObject is { Name: "Explosion", ActiveInHierarchy: true });
        Assert.Equal(2, game.Audio.Events.Count(e => e.Clip == SoundBank.Blast.Name));
    }

    // The first town level a second after OK, and the player's car in it.
    private static (FrameStepper Game, PlayerCar Car) TheCarUnderWay()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).StepSeconds(1);
        return (game, game.Object(ObjectNames.PlayerCar).GetComponent<PlayerCar>()!);
    }

    // A traffic car stopped `metres` ahead of the car on its road, facing it.
    private static void HoldAhead(GameObject traffic, PlayerCar car, float metres)
    {
        // Pausing first keeps the mover from carrying the car on along its path. A pause of 0 does
        // not run out by itself: the queue test holds a car this way for 75 seconds until Resume.
        // The player's road leads towards negative z, so "ahead" is subtracted and the car faces
        // positive z.
        traffic.GetComponent<PathMover>()!.Pause(0);
        traffic.Transform.Position = car.Transform.Position - new Vector3(0, 0, metres);
        traffic.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
    }

    [Fact]
    public void TheCarPloughsThroughATrafficCarItSmashesKeepingMostOfItsSpeed()
    {
        var (game, car) = TheCarUnderWay();
        var traffic = game.Find<TrafficSpawner>().Cars[0];
        HoldAhead(traffic, car, 20);

        game.Press(nameof(DrivingControls.Gas_Down));
        // Overwritten for as long as the traffic car is whole, so it ends up as the last speed
        // seen before the smash.
        var before = 0f;
        game.RunUntil(() =>
        {
            if (!traffic.GetComponent<TrafficCar>()!.isDestory) before = car.SpeedKmh;
            return traffic.GetComponent<TrafficCar>()!.isDestory;
        }, 6 * 60);
        game.Step();
        Assert.True(before > 30, $"{before} km/h before");
        // At 40 km/h before the hit, anything from 24 to 40 km/h after it passes; a gain in speed
        // fails as well.
        Assert.InRange(car.SpeedKmh, before * 0.6f, before);
        Assert.Equal(1, game.Find<GamePlayScript>().CurrentHits);
    }

    [Fact]
    public void ACarPloughingIntoAQueueSmashesTheNextCarThroughTheWreckAndIsNeverThrownBack()
    {
        var (game, car) = TheCarUnderWay();
        var cars = game.Find<TrafficSpawner>().Cars;
        // The second car stands one queue gap behind the first, at the spacing traffic keeps when
        // it waits.
        for (var k = 0; k < 2; k++) HoldAhead(cars[k], car, 20 + TrafficQueue.Gap * k);
        var body = car.GetComponent<Rigidbody>()!;
        var ahead = car.Transform.Forward;
        var gamePlay = game.Find<GamePlayScript>();

        game.Press(nameof(DrivingControls.Gas_Down));
        var slowest = float.MaxValue;
        for (var frame = 0; frame < 8 * 60 && gamePlay.CurrentHits < 2; frame++)
        {
            game.Step();
            // Velocity along the starting direction: negative means moving backwards, and the
            // lowest value over the run is kept. The limit of -1 m/s, or 3.6 km/h, leaves room for
            // a small recoil.
            slowest = MathF.Min(slowest, Vector3.Dot(body.Velocity, ahead));
        }
        Assert.True(gamePlay.CurrentHits == 2 && slowest > -1f,
            $"{gamePlay.CurrentHits} hits, thrown back at {-slowest * 3.6f:0} km/h at most");
    }

    [Fact]
    public void TrafficComingUpBehindAHeldCarQueuesACarLengthApartAndDrivesOnWhenItDoes()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        // Confirming the objective starts the level, and only then are the enemies switched off.
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        // The player's car stands parked all the while: the enemy would end the level first.
        foreach (var enemy in game.Scene.FindAllWithTag(NavMeshEnemyScript.Tag)) enemy.SetActive(false);
        var spawner = game.Find<TrafficSpawner>();
        // A car of the loop that keeps off the player's lane, on its far side where no other loop merges into it
        // (there the cars coming up take turns), held as the player would hold it, for a lap's time.
        var first = spawner.Cars.First(c => c.GetComponent<PathMover>()!.Path == spawner.Loops[1]);
        TrafficCarPrefab.PutOnPath(first, spawner.Loops[1], 420);
        first.GetComponent<PathMover>()!.Pause(0);
        game.StepSeconds(75);

        // The cars that came up behind it wait in a line, clear of each other (a car is 4.4 m long); crossing
        // traffic may pass through a queue's tail.
        float From(GameObject c) => Vector3.Distance(c.Transform.Position, first.Transform.Position);
        // The offset along the held car's right-hand direction is the sideways distance, so cars
        // in the neighbouring lane are left out however near they are.
        bool InItsLane(GameObject c) =>
            MathF.Abs(Vector3.Dot(c.Transform.Position - first.Transform.Position, first.Transform.Right)) < 2f;
        // ToList fixes the queue now. Left as a lazy query it would be run again after Resume,
        // when the cars no longer have speed 0, and the last check would pass over an empty list.
        var queue = spawner.Cars.Where(c =>
            c != first && From(c) < 30 && InItsLane(c) && c.GetComponent<PathMover>()!.Speed == 0).ToList();
        Assert.NotEmpty(queue);
        // The nearest waiting car may be neither closer than 5 m, which would nearly touch a 4.4 m
        // car, nor further than the queue gap plus the lane's half width and a metre of slack.
        Assert.InRange(queue.Min(From), 5f, TrafficQueue.Gap + TrafficQueue.LaneHalfWidth + 1f);
        var line = queue.Append(first).ToList();
        // Only cars facing within 60 degrees of each other are compared (cosine above 0.5), which
        // leaves crossing traffic out.
        foreach (var a in line)
            foreach (var b in line)
                if (a != b && Vector3.Dot(a.Transform.Forward, b.Transform.Forward) > 0.5f) Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 5f, $"{a.Name} and {b.Name} overlap");

        first.GetComponent<PathMover>()!.Resume();
        game.StepSeconds(5);
        foreach (var car in queue) Assert.Equal(TrafficCar.Speed, car.GetComponent<PathMover>()!.Speed);
    }
}
