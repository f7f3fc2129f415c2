/*
 * Tests the settings panel as it is reached from a paused level. PausedWithSettingsOpen starts
 * level 1, closes the objective, pauses and opens the panel, and the tests then click its buttons
 * by handler name. Each change is looked for where it takes effect, in the settings, audio mix,
 * display and ads, as well as in the labels. The level stays paused beneath the panel, which two
 * of the tests confirm through TimeScale.
 */
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Level;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The settings panel, opened from a paused level: what it shows and what each button changes.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// The order matters: the objective dialog has to be closed before the level can be paused, and
    /// the settings button belongs to the pause dialog. A test that needs prepared settings passes
    /// its own services, already set up, since the game is built from them.
    /// </summary>
    private static FrameStepper PausedWithSettingsOpen(EngineServices? services = null)
    {
        var game = GameScenes.GamePlayAt(1, services).Step()
            .Click(nameof(GamePlayScript.OkObjectiveButton_OnClick))
            .Click(nameof(GamePlayScript.PauseButton_OnClick))
            .Click(nameof(SettingsScript.SettingsButton_OnClick));
        Assert.True(game.Object("SettingsDialog").ActiveInHierarchy);
        return game;
    }

    /// <summary>
    /// A button's text is a label on its first child, so the caption depends on that child order.
    /// </summary>
    private static string Caption(FrameStepper game, string handler) =>
        game.ButtonFor(handler).GameObject.GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>
    /// Counts click sounds over the whole run, including those made while opening the panel, so the
    /// caller compares with an earlier count.
    /// </summary>
    private static int Clicks(FrameStepper game) => game.Audio.Lines().Count(l => l == "SoundManager: once buttonClick");

    [Fact]
    public void EachButtonChangesItsSettingAtOnceAndTheLabelsReadTheValues()
    {
        var game = PausedWithSettingsOpen();
        var settings = game.Engine.Settings;
        var display = (HeadlessDisplay)game.Engine.Display;
        Assert.Equal(["100%", "100%"], new[] { "SoundValue", "MusicValue" }.Select(n => game.Object(n).GetComponent<Label>()!.Text));
        Assert.Equal("OFF", Caption(game, nameof(SettingsScript.MuteButton_OnClick)));
        Assert.Equal("ON", Caption(game, nameof(SettingsScript.AdsButton_OnClick)));
        var clicks = Clicks(game);

        // A volume button moves its value by 10: two presses take sound from 100 to 80 and one
        // takes music to 90. The other three each flip a switch, which makes six clicks and six
        // sounds.
        game.Click(nameof(SettingsScript.SoundVolumeDown_OnClick)).Click(nameof(SettingsScript.SoundVolumeDown_OnClick))
            .Click(nameof(SettingsScript.MusicVolumeDown_OnClick))
            .Click(nameof(SettingsScript.MuteButton_OnClick))
            .Click(nameof(SettingsScript.FullScreenButton_OnClick))
            .Click(nameof(SettingsScript.AdsButton_OnClick));

        Assert.Equal(clicks + 6, Clicks(game));
        Assert.Equal((80, 90, true, true, false), (settings.SoundVolume, settings.MusicVolume, settings.Mute, settings.FullScreen, settings.Ads));
        Assert.Equal("80%", game.Object("SoundValue").GetComponent<Label>()!.Text);
        Assert.Equal("ON", Caption(game, nameof(SettingsScript.MuteButton_OnClick)));
        Assert.Equal("ON", Caption(game, nameof(SettingsScript.FullScreenButton_OnClick)));
        Assert.Equal("OFF", Caption(game, nameof(SettingsScript.AdsButton_OnClick)));
        // The mix takes volumes as fractions, 80 becoming 0.8, and carries mute as a flag of its
        // own, so muting leaves both volumes as they were.
        Assert.Equal(new AudioMix(0.8f, 0.9f, true), game.Audio.Mix);
        Assert.True(display.FullScreen);
        Assert.False(game.Ads.Enabled);
        Assert.Equal(0, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Music begins at 100, so its up button is dimmed from the start and a click on it must change
    /// nothing. It becomes usable again once the volume has come down.
    /// </summary>
    [Fact]
    public void AVolumeStopsAtTheEndsOfItsScaleWithThatButtonDimmed()
    {
        var game = PausedWithSettingsOpen();
        var up = game.ButtonFor(nameof(SettingsScript.MusicVolumeUp_OnClick));
        Assert.False(up.Interactable);
        game.Click(nameof(SettingsScript.MusicVolumeUp_OnClick));
        Assert.Equal(100, game.Engine.Settings.MusicVolume);

        // Ten presses of 10 reach 0; the last two fall on the dimmed button and must not take the
        // value below it.
        for (var i = 0; i < 12; i++) game.Click(nameof(SettingsScript.MusicVolumeDown_OnClick));

        Assert.Equal(0, game.Engine.Settings.MusicVolume);
        Assert.Equal("0%", game.Object("MusicValue").GetComponent<Label>()!.Text);
        Assert.False(game.ButtonFor(nameof(SettingsScript.MusicVolumeDown_OnClick)).Interactable);
        Assert.True(up.Interactable);
    }

    [Fact]
    public void CardsTurnedOffByTheCommandLineReadOffAndCannotBeTurnedOn()
    {
        var services = EngineServices.InMemory();
        // Called before the game is built, so the panel finds ads off when it first shows its
        // labels.
        services.Settings.NoAdsForThisRun();
        var game = PausedWithSettingsOpen(services);

        Assert.Equal("OFF", Caption(game, nameof(SettingsScript.AdsButton_OnClick)));
        Assert.False(game.ButtonFor(nameof(SettingsScript.AdsButton_OnClick)).Interactable);
        game.Click(nameof(SettingsScript.AdsButton_OnClick));
        Assert.False(game.Engine.Settings.Ads);
    }

    /// <summary>
    /// One key press must close one layer. If the same press also reached the pause dialog beneath,
    /// that would close too and the level would run on.
    /// </summary>
    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("escape")]
    public void TheDialogKeysCloseThePanelBackToThePauseDialogWithoutResuming(string key)
    {
        var game = PausedWithSettingsOpen();

        game.Key(key);

        Assert.False(game.Object("SettingsDialog").ActiveInHierarchy);
        Assert.True(game.Find<GamePlayScript>().pauseDialog_UI!.ActiveInHierarchy);
        Assert.Equal(0, game.Engine.Time.TimeScale);
    }
}
