using System.Text.Json;
using Deskrunner.Automation;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Hosting;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>
/// A hundred round trips through the real scenes in each mode (main menu, a level, its results, the main menu),
/// with the services of a headless run. Back in the main menu after each trip, the state dump's counts must be
/// what they were past halfway and the managed heap must not have grown; every scene left behind must be gone.
/// </summary>
[Collection(WholeHeapCollection.Name)]
public sealed class RoundTripLeakTests
{
    public enum Mode { Classroom, Town }

    private const int Trips = 100;

    // Past halfway every one-time cost is paid: the ad history is full, the shared waits and label texts are made,
    // the pools of the runtime are grown. One comes by the clock, not by the trip: some 300 kilobytes that the
    // test process takes on once, half a second or so in, whatever the trips do; at full speed that falls past
    // the tenth trip. The trip compared ends as the hundredth does (the classroom's endings take turns by threes,
    // the town's by twos).
    private const int Settled = 52;

    // The log keeps its last 2000 lines, and a trip adds one or two with a fresh text in them (about 50 bytes
    // each): that fills until the log is full and then stays. A level left reachable holds from over a hundred
    // kilobytes (the classroom) to over two megabytes (the town), and a scene's objects come to more than a
    // kilobyte each with their components: a single object kept per trip shows ten times over.
    private const long HeapBytesPerTrip = 128;

    private readonly ITestOutputHelper _output;

