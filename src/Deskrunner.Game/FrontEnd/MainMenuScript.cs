using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.FrontEnd;

/// <summary>
/// The main menu: writes the first-run values, opens the level selection (by Play, or at once when the game comes
/// back to it from a level's Next), offers the store links, and guards leaving the game with an exit dialog that
/// the back key opens too.
/// </summary>
public sealed class MainMenuScript : Component
{
    public const string QuitLine = "*** Application Quit ***";

    public GameObject? MainMenu_Objects;
    public GameObject? mainMenu_UI;
    public GameObject? levelSelection_UI;
    public GameObject? exit_Dialog;
    public SoundManagerScript? soundManager_Script;

    protected override void Start()
    {
        Engine.Ads.LoadRewardedVideo();
        exit_Dialog?.SetActive(false);
        InitialValues();
        if (GameConstants.goingToLevelSelection)
        {
            mainMenu_UI?.SetActive(false);
            levelSelection_UI?.SetActive(true);
            GameConstants.goingToLevelSelection = false;
        }
    }

    // The back key always opens the exit dialog (again) while the menu is up, asking for another interstitial.
    protected override void Update()
    {
        if (Engine.Input.WasPressed(GameActions.Back)) Exit_Button();
    }

    /// <summary>First run: the starting cash and level, written once; "initialvalue" last marks them written.</summary>
    public void InitialValues()
    {
        var store = Engine.Store;
        if (store.GetInt(ProgressKeys.InitialValue, 0) != 0) return;
        store.SetInt(ProgressKeys.XpLevel, 500);
        store.SetInt(ProgressKeys.Cash, 1000);
        store.SetInt(ProgressKeys.UnlockLevel, 1);
        store.SetString(ProgressKeys.SteeringMode, "wheel");
        store.SetInt(ProgressKeys.InitialValue, 1);
    }

    public void Exit_Button()
    {
        Engine.Ads.ShowInterstitial(AdPlacements.Menu);
        Click();
        exit_Dialog?.SetActive(true);
    }

    public void PlayButton_OnClick()
    {
        Engine.Ads.ShowInterstitial(AdPlacements.Menu);
        Click();
        mainMenu_UI?.SetActive(false);
        levelSelection_UI?.SetActive(true);
    }

    public void MoreAppsButton_OnClick()
    {
        Click();
        GameUtilities.moreAppsLink();
    }

    public void RateUsButton_OnClick()
    {
        Click();
        GameUtilities.rateUsLink();
    }

    public void Yes_ExitButton_OnClick()
    {
        Engine.Log.Write(QuitLine);
        Click();
        Engine.Quit();
    }

    public void No_ExitButton_OnClick()
    {
        Click();
        exit_Dialog?.SetActive(false);
    }

    /// <summary>Opens a web address from the scene data (the platform opens only http and https addresses).</summary>
    public void popupurl(string url) => Engine.Web.Open(url);

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");
}
