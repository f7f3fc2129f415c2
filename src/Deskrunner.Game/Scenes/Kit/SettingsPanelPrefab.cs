/*
 * Lays out the settings card and wires it to a SettingsScript placed on the dialog's root. Build
 * creates the script first, because the row helpers need its handler methods, then stores the
 * buttons and labels they return in its fields. RowTop turns a row index into a vertical offset,
 * and the caption and controls of a row both use it, which keeps them level. Two volume rows come
 * first, three toggles follow, and the close button sits at the bottom.
 */
using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// The settings dialog, hidden until its script's <see cref="SettingsScript.SettingsButton_OnClick"/> opens it. A
/// screen adds it to a canvas that draws over its own dialogs and binds its opening button to that handler.
/// </summary>
public static class SettingsPanelPrefab
{
    private static readonly Vector2 CardSize = new(1100, 900);
    /// <summary>
    /// Rows start below the title, which ends at 140. With a step of 104 and a height of 90, a gap
    /// of 14 stays between rows.
    /// </summary>
    private const float FirstRowTop = 170;
    private const float RowStep = 104;
    private static readonly Vector2 RowSize = new(440, 90);
    private static readonly Vector2 StepButtonSize = new(110, 90);

    /// <summary>
    /// A null sounds is accepted here and stored in the script as it is. The returned script is
    /// what a caller needs to bind its opening button.
    /// </summary>
    public static SettingsScript Build(GameObject canvas, SoundManagerScript? sounds)
    {
        var (root, card) = Dialog(canvas, "SettingsDialog", CardSize, shown: false);
        var settings = root.AddComponent<SettingsScript>();
        settings.soundManager_Script = sounds;
        settings.settings_UI = root;

        Text(card, "Title", "SETTINGS", UiTheme.TitleSize, UiTheme.CardEdge,
            r => r.Place(Top, new Vector2(0, 50), new Vector2(1000, 90), new Vector2(0.5f, 0)));

        (settings.soundDown_Button, settings.soundVolume_Text, settings.soundUp_Button) = VolumeRow(card, 0, "Sound", "SOUND",
            (nameof(SettingsScript.SoundVolumeDown_OnClick), settings.SoundVolumeDown_OnClick),
            (nameof(SettingsScript.SoundVolumeUp_OnClick), settings.SoundVolumeUp_OnClick));
        (settings.musicDown_Button, settings.musicVolume_Text, settings.musicUp_Button) = VolumeRow(card, 1, "Music", "MUSIC",
            (nameof(SettingsScript.MusicVolumeDown_OnClick), settings.MusicVolumeDown_OnClick),
            (nameof(SettingsScript.MusicVolumeUp_OnClick), settings.MusicVolumeUp_OnClick));
        // The index sets the place on the card, so each row needs its own; reusing one would draw
        // two rows on top of each other.
        settings.mute_Button = ToggleRow(card, 2, "Mute", "MUTE", nameof(SettingsScript.MuteButton_OnClick), settings.MuteButton_OnClick);
        settings.fullScreen_Button = ToggleRow(card, 3, "FullScreen", "FULL SCREEN",
            nameof(SettingsScript.FullScreenButton_OnClick), settings.FullScreenButton_OnClick);
        settings.ads_Button = ToggleRow(card, 4, "Ads", "ADS", nameof(SettingsScript.AdsButton_OnClick), settings.AdsButton_OnClick);

        var close = Confirm(card, "CloseButton", "CLOSE", UiTheme.Positive,
            r => r.Place(Bottom, new Vector2(0, -50), new Vector2(340, 110), new Vector2(0.5f, 1)),
            nameof(SettingsScript.SettingsClose_OnClick), settings.SettingsClose_OnClick);
        // Back closes a panel, as it leaves any screen.
        Bind(close, GameActions.Confirm, GameActions.Back);
        return settings;
    }

    /// <summary>
    /// Rows 0 to 4 start at 170, 274, 378, 482 and 586. The last ends at 676, above the close
    /// button at 740; a sixth would start at 690 and run into it.
    /// </summary>
    private static float RowTop(int row) => FirstRowTop + row * RowStep;

    /// <summary>
    /// Spans -480 to -40 from the card's centre, mirroring the controls, which fill 40 to 480 on
    /// the other side.
    /// </summary>
    private static void Caption(GameObject card, int row, string name, string caption) =>
        Text(card, name + "Caption", caption, UiTheme.BodySize, UiTheme.Ink,
            r => r.Place(Top, new Vector2(-480, RowTop(row)), RowSize, Vector2.Zero), TextAlignment.Left);

    // A caption on the left; on the right one step down, the value, one step up.
    private static (Button Down, Label Value, Button Up) VolumeRow(GameObject card, int row, string name, string caption,
        (string Handler, Action Action) down, (string Handler, Action Action) up)
    {
        Caption(card, row, name, caption);
        var top = RowTop(row);
        // The pivots differ so the three controls share the right half: this button covers 40 to
        // 150, the centred value 160 to 360, and the right-aligned up button 370 to 480.
        var less = ClickButton(card, name + "DownButton", "-", UiTheme.Neutral,
            r => r.Place(Top, new Vector2(40, top), StepButtonSize, Vector2.Zero), down.Handler, down.Action, 60);
        // Created empty and returned, so the number shown has to be written through the script's
        // field.
        var value = Text(card, name + "Value", "", UiTheme.BodySize, UiTheme.Ink,
            r => r.Place(Top, new Vector2(260, top), new Vector2(200, 90), new Vector2(0.5f, 0)));
        var more = ClickButton(card, name + "UpButton", "+", UiTheme.Neutral,
            r => r.Place(Top, new Vector2(480, top), StepButtonSize, new Vector2(1, 0)), up.Handler, up.Action, 60);
        return (less, value, more);
    }

    // A caption on the left and one button on the right that reads ON or OFF.
    private static Button ToggleRow(GameObject card, int row, string name, string caption, string handler, Action action)
    {
        Caption(card, row, name, caption);
        // Starts with no text and the script's off colour; nothing here reads the current setting.
        return ClickButton(card, name + "Button", "", SettingsScript.OffColor,
            r => r.Place(Top, new Vector2(40, RowTop(row)), RowSize, Vector2.Zero), handler, action);
    }
}