    public RoundTripLeakTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(Mode.Classroom)]
    [InlineData(Mode.Town)]
    public void AHundredRoundTripsLeaveTheMainMenuAsTheyDidPastHalfway(Mode mode)
    {
        var game = NewGame();
        // Every scene loaded, so that the end can ask which of them are still reachable. Made before the first
        // trip: the heap is measured across the trips.
        var scenes = new WeakReference<Scene>[Trips * 3 + 1];
        for (var i = 0; i < scenes.Length; i++) scenes[i] = new WeakReference<Scene>(null!);
        var loads = 0;
        game.Engine.Scenes.Loaded += scene => scenes[loads++].SetTarget(scene);
        // Made ahead too, and values: what the test keeps must not count as growth.
        var menu = new Figures[Trips + 1];
        var results = new Figures[Trips + 1];

        for (var trip = 1; trip <= Trips; trip++)
        {
            results[trip] = mode == Mode.Town ? TownTrip(game, trip) : ClassroomTrip(game, trip);
            menu[trip] = Figures.Of(game, heap: trip is 1 or Settled or Trips);
        }

        foreach (var trip in new[] { 1, Settled, Trips })
            _output.WriteLine($"{mode}, trip {trip}: main menu {menu[trip]}; results {results[trip]}");
        for (var trip = Settled; trip <= Trips; trip++)
            Assert.True(menu[trip].SameCounts(menu[Settled]),
                $"main menu after trip {trip}: {menu[trip]}; after trip {Settled}: {menu[Settled]}");
        // A level's counts depend on how it ended, and the two trips end alike.
        Assert.True(results[Trips].SameCounts(results[Settled]),
            $"results of trip {Trips}: {results[Trips]}; of trip {Settled}: {results[Settled]}");
        var growth = menu[Trips].HeapBytes - menu[Settled].HeapBytes;
        Assert.True(growth <= HeapBytesPerTrip * (Trips - Settled),
            $"the heap grew by {growth} bytes from trip {Settled} to trip {Trips}");

        var alive = 0;
        for (var i = 0; i < loads; i++)
            if (scenes[i].TryGetTarget(out var scene) && scene != game.Scene) alive++;
        Assert.True(alive == 0, $"{alive} of the {loads - 1} scenes left behind are still reachable");
    }

    // The counts a leak would show in, as the state dump gives them, and the heap after a full collection.
    private readonly record struct Figures(
        int Objects, int Routines, int Tweens, int Bodies, int Listeners, int Sources, long HeapBytes)
    {
        public static Figures Of(FrameStepper game, bool heap)
        {
            using var stream = new MemoryStream();
            using (var writer = new Utf8JsonWriter(stream)) StateDump.Write(writer, game.Engine, new DeskrunnerGame());
            using var dump = JsonDocument.Parse(stream.ToArray());
            var root = dump.RootElement;
            int Count(string name) => root.GetProperty(name).GetInt32();
            return new Figures(Count("objects"), Count("routines"), Count("tweens"), Count("bodies"),
                Count("listeners"), Count("sources"), heap ? HeapAfterFullCollection() : 0);
        }

        public bool SameCounts(Figures other) => this with { HeapBytes = 0 } == other with { HeapBytes = 0 };

        public override string ToString() =>
            $"{Objects} objects, {Routines} routines, {Tweens} tweens, {Bodies} bodies, {Listeners} listeners, " +
            $"{Sources} sources" + (HeapBytes > 0 ? $", heap {HeapBytes:N0} bytes" : "");
    }

    private static long HeapAfterFullCollection()
    {
        // The physics world lets go of its library world in a finalizer; a second collection takes what that freed.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The game from its main menu, with the services a headless run of the executable has.</summary>
    private static FrameStepper NewGame()
    {
        var game = GameScenes.NewGame(EngineServices.Silent(seed: 1));
        return game.Load(SceneNames.MainMenu).Step(2);
    }

    /// <summary>Level 1 from the level selection's Start: passed by copying, failed at time-up, or caught.</summary>
    private static Figures ClassroomTrip(FrameStepper game, int trip)
    {
        game.Click(nameof(MainMenuScript.PlayButton_OnClick));
        game.Click(nameof(LevelSelectionScript.StartButton_OnClick));
        ArriveIn(game, SceneNames.GamePlay);
        game.Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var results = game.Find<GameOverScript>();
        var timer = game.Find<Countdown>();
        var student = game.Find<PlayerScript>();
        game.RunUntil(() => game.Scene.Ui.FindVisibleButton(nameof(PlayerScript.OnPointerDown), 3) != null, 60);
        string expected;
        switch (trip % 3)
        {
            case 0:
                // Copy at the desk to the left until the bar is past the level's mark, back before the teacher
                // turns; the rest of the minute is cut short.
                game.Press(nameof(PlayerScript.OnPointerDown), 3);
                game.RunUntil(() => student.CheatingBar!.FillAmount >= LevelConstants.LevelBumps[0] + 0.02f, 600);
                game.Release();
                game.RunUntil(() => !student.run && !student.isCheating, 600);
                timer.timeLeft = 0.1f;
                expected = GameOverScript.PassedTitle;
                break;
            case 1:
                timer.timeLeft = 0.1f;
                game.RunUntil(() => results.HasResult || results.revive_Dialog!.ActiveSelf, 60);
                if (!results.HasResult) game.Click(nameof(GameOverScript.Revive_No));
                expected = GameOverScript.FailedTitle;
                break;
            default:
                // Still at the desk when the teacher inspects.
                game.Press(nameof(PlayerScript.OnPointerDown), 3);
                game.RunUntil(() => GameConstants.caught, 60 * 20);
                game.Release();
                expected = GameOverScript.CaughtTitle;
                break;
        }
        game.RunUntil(() => results.HasResult, 60 * 10);
        Assert.Equal(expected, results.gameOverTitle_text!.Text);
        return LeaveResults(game, results);
    }

    /// <summary>
    /// Level 1 of the town from the car selection's Play: failed by a crash after a few seconds flat out, or passed
    /// by the level's hits, counted through the level's own hit path rather than hunted down.
    /// </summary>
    private static Figures TownTrip(FrameStepper game, int trip)
    {
        game.Click(nameof(MainMenuScript.PlayButton_OnClick));
        game.Click(nameof(LevelSelectionScript.CarSelectionButton_OnClick));
        ArriveIn(game, SceneNames.CarSelection);
        game.Click(nameof(CarSelectionScript.LetsStart));
        ArriveIn(game, SceneNames.GamePlay);
        game.Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var results = game.Find<GameOverScript>();
        var passing = trip % 2 == 0;
        if (passing)
        {
            var level = game.Find<GamePlayScript>();
            for (var hit = 0; hit < LevelConstants.totalCarsHit[0]; hit++) level.Hit_Increament();
        }
        else game.KeyDown("w").StepSeconds(3).Find<PlayerCar>().Crash(LevelEnd.WallKnocks(PlayerCar.WallKnocksToCrash));
        game.RunUntil(() => results.HasResult, 60 * 15);
        if (!passing) game.KeyUp("w");
        var title = passing ? GameOverScript.PassedTitle : GameOverScript.FailedTitle;
        Assert.Equal(title, results.gameOverTitle_text!.Text);
        Assert.Equal(!passing, GameConstants.crashed);
        return LeaveResults(game, results);
    }

    // The level's counts as its results show, then back to the main menu. The first pass asks to rate the game
    // over the results; the answer is kept, and it is not asked again.
    private static Figures LeaveResults(FrameStepper game, GameOverScript results)
    {
        var level = Figures.Of(game, heap: false);
        if (results.rateUs_Dialog!.ActiveSelf) game.Click(nameof(GameOverScript.RateUs_No));
        game.Click(nameof(GameOverScript.MainMenuButton_OnClick));
        ArriveIn(game, SceneNames.MainMenu);
        return level;
    }

    // Through the loading pause into the scene and past its first frames, where its routines start.
    private static void ArriveIn(FrameStepper game, string scene)
    {
        var from = game.Scene;
        game.RunUntil(() => game.Scene != from, 60 * 5);
        Assert.Equal(scene, game.Scene.Name);
        game.Step(2);
    }
}

/// <summary>
/// Tests that weigh the whole managed heap run alone, after the rest: another test's objects alive at the moment
/// of measuring would count as growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeHeapCollection
{
    public const string Name = "whole heap";
}
