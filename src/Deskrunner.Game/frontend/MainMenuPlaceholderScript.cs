using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// Stand-in for the main menu until the front end exists: one button that plays level 1 through the usual
/// two-second loading pause.
/// </summary>
public sealed class MainMenuPlaceholderScript : Component
{
    public SoundManagerScript? soundManager_Script;
    public GameObject? loadingImages;

    public void PlayButton_OnClick()
    {
        soundManager_Script?.PlayAudioClip("buttonClick");
        GameConstants.levelNo = 1;
        Time.TimeScale = 1;
        loadingImages?.SetActive(true);
        StartRoutine(SceneChange.LoadAfter(this, GamePlayScript.SceneChangeDelay, SceneNames.GamePlay));
    }
}
