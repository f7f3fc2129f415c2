/*
 * Fills the level panel in Start and handles its two buttons. InitialValue reads the cash from the
 * store and the level from GameConstants.levelNo, then ChangeSpecification turns that level into
 * label texts. The Start button writes the level back to GameConstants.levelNo and leaves for the
 * GamePlay scene after a delay; Back restores the main menu's music, objects and panel. Labels and
 * scene objects are assigned from outside, and a null one is skipped.
 */
using System.Collections;
using System.Globalization;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The level selection panel of the main menu: the player's cash, the selected level's number, time, reward and
/// difficulty, and Start, which plays it after the loading pause. For now it offers level 1 only; the strip of
/// ten levels with its locks comes next.
/// </summary>
public sealed class LevelSelectionScript : Component
{
    public static readonly Color EasyColor = new(0, 1, 0);
    public static readonly Color MediumColor = Color.FromBytes(240, 184, 0);
    public static readonly Color HardColor = new(1, 0, 0);

    public SoundManagerScript? soundManager_Script;
    public GameObject? loadingImage;
    public GameObject? mainMenu_Objects;
    public GameObject? levelSelection_UI;
    public GameObject? mainMenu_UI;
    public Label? dollar_text;
    public Label? levelNumber_Text;
    public Label? levelTime_Text;
    public Label? levelReward_Text;
    public Label? levelDifficulty_Text;
    public int currentCash;
    public int currentLevelNumber;
    public int UnLockedLevelNumber = 1;

    protected override void Awake()
    {
        Engine.Ads.LoadInterstitial(AdPlacements.Menu);
        Engine.Ads.LoadRewardedVideo();
    }

    protected override void Start() => InitialValue();

    private void InitialValue()
    {
        var store = Engine.Store;
        currentCash = store.GetInt(ProgressKeys.Cash);
        // Zero counts as no level chosen, so the panel opens on 1; with levelNo at 4 it opens on
        // 4.
        currentLevelNumber = GameConstants.levelNo != 0 ? GameConstants.levelNo : 1;
        UnLockedLevelNumber = store.GetInt(ProgressKeys.UnlockLevel);
        if (dollar_text != null) dollar_text.Text = currentCash.ToString(CultureInfo.InvariantCulture);
        ChangeSpecification();
    }

    private void ChangeSpecification()
    {
        var n = currentLevelNumber;
        if (levelNumber_Text != null) levelNumber_Text.Text = "Level " + n.ToString(CultureInfo.InvariantCulture);
        // The tables start at index 0 for level 1, so a number outside 1 to LevelCount must not
        // reach them; the number label has shown it by now.
        if (n < 1 || n > LevelConstants.LevelCount) return;
        if (levelTime_Text != null) levelTime_Text.Text = LevelConstants.levelTime_LS[n - 1];
        if (levelReward_Text != null) levelReward_Text.Text = LevelConstants.levelReward[n - 1].ToString(CultureInfo.InvariantCulture);
        if (levelDifficulty_Text == null) return;
        // Levels 1 to 3 are easy, 4 to 6 medium and the rest hard: 4 fails n <= 3 but passes n <=
        // 6.
        var (text, color) = n <= 3 ? ("Easy", EasyColor) : n <= 6 ? ("Medium", MediumColor) : ("Hard", HardColor);
        levelDifficulty_Text.Text = text;
        levelDifficulty_Text.Color = color;
    }

    public void StartButton_OnClick()
    {
        Click();
        Engine.Ads.ShowInterstitial(AdPlacements.Menu);
        Engine.Ads.LoadInterstitial(AdPlacements.Menu);
        loadingImage?.SetActive(true);
        // Set before the scene changes: the static value outlives this component, whose
        // currentLevelNumber goes with the scene.
        GameConstants.levelNo = currentLevelNumber;
        GameConstants.goingToLevelSelection = true;
        Engine.Store.Save();
        StartRoutine(StartDelay(GamePlayScript.SceneChangeDelay));
    }

    public void BackButton_OnClick()
    {
        Click();
        if (soundManager_Script?.audioSource_Component is { } music)
        {
            music.Clip = soundManager_Script.mainmenu_Clip;
            music.Play();
        }
        mainMenu_Objects?.SetActive(true);
        mainMenu_UI?.SetActive(true);
        levelSelection_UI?.SetActive(false);
    }

    private IEnumerator StartDelay(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.GamePlay);

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");
}
