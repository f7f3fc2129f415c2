using System.Collections;
using System.Globalization;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>
/// The level selection panel of the main menu: a strip of the ten levels that pages sideways, lock marks up to
/// the highest unlocked level, the selected level's picture, number, time, reward and difficulty, a dialog for
/// a locked level, the next level unlocked for a rewarded video, and Start, which plays the selected level after
/// the loading pause (or the car selection first).
/// </summary>
public sealed class LevelSelectionScript : Component
{
    /// <summary>How far one page moves the strip, in canvas units.</summary>
    public const float PageWidth = 850;

    /// <summary>The strip's last page index: four pages.</summary>
    public const int LastPage = 3;

    public const float PageSeconds = 0.5f;

    public static readonly Color EasyColor = new(0, 1, 0);
    public static readonly Color MediumColor = Color.FromBytes(240, 184, 0);
    public static readonly Color HardColor = new(1, 0, 0);
    public static readonly Color ArrowGray = Color.FromBytes(128, 128, 128);

    public SoundManagerScript? soundManager_Script;
    public GameObject? loadingImage;
    public GameObject? mainMenu_Objects;
    public GameObject? levelSelection_UI;
    public GameObject? mainMenu_UI;
    public GameObject? lockDialog;
    public List<GameObject> locked_Images = new();
    public GameObject? levelImage_Child;
    public GameObject? levelBig_Image;
    public List<Texture> levelBig_Sprite = new();
    public RectTransform? hover_Image;
    public GameObject? prevLevel_Button;
    public GameObject? nextLevel_Button;
    public Label? dollar_text;
    public Label? levelNumber_Text;
    public Label? levelTime_Text;
    public Label? levelReward_Text;
    public Label? levelDifficulty_Text;
    public GameObject? levelUnlockButton;
    public GameObject? levelUnlockDialouge;
    public GameObject? RV_loadingImage;
    public int currentCash;
    public int currentLevelNumber;
    public int UnLockedLevelNumber = 1;
    public int ii;
    public bool readyToClick = true;
    public bool needToChangeHover;

    /// <summary>The level buttons in level order, so a rewarded unlock can put the selection mark on its level.</summary>
    public List<RectTransform> levelButtons = new();

    private bool _awaitingReward;

    protected override void Awake()
    {
        Engine.Ads.LoadInterstitial(AdPlacements.Menu);
        Engine.Ads.LoadRewardedVideo();
        Engine.Ads.RewardedVideoLoaded += OnRewardedVideoLoaded;
        Engine.Ads.RewardGranted += OnRewardGranted;
        Engine.Ads.RewardedVideoFailed += OnRewardedVideoFailed;
    }

    // The advertising service outlives the scene: its reports must not reach a panel that is gone.
    protected override void OnDestroy()
    {
        Engine.Ads.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        Engine.Ads.RewardGranted -= OnRewardGranted;
        Engine.Ads.RewardedVideoFailed -= OnRewardedVideoFailed;
    }

    protected override void Start()
    {
        lockDialog?.SetActive(false);
        InitialValue();
    }

    private void InitialValue()
    {
        var store = Engine.Store;
        currentCash = SavedProgress.Cash(store);
        currentLevelNumber = GameConstants.levelNo != 0 ? GameConstants.levelNo : 1;
        UnLockedLevelNumber = SavedProgress.UnlockLevel(store);
        if (dollar_text != null) dollar_text.Text = currentCash.ToString(CultureInfo.InvariantCulture);
        RemoveLockImages();
        ChangeSpecification();
        Tint(prevLevel_Button, ArrowGray);
    }

    // Lock marks of the levels up to the highest unlocked one go; the loop ends with the last mark, so 11 (all
    // passed) clears all ten.
    private void RemoveLockImages()
    {
        for (var i = 0; i < UnLockedLevelNumber && i < locked_Images.Count; i++) locked_Images[i].SetActive(false);
    }

    private void ChangeSpecification()
    {
        var n = currentLevelNumber;
        if (levelNumber_Text != null) levelNumber_Text.Text = "Level " + n.ToString(CultureInfo.InvariantCulture);
        if (n < 1 || n > LevelConstants.LevelCount) return;
        if (levelTime_Text != null) levelTime_Text.Text = LevelConstants.levelTime_LS[n - 1];
        if (levelReward_Text != null) levelReward_Text.Text = LevelConstants.levelReward[n - 1].ToString(CultureInfo.InvariantCulture);
        if (levelDifficulty_Text == null) return;
        var (text, color) = n <= 3 ? ("Easy", EasyColor) : n <= 6 ? ("Medium", MediumColor) : ("Hard", HardColor);
        levelDifficulty_Text.Text = text;
        levelDifficulty_Text.Color = color;
    }

    public void NextButton_OnClick()
    {
        Click();
        Tint(prevLevel_Button, Color.White);
        if (ii > LastPage - 1 || !readyToClick) return;
        ii++;
        if (ii == LastPage) Tint(nextLevel_Button, ArrowGray);
        MoveStrip(-PageWidth);
    }

    public void PreviousButton_OnClick()
    {
        Click();
        Tint(nextLevel_Button, Color.White);
        if (ii <= 0 || !readyToClick) return;
        ii--;
        if (ii == 0) Tint(prevLevel_Button, ArrowGray);
        MoveStrip(PageWidth);
    }

