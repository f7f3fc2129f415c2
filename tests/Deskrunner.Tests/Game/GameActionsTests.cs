/*
 * Holds the game's action table to two outside views of it: the key that each gamepad button plays
 * as, and the controls table in the README. The first test asks KeyPlayedBy directly, while the
 * second rebuilds the README's rows from the same Actions and compares them in order. A changed
 * binding, name or order of actions therefore needs the README changed with it.
 */
using Deskrunner.Game.State;
using Deskrunner.Platform.Input;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The game's one table of actions: what its gamepad buttons mean, and the README that shows it.</summary>
public sealed class GameActionsTests
{
    [Theory]
    [InlineData(PadButton.FaceSouth, Key.Enter)]
    [InlineData(PadButton.FaceEast, Key.Escape)]
    [InlineData(PadButton.Start, Key.Escape)]
    [InlineData(PadButton.LeftBumper, Key.Digit1)]
    [InlineData(PadButton.DpadUp, Key.Digit2)]
    [InlineData(PadButton.RightBumper, Key.Digit3)]
    [InlineData(PadButton.DpadLeft, Key.Digit4)]
    [InlineData(PadButton.DpadRight, Key.Digit5)]
    [InlineData(PadButton.DpadDown, Key.Digit6)]
    [InlineData(PadButton.FaceNorth, Key.T)]
    [InlineData(PadButton.Select, Key.C)]
    [InlineData(PadButton.FaceWest, null)] // the handbrake and the blaster: no key is both
    public void EachGamepadButtonPlaysAsTheKeyItStandsFor(PadButton button, Key? key)
    {
        Assert.Equal(key, GameActions.Table.KeyPlayedBy(button));
    }

    [Fact]
    public void TheReadmesControlsTableListsEachActionWithItsKeysAndGamepadButtons()
    {
        var readme = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "README.md"));
        var header = Array.IndexOf(readme, "| action | keys | gamepad | does |");
        Assert.True(header >= 0, "the README has no table of actions");
        // The +2 skips the heading and the divider under it, and the rows end at the first line
        // that doesn't start with a pipe. Split yields an empty text before the leading pipe, so
        // [1..4] keeps action, keys and gamepad and leaves the "does" column unchecked.
        var rows = readme.Skip(header + 2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => string.Join(" | ", l.Split('|')[1..4].Select(c => c.Trim().Replace("`", ""))));

        var table = GameActions.Table.Actions.Select(a =>
            $"{a.Name} | {string.Join(", ", a.Keys.Select(KeyNames.Of))} | " +
            string.Join(", ", a.PadButtons.Select(PadButtonNames.Of).Concat(a.PadAxes.Select(PadButtonNames.Of))));
        Assert.Equal(table, rows);
    }
}
