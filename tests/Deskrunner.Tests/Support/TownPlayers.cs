using System.Globalization;
using System.Numerics;
using Deskrunner.Game;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Monkey;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Runtime;

namespace Deskrunner.Tests.Support;

/// <summary>How a town level went for one of the players below.</summary>
public sealed record TownOutcome(int Level, bool Passed, bool Failed, float SecondsPlayed, float SecondsLeft,
    float LevelSeconds, int Hits, int Gates, float Health, bool Crashed)
{
    /// <summary>The share of the level's time still on the clock when it was decided.</summary>
    public float ShareLeft => SecondsLeft / LevelSeconds;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {(Passed ? "passed" : Failed ? "failed" : "undecided")} after {SecondsPlayed:0} s of {LevelSeconds:0} " +
        $"({ShareLeft:P0} left), {Hits} hits, {Gates} gates, health {Health:0.0}{(Crashed ? ", crashed" : "")}");
}

/// <summary>
/// Town levels played in process, start to end, by the players a level is tuned for: the monkey's traffic hunter (a
/// competent player) and a careless one who holds the gas and follows the outer road round.
/// </summary>
public static class TownPlayers
{
    /// <summary>The hunter plays town level <paramref name="level"/> with car 0 until it is decided.</summary>
    public static TownOutcome Hunt(int level, int seed)
    {
        var hunter = new TownHunter();
        return Play(level, seed, (game, frame) => hunter.Next(LevelReport.Of(game.Scene), frame));
    }

    /// <summary>The careless player plays town level <paramref name="level"/> until it is decided.</summary>
    public static TownOutcome Cruise(int level, int seed)
    {
        var careless = new CarelessDriver(float.MaxValue);
        return Play(level, seed, (game, _) => careless.Next(LevelReport.Of(game.Scene)));
    }

    /// <summary>
    /// The gates' best route: round the outer road, where every gate stands, at <paramref name="kmh"/> (under the
    /// speed bumps' crash speed), until all of them are passed or the level is decided.
    /// </summary>
    public static TownOutcome RunTheGates(int level, float kmh)
    {
        var driver = new CarelessDriver(kmh);
        return Play(level, 1, (game, _) => driver.Next(LevelReport.Of(game.Scene)),
            () => GameConstants.bumps >= ArenaLayout.Gates.Length);
    }

    private static TownOutcome Play(int level, int seed, Func<FrameStepper, long, string> player, Func<bool>? enough = null)
    {
        var game = GameScenes.NewGame(EngineServices.Silent(seed));
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = level;
        GameConstants.carNo = 0;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var gamePlay = game.Find<GamePlayScript>();
        var timer = game.Find<Countdown>();
        var total = timer.timeLeft;
        var frame = 0L;
        while (!GameConstants.levelComplete && !GameConstants.isGameOver && !GameConstants.crashed && timer.timeLeft > 0 &&
               enough?.Invoke() != true)
        {
            var line = player(game, frame);
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "keydown": game.Engine.Input.Down(KeyNames.Parse(parts[1])); break;
                case "keyup": game.Engine.Input.Up(KeyNames.Parse(parts[1])); break;
            }
            var frames = parts[0] == "frames" ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            game.Step(frames);
            frame += frames;
        }
        var left = timer.timeLeft;
        // A decided level shows its result a little later (a crash's second, a pass's two, a robot's seven).
        if (enough?.Invoke() != true) game.StepSeconds(9);
        return new TownOutcome(level, GameConstants.levelComplete, GameConstants.isGameOver && !GameConstants.levelComplete,
            total - left, MathF.Max(left, 0), total, GameConstants.hitCount, GameConstants.bumps, gamePlay.currentHealth,
            GameConstants.crashed);
    }

    /// <summary>
    /// Holds the gas from the start (up to a speed, when given) and steers along the outer road's lane the car starts
    /// in, round the town and through every gate, turning at the corners as late as the road lets it see them: no
    /// brake, no eye for traffic.
    /// </summary>
    private sealed class CarelessDriver(float maxKmh)
    {
        private const float Lane = 3.5f;
        private const float LookAhead = 14f;
        private readonly HashSet<string> _held = new(StringComparer.Ordinal);

        // The outer ring's right-hand lane, driven the way the car starts facing (north on the west road).
        private static readonly Vector2[] Ring = BuildRing();

        private static Vector2[] BuildRing()
        {
            var a = ArenaLayout.RoadCentre(0) + Lane;
            var b = ArenaLayout.RoadCentre(ArenaLayout.Roads - 1) - Lane;
            return [new(a, b), new(a, a), new(b, a), new(b, b)];
        }

        public string Next(IReadOnlyDictionary<string, object?> report)
        {
            if (!report.TryGetValue("carPosition", out var p) || p is not float[] { Length: 3 } position) return "frames 2";
            var kmh = report["carSpeedKmh"] is float speed ? speed : 0;
            if (Want("w", kmh < maxKmh) is { } gas) return gas;
            var at = new Vector2(position[0], position[2]);
            var facing = report["carHeading"] is float[] h ? Vector2.Normalize(new Vector2(h[0], h[1])) : Vector2.UnitY;
            var aim = Aim(at);
            var wanted = aim - at;
            var angle = MathF.Atan2(facing.X * wanted.Y - facing.Y * wanted.X, Vector2.Dot(facing, wanted));
            var left = angle < -0.05f;
            var right = angle > 0.05f;
            return Want("a", left) ?? Want("d", right) ?? "frames 2";
        }

        // The point LookAhead metres on along the ring from the nearest point of the ring to the car.
        private static Vector2 Aim(Vector2 at)
        {
            var best = float.MaxValue;
            var side = 0;
            var along = 0f;
            for (var k = 0; k < Ring.Length; k++)
            {
                var from = Ring[k];
                var to = Ring[(k + 1) % Ring.Length];
                var length = Vector2.Distance(from, to);
                var t = Math.Clamp(Vector2.Dot(at - from, (to - from) / length), 0, length);
                var d = Vector2.DistanceSquared(at, from + (to - from) / length * t);
                if (d < best) (best, side, along) = (d, k, t);
            }
            var remaining = LookAhead;
            while (true)
            {
                var from = Ring[side];
                var to = Ring[(side + 1) % Ring.Length];
                var length = Vector2.Distance(from, to);
                if (along + remaining <= length) return from + (to - from) / length * (along + remaining);
                remaining -= length - along;
                side = (side + 1) % Ring.Length;
                along = 0;
            }
        }

        private string? Want(string key, bool down)
        {
            if (down == _held.Contains(key)) return null;
            if (down) _held.Add(key);
            else _held.Remove(key);
            return (down ? "keydown " : "keyup ") + key;
        }
    }
}
