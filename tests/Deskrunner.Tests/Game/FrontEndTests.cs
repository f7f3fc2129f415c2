/*
 * Walks through the screens before a level: splash, loading bar, main menu, exit dialog and level
 * selection. Menu starts the main menu over an in-memory store, which a test may fill beforehand
 * to look like an earlier save. Many checks count frames, at 60 a second for the game and 50
 * physics steps a second for the loading bar. The flag goingToLevelSelection is static and tells
 * the menu, on arrival, which panel to open.
 */
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The splash, the loading bars, the main menu and its level selection.</summary>
public sealed class FrontEndTests
{
    private static FrameStepper Menu(Action<PersistentStore>? saved = null, bool toLevelSelection = false)
    {
        var services = EngineServices.InMemory();
        // Runs before the scene loads, so the menu finds these values in the store on its first
        // start.
        saved?.Invoke(services.Store);
        var game = GameScenes.NewGame(services);
        GameConstants.goingToLevelSelection = toLevelSelection;
        return game.Load(SceneNames.MainMenu).Step();
    }

    /// <summary>
    /// Returns the engine's frame count since its start, not the number of frames this call waited.
    /// </summary>
    private static int FrameOfMainMenu(FrameStepper game)
    {
        game.RunUntil(() => game.Scene.Name == SceneNames.MainMenu, 400);
        return (int)game.Engine.Time.FrameCount;
    }

    // The banner comes up with the main menu after a level and stays over the menus until the next level.
    [Theory]
    [InlineData(SceneNames.MainMenu, false)]
    [InlineData(SceneNames.MainMenu, true)]
    [InlineData(SceneNames.CarSelection, false)]
    public void NoMenuButtonLiesUnderTheBanner(string scene, bool levelSelection)
    {
        var services = EngineServices.InMemory();
        // Marks the first run as done, so the menu does not fill in its starting values.
        services.Store.SetInt(ProgressKeys.InitialValue, 1);
        var game = GameScenes.NewGame(services);
        GameConstants.levelNo = 1;
        game.Ads.ShowBanner();
        game.Load(scene).Step();
        if (levelSelection) game.Click(nameof(MainMenuScript.PlayButton_OnClick)).Step();
        // The car selection shows its video offer once the video has loaded.
        game.StepSeconds(1);
        Assert.True(game.Ads.BannerVisible);

        var buttons = new List<Button>();
        game.Scene.Ui.VisibleButtons(buttons);
        // Without this check the loop below would pass on a screen that shows no buttons at all.
        Assert.NotEmpty(buttons);
        // Canvas Y grows downwards, so a button's Max.Y is its lower edge and the banner begins at
        // the full height less its own. A button that just touches that line still passes.
        var bannerTop = Canvas.ReferenceResolution.Y - OfflineAdProvider.BannerHeight;
        foreach (var button in buttons)
        {
            var bottom = button.GameObject.GetComponent<RectTransform>()!.CanvasRect.Max.Y;
            Assert.True(bottom <= bannerTop, $"{button.GameObject.Name} reaches down to {bottom}, the banner starts at {bannerTop}");
        }
    }

    [Fact]
    public void TheSplashFadesItsLogoInTwoStepsAndReachesTheMainMenuOnFrame76()
    {
        var game = GameScenes.NewGame().Load(SceneNames.Splash);
        var splash = game.Find<SplashScreen>();
        var alphas = new List<float>();
        while (game.Scene.Name == SceneNames.Splash)
        {
            game.Step();
            // Notes each new alpha once, however many frames it lasts. The scene is checked again
            // because the step may just have left the splash.
            if (game.Scene.Name == SceneNames.Splash && (alphas.Count == 0 || alphas[^1] != splash.alphaValue)) alphas.Add(splash.alphaValue);
        }

        // 0.2 s to the sound (frame 13), a fade step on frames 14 and 15, a second's hold to frame 75, and the
        // load switches at the start of the next frame.
        Assert.Equal([0f, 0.75f, 1.5f], alphas);
        Assert.Equal(76, game.Engine.Time.FrameCount);
        Assert.Equal(SceneNames.MainMenu, game.Scene.Name);
    }

    /// <summary>
    /// A fade step adds 0.75 until the alpha is past 1. From 0 that takes two steps, 0.75 and 1.5;
    /// from 1 it takes a single step to 1.75, so the menu arrives one frame sooner. The plain
    /// splash has no fade and simply waits about two seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 76)]
    [InlineData(false, 1f, 75)]
    [InlineData(true, 0f, 122)]
    public void EachSplashReachesTheMainMenuWhenItsStepsSayItShould(bool plain, float startingAlpha, int frame)
    {
        var game = GameScenes.NewGame().WithScene("TestSplash", s =>
        {
            var go = s.CreateObject("Splash");
            if (plain)
            {
                go.AddComponent<SplashSceen>();
                return;
            }
            go.AddComponent<AudioSource>().Clip = SoundBank.Startup;
            var splash = go.AddComponent<SplashScreen>();
            splash.alphaValue = startingAlpha;
        }).Load("TestSplash");

        Assert.Equal(frame, FrameOfMainMenu(game));
        if (!plain) Assert.Contains("Splash: play startup", game.Audio.Lines());
    }

