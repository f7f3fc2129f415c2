/*
 * Checks that the key and button tables are complete and free of clashes by going through the
 * enums themselves, so a value added to Key or PadButton is tested without any change here.
 */
using Deskrunner.Platform.Input;
using Deskrunner.Window;
using Raylib_cs;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>The one list of keys and gamepad buttons, and every mapping derived from it.</summary>
public sealed class KeyTableTests
{
    public static TheoryData<Key> Keys() => new(Enum.GetValues<Key>());

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachKeyHasAScriptNameThatReadsBackToItAndAPhysicalKey(Key key)
    {
        var name = KeyNames.Of(key);
        // Script names are lower-case letters and digits only, which is why the capitalised
        // "Escape" is refused in the other test.
        Assert.Matches("^[a-z0-9]+$", name);
        Assert.True(KeyNames.TryParse(name, out var read));
        Assert.Equal(key, read);
        Assert.NotEmpty(RaylibInput.PhysicalKeys(key));
    }

    [Fact]
    public void NoPhysicalKeyOrButtonMeansTwoOfTheGamesAndAValueTheGameLacksMeansNothing()
    {
        // One key may have several physical keys, so the lists are flattened first; a physical key
        // shared by two would make the distinct count smaller.
        var keys = Enum.GetValues<Key>().SelectMany(RaylibInput.PhysicalKeys).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var buttons = Enum.GetValues<PadButton>().Select(RaylibInput.PhysicalButton).ToList();
        Assert.DoesNotContain(GamepadButton.Unknown, buttons);
        Assert.Equal(buttons.Count, buttons.Distinct().Count());

        // Ignored, never taken for some other key.
        Assert.Empty(RaylibInput.PhysicalKeys((Key)99));
        Assert.False(new RaylibInput().IsKeyDown((Key)99));
        Assert.False(KeyNames.TryParse("Escape", out _));
    }
}
