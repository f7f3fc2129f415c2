using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// Every frame of a whole town level, from a second after OK until the level is decided, allocates nothing on the
/// managed heap: the car is driven up and down its road with held keys into the traffic, and every few seconds the
/// car nearest it is smashed as a collision smashes it, so that wrecks break up, go, and come back as the next cars
/// all level long. As for the classroom, the level is played three times and a frame fails when it allocated in both
/// of the last two plays (the game is deterministic, and a frame's own allocation comes back every time).
/// </summary>
public sealed class TownAllocationTests
{
    private const int Level = 10;
    private const float SmashEverySeconds = 3.5f;

    [Fact]
    [Trait("Category", "Slow")]
    public void EveryFrameOfAWholeTownLevelWithSmashesAllocatesNothing()
    {
        PlayLevel();
        var second = PlayLevel();
        var third = PlayLevel();
        Assert.True(third.Hits >= 40, $"only {third.Hits} smashes");
        Assert.True(third.Replaced >= 20, $"only {third.Replaced} wrecks came back");
        var allocating = third.Frames.Where(f => second.Frames.ContainsKey(f.Key))
            .Select(f => $"frame {f.Key}: {second.Frames[f.Key]} then {f.Value}").ToList();
        Assert.True(allocating.Count == 0, string.Join("\n", allocating.Take(20)));
    }

    private sealed record Play(Dictionary<long, string> Frames, int Hits, int Replaced);

    private static Play PlayLevel()
    {
        var folder = Directory.CreateTempSubdirectory("deskrunner-town-alloc-");
        var logFile = DebugLogFile.Create(Path.Combine(folder.FullName, "deskrunner.log"));
        var services = EngineServices.Silent(log: new DebugLog { LogFile = logFile });
        var game = GameScenes.NewGame(services);
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = Level;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).StepSeconds(1);

        var gamePlay = game.Find<GamePlayScript>();
        var spawner = game.Find<TrafficSpawner>();
        var car = game.Object(ObjectNames.PlayerCar).Transform;
        var input = game.Engine.Input;
        var frames = new Dictionary<long, string>();
        var gone = new HashSet<GameObject>();
        var replaced = 0;
        var start = game.Engine.Time.FrameCount;
        while (Undecided)
        {
            var frame = game.Engine.Time.FrameCount;
            var t = (frame - start) / 60f;
            // Up the road for 2.5 s, then brake and back up for 5.5 s.
            var inStretch = t % 8f;
            Hold(input, Key.W, inStretch < 2.5f);
            Hold(input, Key.S, inStretch >= 2.5f);
            if (frame > start && (frame - start) % (int)(SmashEverySeconds * 60) == 0) SmashNearest(spawner, car, gamePlay);
            // The enemies shoot at it all level long: mended before each frame, it lasts until the hits pass the level.
            gamePlay.currentHealth = 1f;

            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Engine.RunFrame(FrameStepper.FrameSeconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that decides the level starts its ending, which may allocate: not the frames before it.
            if (bytes > 0 && Undecided) frames[frame] = $"{bytes} bytes at {t:F2} s (log: {game.Log.Lines.LastOrDefault()})";
            replaced += CountComebacks(spawner, gone);
            Assert.True(t < 400, "the level did not end");
        }
        input.Up(Key.W);
        input.Up(Key.S);
        var hits = gamePlay.CurrentHits;
        logFile.Dispose();
        folder.Delete(recursive: true);
        return new Play(frames, hits, replaced);
    }

    private static bool Undecided =>
        GameConstants.isGameStarted && !GameConstants.isGameOver && !GameConstants.levelComplete && !GameConstants.crashed;

    private static void Hold(InputState input, Key key, bool down)
    {
        if (down == input.IsHeld(key)) return;
        if (down) input.Down(key);
        else input.Up(key);
    }

    // A car comes back when one that had gone is on the road again.
    private static int CountComebacks(TrafficSpawner spawner, HashSet<GameObject> gone)
    {
        var back = 0;
        for (var i = 0; i < spawner.Cars.Count; i++)
        {
            var c = spawner.Cars[i];
            if (!c.ActiveInHierarchy) gone.Add(c);
            else if (gone.Remove(c)) back++;
        }
        return back;
    }

    // What running into it does: the car breaks up and the hit counts.
    private static void SmashNearest(TrafficSpawner spawner, Transform player, GamePlayScript gamePlay)
    {
        TrafficCar? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < spawner.Cars.Count; i++)
        {
            var c = spawner.Cars[i];
            if (!c.ActiveInHierarchy || c.GetComponent<TrafficCar>() is not { isDestory: false } traffic) continue;
            var d = Vector3.DistanceSquared(c.Transform.Position, player.Position);
            if (d < best)
            {
                best = d;
                nearest = traffic;
            }
        }
        if (nearest != null && nearest.DestroyCar()) gamePlay.Hit_Increament();
    }
}