    private void MoveStrip(float by)
    {
        if (levelImage_Child != null)
        {
            var x = Tweens.LocalPosition(levelImage_Child).X;
            GameObject.Scene.Tweens.MoveLocalX(levelImage_Child, x + by, PageSeconds, Ease.Linear, makeReadyToClick);
        }
        readyToClick = false;
    }

    /// <summary>The end of a page move: the next one may start.</summary>
    public void makeReadyToClick()
    {
        Engine.Log.Write("making it click");
        readyToClick = true;
    }

    public void PressedLeveButton_OnClick(int pressedLeveNumber)
    {
        Click();
        if (UnLockedLevelNumber < pressedLeveNumber)
        {
            needToChangeHover = false;
            lockDialog?.SetActive(true);
            return;
        }
        needToChangeHover = true;
        currentLevelNumber = pressedLeveNumber;
        ShowPicture();
        ChangeSpecification();
    }

    /// <summary>Puts the selection mark on the pressed level button, unless the press was refused.</summary>
    public void ChangeHove(Transform levelButtonObject)
    {
        if (!needToChangeHover || hover_Image == null) return;
        hover_Image.GameObject.Transform.SetParent(levelButtonObject);
        hover_Image.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void Locked_OKBUtton_OnClick()
    {
        Click();
        lockDialog?.SetActive(false);
    }

    public void LevelUnlockButton()
    {
        Click();
        levelUnlockDialouge?.SetActive(true);
    }

    public void levelUnlockNoButton()
    {
        Click();
        levelUnlockDialouge?.SetActive(false);
    }

    public void LevelUnlocYeskButton()
    {
        Click();
        _awaitingReward = true;
        Engine.Ads.ShowRewardedVideo();
        levelUnlockDialouge?.SetActive(false);
        levelUnlockButton?.SetActive(false);
        // A video that could not be shown has already reported so; the mark then stays down.
        RV_loadingImage?.SetActive(_awaitingReward);
    }

    /// <summary>A rewarded video is ready: the unlock is offered, while there is a level left to unlock.</summary>
    private void OnRewardedVideoLoaded()
    {
        if (!AllUnlocked) levelUnlockButton?.SetActive(true);
    }

    private void OnRewardGranted()
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        RewardAfterVideoComplete();
    }

    // A video that failed or was closed early grants nothing; the waiting mark must not trap the player behind
    // it. The offer comes back with the next video, which is asked for at once.
    private void OnRewardedVideoFailed()
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        RV_loadingImage?.SetActive(false);
        Engine.Ads.LoadRewardedVideo();
    }

    /// <summary>
    /// The reward: the next level unlocked and selected. Its picture, details and the selection mark follow, so
    /// what the panel shows is what Start will play.
    /// </summary>
    public void RewardAfterVideoComplete()
    {
        Engine.Log.Write("This is my  reward function");
        if (!AllUnlocked)
        {
            var store = Engine.Store;
            store.SetInt(ProgressKeys.UnlockLevel, UnLockedLevelNumber + 1);
            store.Save();
            currentLevelNumber = UnLockedLevelNumber = SavedProgress.UnlockLevel(store);
            RemoveLockImages();
            ShowPicture();
            ChangeSpecification();
            if (currentLevelNumber >= 1 && currentLevelNumber - 1 < levelButtons.Count && hover_Image != null)
            {
                needToChangeHover = true;
                ChangeHove(levelButtons[currentLevelNumber - 1].GameObject.Transform);
            }
        }
        RV_loadingImage?.SetActive(false);
        levelUnlockButton?.SetActive(false);
    }

    // With every level open there is nothing to unlock: a reward must never select a level above the last.
    private bool AllUnlocked => UnLockedLevelNumber >= LevelConstants.LevelCount;

    public void StartButton_OnClick()
    {
        Click();
        Engine.Ads.ShowInterstitial(AdPlacements.Menu);
        Engine.Ads.LoadInterstitial(AdPlacements.Menu);
        // Start plays the exam; the car selection's Play leads into the town.
        LevelChoice.Kind = GamePlayLevel.Classroom;
        LeaveFor(SceneNames.GamePlay);
    }

    /// <summary>The car selection for the selected level, after the same loading pause as Start.</summary>
    public void CarSelectionButton_OnClick()
    {
        Click();
        LeaveFor(SceneNames.CarSelection);
    }

    private void LeaveFor(string scene)
    {
        loadingImage?.SetActive(true);
        GameConstants.levelNo = currentLevelNumber;
        GameConstants.goingToLevelSelection = true;
        Engine.Store.Save();
        StartRoutine(StartDelay(SceneChange.Delay, scene));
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

    private IEnumerator StartDelay(float delayTime, string scene) => SceneChange.LoadAfter(this, delayTime, scene);

    private void ShowPicture()
    {
        var n = currentLevelNumber;
        if (levelBig_Image?.GetComponent<Image>() is { } big && n >= 1 && n <= levelBig_Sprite.Count)
            big.Picture = levelBig_Sprite[n - 1];
    }

    private static void Tint(GameObject? arrow, Color color)
    {
        if (arrow?.GetComponent<Image>() is { } image) image.Color = color;
    }

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");
}
