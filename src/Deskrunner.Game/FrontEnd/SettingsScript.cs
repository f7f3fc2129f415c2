using System.Globalization;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Settings;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>
/// The settings panel: sound and music volume in steps, mute, full screen and the advertising cards. Each change
/// takes effect and is saved at once; the panel only shows and changes the engine's settings.
/// </summary>
public sealed class SettingsScript : Component
{
    public SoundManagerScript? soundManager_Script;
    public GameObject? settings_UI;
    public Label? soundVolume_Text;
    public Label? musicVolume_Text;
    public Button? soundDown_Button;
    public Button? soundUp_Button;
    public Button? musicDown_Button;
    public Button? musicUp_Button;
    public Button? mute_Button;
    public Button? fullScreen_Button;
    public Button? ads_Button;

    public static readonly Color OnColor = UiTheme.Positive;
    public static readonly Color OffColor = UiTheme.Neutral;

    public void SettingsButton_OnClick()
    {
        Click();
        Refresh();
        settings_UI?.SetActive(true);
    }

    public void SettingsClose_OnClick()
    {
        Click();
        settings_UI?.SetActive(false);
    }

    public void SoundVolumeDown_OnClick() => Change(() => Settings.SoundVolume -= PlayerSettings.VolumeStep);

    public void SoundVolumeUp_OnClick() => Change(() => Settings.SoundVolume += PlayerSettings.VolumeStep);

    public void MusicVolumeDown_OnClick() => Change(() => Settings.MusicVolume -= PlayerSettings.VolumeStep);

    public void MusicVolumeUp_OnClick() => Change(() => Settings.MusicVolume += PlayerSettings.VolumeStep);

    public void MuteButton_OnClick() => Change(() => Settings.Mute = !Settings.Mute);

    public void FullScreenButton_OnClick() => Change(() => Settings.FullScreen = !Settings.FullScreen);

    public void AdsButton_OnClick() => Change(() => Settings.Ads = !Settings.Ads);

    /// <summary>Shows the current values on the panel's labels and buttons.</summary>
    public void Refresh()
    {
        var settings = Settings;
        ShowVolume(soundVolume_Text, soundDown_Button, soundUp_Button, settings.SoundVolume);
        ShowVolume(musicVolume_Text, musicDown_Button, musicUp_Button, settings.MusicVolume);
        ShowToggle(mute_Button, settings.Mute);
        ShowToggle(fullScreen_Button, settings.FullScreen);
        ShowToggle(ads_Button, settings.Ads);
        // The command line turned the cards off for this run; the panel cannot turn them back on.
        if (ads_Button != null) ads_Button.Interactable = !settings.AdsFixedForThisRun;
    }

    /// <summary>How a volume reads on the panel, e.g. "70%".</summary>
    public static string VolumeText(int volume) => volume.ToString(CultureInfo.InvariantCulture) + "%";

    public static string ToggleText(bool on) => on ? "ON" : "OFF";

    private PlayerSettings Settings => Engine.Settings;

    private void Change(Action change)
    {
        Click();
        change();
        Refresh();
    }

    private static void ShowVolume(Label? label, Button? down, Button? up, int volume)
    {
        if (label != null) label.Text = VolumeText(volume);
        if (down != null) down.Interactable = volume > 0;
        if (up != null) up.Interactable = volume < PlayerSettings.MaxVolume;
    }

    private static void ShowToggle(Button? button, bool on)
    {
        if (button == null) return;
        if (button.GetComponent<Image>() is { } image) image.Color = on ? OnColor : OffColor;
        var caption = button.GameObject.ChildCount > 0 ? button.GameObject.GetChild(0).GetComponent<Label>() : null;
        if (caption != null) caption.Text = ToggleText(on);
    }

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");
}
