using System.Collections;
using System.Globalization;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Level;

/// <summary>
/// Runs a level of the GamePlay scene: activates the level's objects, fills its labels, picks the day or night
/// look, shows the objective with time frozen, and handles the level's own buttons. A level in play pauses itself
/// when the window loses focus. Other components of the level reach the shared scene objects (tutorial hints, seat
/// buttons) through it. Its vehicle-mode operations (hits, bump gates, the pass they lead to) are in vehicle/.
/// </summary>
public sealed partial class GamePlayScript : Component
{
    public bool temporaryEditorValue;
    public int levelNo = 1;
    public int carNumber = 1;
    public ILevelTimer? countDown;
    public GameObject? loadingImages;
    public SoundManagerScript? soundManager_Script;
    public GameOverScript? gameOverScript;

    /// <summary>Health of the player vehicle, shared by car and robot.</summary>
    public float currentHealth = MaxHealth;

    public Camera? robot_Camera;
    public GameObject? objective_UI;
    public Label? objective_Text;
    public Label? pause_Text;
    public List<GameObject> Tanks = new();
    public GameObject? Car;
    public List<GameObject> LevelsObject = new();
    public List<GameObject> LevelSpawnPoint = new();
    public GameObject? robot;
    public GameObject? pauseDialog_UI;
    public GameObject? driveControls_UI;
    public GameObject? HitCount_Increament_Parent;
    public Label? currentHit_Text;
    public Label? totalHit_Text;
    // Counted by the vehicle mode's hits; the classroom only stores its starting value.
    private int currentHit_integer;
    public Label? currentLevel_Text;
    public GameObject? carSwitchButton;
    public GameObject? robotSwitchButton;
    public Material? nightSkyMaterial;
    public Material? daySkyMaterial;
    public Material? buldingMaterial;
    public Texture? nightBuldingTexture;
    public Texture? dayBuldingTexture;
    public bool hasSwitched;
    public static bool comingFromLS = true;
    public Camera? tankCamera;
    public Func<Scene, GameObject>? BlastParticles;

    /// <summary>Where the crash blasts come from when set; otherwise each is made from <see cref="BlastParticles"/>.</summary>
    public ObjectPool? BlastPool;
    public GameObject? ChairButtons;
    public GameObject? Guide;
    public GameObject? tutorial1;
    public GameObject? tutorial2;

    protected override void Awake()
    {
        Engine.Ads.HideBanner();
        Engine.Ads.LoadInterstitial(AdPlacements.Gameplay);
        InitialValues();
    }

    /// <summary>The objectives this level's variant shows, a level each; the exam's when not set.</summary>
    public IReadOnlyList<string>? levelObjectives;

    private void InitialValues()
    {
        var level = GameConstants.levelNo;
        LevelsObject[level - 1].SetActive(true);
        if (currentLevel_Text != null) currentLevel_Text.Text = level.ToString(CultureInfo.InvariantCulture);
        GameConstants.isGameStarted = true;
        Engine.Store.SetInt(ProgressKeys.CurrentHit, currentHit_integer);
        if (totalHit_Text != null)
            totalHit_Text.Text = LevelConstants.totalCarsHit[level - 1].ToString(CultureInfo.InvariantCulture);
        driveControls_UI?.SetActive(false);
        pauseDialog_UI?.SetActive(false);
        objective_UI?.SetActive(true);
        var objective = (levelObjectives ?? LevelConstants.levelObjective)[level - 1];
        if (objective_Text != null) objective_Text.Text = objective;
        if (pause_Text != null) pause_Text.Text = objective;

        // Odd levels play by day, even ones by night.
        var day = (level & 1) == 1;
        GameObject.Scene.Sky = day ? daySkyMaterial : nightSkyMaterial;
        if (buldingMaterial != null) buldingMaterial.MainTexture = day ? dayBuldingTexture : nightBuldingTexture;

        Time.TimeScale = 0;
    }

    public void OkObjectiveButton_OnClick()
    {
        Click();
        GameConstants.isGameStarted = true;
        GameConstants.levelComplete = false;
        Time.TimeScale = 1;
        ChairButtons?.SetActive(true);
        ShowFormControls();
        objective_UI?.SetActive(false);
        Engine.Log.Write("Objective had closed");
    }

    public void PauseButton_OnClick()
    {
        Click();
        Engine.Ads.ShowInterstitial(AdPlacements.Gameplay);
        Pause();
    }

    /// <summary>
    /// The player looked away: a level in play stops where it is until they resume. No click and no interstitial,
    /// since nobody is watching; a level on a dialog, over or leaving stays as it was.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && InPlay) Pause();
    }

    /// <summary>True while the level's clock runs with nothing over it: no dialog, no result, not leaving.</summary>
    public bool InPlay =>
        Time.TimeScale > 0 && !GameConstants.isGameOver && !GameConstants.caught && !GameConstants.levelComplete &&
        !GameObject.Scene.IsLeaving && !Shown(objective_UI) && !Shown(pauseDialog_UI) && !Shown(Guide) &&
        !Shown(gameOverScript?.revive_Dialog) && !(gameOverScript?.HasResult ?? false);

    private void Pause()
    {
        pauseDialog_UI?.SetActive(true);
        driveControls_UI?.SetActive(false);
        carSwitchButton?.SetActive(false);
        robotSwitchButton?.SetActive(false);
        robotControls_UI?.SetActive(false);
        Time.TimeScale = 0;
    }

    private static bool Shown(GameObject? ui) => ui != null && ui.ActiveInHierarchy;

    /// <summary>
    /// Closes the pause dialog and gives back the controls of the form on screen in the town (the driving buttons
    /// or the robot's, and the switch to the other form): left hidden, as pause leaves them, they could never be
    /// pressed again.
    /// </summary>
    public void ResumeButton_OnClick()
    {
        Engine.Ads.LoadInterstitial(AdPlacements.Gameplay);
        Time.TimeScale = 1;
        Click();
        pauseDialog_UI?.SetActive(false);
        ShowFormControls();
    }

    /// <summary>Replays the same level after the loading pause.</summary>
    public void RestartButton_OnClick()
    {
        Click();
        Engine.Ads.ShowInterstitial(AdPlacements.Gameplay);
        Engine.Ads.LoadInterstitial(AdPlacements.Gameplay);
        GameConstants.ResetAllStatic2();
        GameConstants.levelComplete = false;
        Time.TimeScale = 1;
        loadingImages?.SetActive(true);
        StartRoutine(RestartDelay(SceneChange.Delay));
    }

    public void MainMenuButton_OnClick()
    {
        Time.TimeScale = 1;
        Click();
        GameConstants.ResetAllStatic();
        GameConstants.goingToLevelSelection = false;
        loadingImages?.SetActive(true);
        Engine.Ads.ShowBanner();
        Engine.Ads.LoadInterstitial(AdPlacements.Menu);
        StartRoutine(MainMenuDelay(SceneChange.Delay));
    }

    public void HornPressed_Event_OnDown() => soundManager_Script?.PlayAudioClip("hornStart");

    public void HornRelease_Event_OnUp() => soundManager_Script?.PlayAudioClip("hornStop");

    public void GuideButton()
    {
        Click();
        Guide?.SetActive(true);
        Time.TimeScale = 0;
    }

    public void Guideclose()
    {
        Click();
        Guide?.SetActive(false);
        Time.TimeScale = 1;
    }

    private IEnumerator RestartDelay(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.GamePlay);

    private IEnumerator MainMenuDelay(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.MainMenu);

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");
}
