using Deskrunner.Platform.Input;

namespace Deskrunner.Game.Scenes.Shell;

/// <summary>What the "?" guide of a kind of level says: how it is played, and its controls with their keys and pad.</summary>
internal sealed record LevelGuide(IReadOnlyList<string> Lines, IReadOnlyList<LevelGuide.Control> Controls)
{
    /// <summary>One control of the guide: what it does, its keys and its gamepad controls, as bound.</summary>
    internal sealed record Control(string Does, string Keys, string Pad);

    /// <summary>
    /// A control made of <paramref name="actions"/> (one, or the directions of one control, as steering is), its
    /// keys read from their bindings: each action's first keys together, then each one's second ("A / D, ← / →").
    /// </summary>
    public static Control Of(string does, params InputAction[] actions)
    {
        var sets = new List<string>();
        for (var k = 0; actions.Any(a => a.Keys.Count > k); k++)
            sets.Add(string.Join(" / ", actions.Where(a => a.Keys.Count > k).Select(a => ControlCaptions.Of(a.Keys[k]))));
        var pad = string.Join(" / ", actions.SelectMany(ControlCaptions.PadOf).Distinct());
        return new Control(does, string.Join(", ", sets), pad);
    }
}