    [Fact]
    public void ALoadingBarFillsOnlyWhileItsOverlayIsUpAndStaysFull()
    {
        var game = Menu();
        var overlay = game.Object("LoadingOverlay");
        var bar = overlay.GetComponent<LoadingScript>()!.loadingfillbar!;
        // A second with the overlay down must not fill the bar, or it would be partly full when
        // first shown.
        game.Step(60);
        Assert.Equal(0, bar.FillAmount);

        overlay.SetActive(true);
        game.Step(60); // a second: 50 physics steps
        // The fill is added per physics step and not per drawn frame, so 60 frames give 50
        // portions.
        Assert.Equal(50 * LoadingScript.FillPerStep, bar.FillAmount, 3);
        game.Step(120);
        Assert.Equal(1, bar.FillAmount);
    }

    [Fact]
    public void AFreshInstallGetsItsFirstRunValuesOnceAndASecondStartTouchesNone()
    {
        var game = Menu();
        var store = game.Store;
        // The keys are written out instead of being taken from ProgressKeys, so renaming a stored
        // key, which would cut players off from their saves, fails here.
        Assert.Equal((1000, 1, 500, "wheel", 1),
            (store.GetInt("cash"), store.GetInt("unlocklevel"), store.GetInt("xplevel"), store.GetString("steeringmode"), store.GetInt("initialvalue")));

        // Zero is a value a player can really reach. A start that mistook it for a missing one
        // would put the 1000 back.
        store.SetInt("cash", 0);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Step(3);
        Assert.Equal(0, store.GetInt("cash"));
    }

    [Fact]
    public void AStoreThatHasItsFirstRunMarkButNoCashKeepsTheCashMissing()
    {
        // The mark alone decides whether starting values are written; missing keys are not looked
        // for or repaired one by one.
        var game = Menu(store => store.SetInt("initialvalue", 1));
        Assert.False(game.Store.HasKey("cash"));
        Assert.False(game.Store.HasKey("unlocklevel"));
    }

    [Fact]
    public void TheBackKeyOpensTheExitDialogAndOpensItAgainWithAnotherInterstitialEachTime()
    {
        var game = Menu();
        var dialog = game.Object("ExitDialog");
        // Drops the ad calls made while the menu loaded, so that the count below holds only those
        // of the back key.
        game.Ads.History.Clear();

        game.Key("escape");
        Assert.True(dialog.ActiveSelf);
        game.Click(nameof(MainMenuScript.No_ExitButton_OnClick));
        Assert.False(dialog.ActiveSelf);
        game.Key("escape");
        // Pressed while the dialog is already open: it stays open and asks for another
        // interstitial, which makes three for three presses.
        game.Key("escape");

        Assert.True(dialog.ActiveSelf);
        Assert.Equal(3, game.Ads.History.Count(h => h == "ShowInterstitial menuInterstitial"));
        Assert.False(game.Engine.QuitRequested);
        game.Click(nameof(MainMenuScript.Yes_ExitButton_OnClick));
        Assert.True(game.Engine.QuitRequested);
        Assert.Contains(MainMenuScript.QuitLine, game.Log.Lines);
    }

    [Fact]
    public void ArrivingWithTheLevelSelectionFlagOpensThatPanelAndClearsTheFlag()
    {
        var game = Menu(toLevelSelection: true);
        Assert.True(game.Object("LevelSelectionPanel").ActiveSelf);
        Assert.False(game.Object("MainMenuPanel").ActiveSelf);
        Assert.False(GameConstants.goingToLevelSelection);

        // The first arrival used up the flag, so a second load with nothing set in between must
        // show the main panel.
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Step(2);
        Assert.True(game.Object("MainMenuPanel").ActiveSelf);
    }

    [Fact]
    public void TheLevelSelectionShowsLevelOneAndStartPlaysItAfterTheLoadingPauseWithTheStoreSaved()
    {
        var game = Menu();
        game.Click(nameof(MainMenuScript.PlayButton_OnClick)).Step();
        // Keeps only the texts of interest, in the order they are shown, so other labels on the
        // panel do not disturb the comparison.
        Assert.Equal(["1000", "Level 1", "01:30", "500", "Easy"],
            game.VisibleTexts().Where(t => t is "1000" or "Level 1" or "01:30" or "500" or "Easy"));
        Assert.Equal(LevelSelectionScript.EasyColor, game.Find<LevelSelectionScript>().levelDifficulty_Text!.Color);

        // Escape on the level selection goes back to the main panel, not to the exit dialog.
        game.Key("escape");
        Assert.True(game.Object("MainMenuPanel").ActiveSelf);
        Assert.False(game.Object("ExitDialog").ActiveSelf);

        game.Click(nameof(MainMenuScript.PlayButton_OnClick));
        game.Click(nameof(LevelSelectionScript.StartButton_OnClick));
        Assert.Equal(1, GameConstants.levelNo);
        // Set on leaving, so that the next arrival at the main menu opens the level selection
        // again.
        Assert.True(GameConstants.goingToLevelSelection);
        Assert.True(game.Object("LoadingOverlay").ActiveInHierarchy);
        var old = game.Scene;
        var frames = game.RunUntil(() => game.Scene != old, 200);
        // Two seconds of loading pause are 120 frames, then come the background load's own frames,
        // and one more because the switch happens at the start of the next frame.
        Assert.Equal(2 * 60 + SceneManager.BackgroundLoadFrames + 1, frames);
        Assert.Equal(SceneNames.GamePlay, game.Scene.Name);
    }
}
