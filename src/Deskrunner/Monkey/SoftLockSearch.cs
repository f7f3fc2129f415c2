using System.Globalization;
using Deskrunner.Automation;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Monkey;

/// <summary>
/// Proves that a game whose time stands still is not stuck: some control a player can press now (a visible,
/// uncovered button, or the back key) leads, within <see cref="Depth"/> presses, to game time running again.
/// Frozen states the monkey itself leaves during a seed are proven by its own script already; what is left is the
/// state a seed ends in. That is searched first along one likely path in the seed's own game, which the seed no
/// longer needs; only when that path fails is the search widened, breadth first, each branch in a fresh game that
/// replays the seed's script up to the end (runs are deterministic), so the cost stays at nothing for the usual end
/// and bounded for the rest.
/// </summary>
internal sealed class SoftLockSearch
{
    /// <summary>Presses tried one after another from the frozen state.</summary>
    public const int Depth = 3;

    /// <summary>Frames a press is given to set time running: the longest wait after a press is a two-second pause.</summary>
    public const int SettleFrames = 3 * GameTime.FramesPerSecond;

    /// <summary>Fresh games the widened search may replay before it counts the state as stuck.</summary>
    public const int MaxReplays = 40;

    /// <summary>Frames a press-and-hold move holds its button.</summary>
    private const int HoldFrames = GameTime.FramesPerSecond;

    private readonly Func<SeedGame> _replay;

    /// <param name="replay">A fresh game of the seed, its script run up to the state searched from.</param>
    public SoftLockSearch(Func<SeedGame> replay) => _replay = replay;

    /// <summary>Fresh games replayed by the searches so far.</summary>
    public int Replays { get; private set; }

    /// <summary>
    /// Null when <paramref name="game"/>, frozen, has a way on; else what the state is and what was tried. The game
    /// is played on and is of no use to the seed afterwards.
    /// </summary>
    public string? Prove(SeedGame game)
    {
        var start = Moves(game.Engine);
        var signature = Signature(game.Engine);
        if (Greedy(game)) return null;

        var queue = new Queue<List<string[]>>();
        foreach (var move in start) queue.Enqueue([move]);
        var tried = 0;
        while (queue.Count > 0)
        {
            if (tried == MaxReplays)
                return $"stuck: time stands still in {signature}, and {MaxReplays} tries of up to {Depth} presses " +
                       "did not set it running";
            var path = queue.Dequeue();
            tried++;
            Replays++;
            var fresh = _replay();
            var ran = false;
            foreach (var move in path)
                if (ran = Apply(fresh, move)) break;
            if (ran) return null;
            if (path.Count == Depth) continue;
            foreach (var move in Moves(fresh.Engine)) queue.Enqueue([.. path, move]);
        }
        return $"stuck: time stands still in {signature}, and no control there (nor the back key) sets it running " +
               $"within {Depth} presses; tried {Describe(start)}";
    }

    // The likeliest way on, in the game as it stands: the topmost confirming button, and on a screen met again the
    // next of its controls, so that a round (pause, settings, pause) is not walked for ever.
    private static bool Greedy(SeedGame game)
    {
        var met = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < 2 * Depth; i++)
        {
            var signature = Signature(game.Engine);
            met[signature] = met.TryGetValue(signature, out var times) ? times + 1 : 0;
            var moves = Moves(game.Engine);
            if (met[signature] >= moves.Count) return false;
            if (Apply(game, moves[met[signature]])) return true;
        }
        return false;
    }

    /// <summary>Carries out a move and waits; true once game time runs (or the game was quit) on any frame of it.</summary>
    private static bool Apply(SeedGame game, string[] move)
    {
        var engine = game.Engine;
        foreach (var line in move)
        {
            if (game.Runner.Execute(Parse(line)) != null) return false;
            if (Running(engine)) return true;
        }
        var frame = Parse("frames 1");
        for (var i = 0; i < SettleFrames; i++)
        {
            game.Runner.Execute(frame);
            if (Running(engine)) return true;
        }
        return false;
    }

    private static bool Running(Engine engine) => engine.Time.TimeScale > 0 || engine.QuitRequested;

    /// <summary>
    /// What a player can do now: click every reachable button (confirming ones first), press the back key, and hold
    /// every button that acts while held.
    /// </summary>
    internal static List<string[]> Moves(Engine engine)
    {
        var ui = engine.ActiveScene.Ui;
        var buttons = new List<Button>();
        ui.VisibleButtons(buttons);
        var confirming = new List<string[]>();
        var clicks = new List<string[]>();
        var holds = new List<string[]>();
        foreach (var b in buttons)
        {
            if (!b.Interactable || b.Primary is not { } primary || ui.WhyNotReachable(b) != null) continue;
            var handler = primary.ToString();
            if (b.OnClick != null)
            {
                var confirms = b.Actions.Contains(GameActions.Confirm);
                (confirms ? confirming : clicks).Add(["click " + handler]);
            }
            else
            {
                holds.Add(["press " + handler, "frames " + HoldFrames.ToString(CultureInfo.InvariantCulture), "release " + handler]);
            }
        }
        // Topmost first: a dialog's buttons come after what it covers in drawing order.
        confirming.Reverse();
        clicks.Reverse();
        return [.. confirming, .. clicks, ["key " + KeyNames.Of(GameActions.Back.Keys[0])], .. holds];
    }

    /// <summary>The screen as a player tells it apart: the scene and the controls that can be pressed on it.</summary>
    internal static string Signature(Engine engine)
    {
        var handlers = new List<string>();
        foreach (var move in Moves(engine))
            if (move[0].StartsWith("click ", StringComparison.Ordinal) || move[0].StartsWith("press ", StringComparison.Ordinal))
                handlers.Add(move[0][6..]);
        handlers.Sort(StringComparer.Ordinal);
        return $"{engine.ActiveScene.Name} [{string.Join(", ", handlers)}]";
    }

    private static string Describe(List<string[]> moves)
    {
        var names = new List<string>();
        foreach (var move in moves) names.Add(move[0]);
        return names.Count == 0 ? "nothing" : string.Join(", ", names);
    }

    private static ScriptCommand Parse(string line)
    {
        var parsed = ScriptParser.Parse(line, headless: true);
        if (parsed.Error != null) throw new InvalidOperationException("the search wrote a bad line: " + parsed.Error);
        return parsed.Commands[0];
    }
}

/// <summary>A game started for a monkey seed: its engine, and the runner that plays script commands on it.</summary>
internal sealed record SeedGame(Engine Engine, ScriptRunner Runner);
