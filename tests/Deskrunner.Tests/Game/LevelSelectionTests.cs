/*
 * Plays the main menu's level selection through button clicks, keys and pointer presses, and
 * checks paging, level details, locks, the rewarded unlock and the start of a level. Saved
 * progress is put in the store before the menu scene loads. Most tests then go through Open, which
 * presses Play and hands back a Panel joining the stepped game to the selection script. Page
 * moves, video loading and scene changes need game time, so a test steps the game before it checks
 * their outcome, and steps nothing when the point is that something happens at once.
 */
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The main menu's level selection, played through its buttons as a player would.</summary>
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Each property reads the live scene again on every access, so a test that compares before and
    /// after must keep the first value in a local.
    /// </summary>
    private sealed record Panel(FrameStepper Game, LevelSelectionScript Levels)
    {
        /// <summary>
        /// The local position falls by PageWidth for each page turned, so page 2 stands two widths
        /// to the left of page 0.
        /// </summary>
        public float StripX => Tweens.LocalPosition(Levels.levelImage_Child!).X;
        /// <summary>
        /// Counts over the whole sound log so far, which may hold clicks from before the test's own
        /// presses; only the difference between two counts is meaningful.
        /// </summary>
        public int Clicks => Game.Audio.Lines().Count(l => l == "SoundManager: once buttonClick");
        public Color Tint(GameObject? arrow) => arrow!.GetComponent<Image>()!.Color;
        public RectTransform Mark => Levels.hover_Image!;
        public GameObject Object(string name) => Game.Object(name);
    }

    /// <summary>
    /// Seeds the store, loads the menu and presses Play, in that order, so that the panel opens on
    /// the given progress. With the default of 1, level 1 is open and level 2 is the first locked
    /// one.
    /// </summary>
    private static Panel Open(int unlocked = 1)
    {
        var services = EngineServices.InMemory();
        services.Store.SetInt(ProgressKeys.InitialValue, 1);
        services.Store.SetInt(ProgressKeys.Cash, 1000);
        services.Store.SetInt(ProgressKeys.UnlockLevel, unlocked);
        var game = GameScenes.NewGame(services).Load(SceneNames.MainMenu).Step();
        game.Click(nameof(MainMenuScript.PlayButton_OnClick)).Step();
        return new Panel(game, game.Find<LevelSelectionScript>());
    }

    [Fact]
    public void FourQuickNextPressesTurnOnePageAndEachStillClicks()
    {
        var panel = Open();
        var start = panel.StripX;
        var clicks = panel.Clicks;
        // No game time is stepped between the presses, so the last three arrive while the first
        // one's page move is still running. They must add to the click count without adding to the
        // page number.
        for (var i = 0; i < 4; i++) panel.Game.Click(nameof(LevelSelectionScript.NextButton_OnClick));
        panel.Game.StepSeconds(LevelSelectionScript.PageSeconds);

        Assert.Equal(1, panel.Levels.ii);
        Assert.Equal(start - LevelSelectionScript.PageWidth, panel.StripX, 2);
        Assert.True(panel.Levels.readyToClick);
        Assert.Equal(clicks + 4, panel.Clicks);
    }

    [Fact]
    public void TheArrowsAreGrayAtTheStripsEndsAndWhiteBetween()
    {
        var panel = Open();
        var (prev, next) = (panel.Levels.prevLevel_Button, panel.Levels.nextLevel_Button);
        Assert.Equal(LevelSelectionScript.ArrowGray, panel.Tint(prev));
        Assert.Equal(Color.White, panel.Tint(next));

        // Each turn waits 0.6 seconds so that the page move is over before the next key; a press
        // during a move turns no page, and the count would then fall short of LastPage.
        for (var page = 1; page <= LevelSelectionScript.LastPage; page++)
        {
            panel.Game.Key("right");
            panel.Game.StepSeconds(0.6f);
        }
        Assert.Equal(LevelSelectionScript.LastPage, panel.Levels.ii);
        Assert.Equal(Color.White, panel.Tint(prev));
        Assert.Equal(LevelSelectionScript.ArrowGray, panel.Tint(next));

        // On the last page Next only clicks.
        var x = panel.StripX;
        panel.Game.Click(nameof(LevelSelectionScript.NextButton_OnClick));
        panel.Game.StepSeconds(0.6f);
        // Compared without a tolerance: the strip may not move at all, not even out and back to
        // nearly the same place.
        Assert.Equal(x, panel.StripX);
        Assert.Equal(LevelSelectionScript.LastPage, panel.Levels.ii);
    }

    /// <summary>
    /// The page is the number of Next presses that bring the level's button into the window. Three
    /// buttons fit on a page, so level 5 needs one press, (5 - 1) / 3 = 1, and level 8 needs two.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "02:40", "2500", "Medium")]
    [InlineData(1, 0, "01:30", "500", "Easy")]
    [InlineData(8, 2, "03:00", "4000", "Hard")]
    public void ALevelsDetailsShowItsTimeRewardAndDifficultyInItsColour(int level, int page, string time, string reward, string difficulty)
    {
        // With ten levels unlocked none of the tested ones is locked, so a press selects the level
        // instead of raising the lock dialog.
        var panel = Open(unlocked: 10);
        for (var i = 0; i < page; i++)
        {
            panel.Game.Click(nameof(LevelSelectionScript.NextButton_OnClick));
            panel.Game.StepSeconds(0.6f);
        }
        panel.Game.Click(nameof(LevelSelectionScript.PressedLeveButton_OnClick), level);

        var levels = panel.Levels;
        Assert.Equal(("Level " + level, time, reward, difficulty),
            (levels.levelNumber_Text!.Text, levels.levelTime_Text!.Text, levels.levelReward_Text!.Text, levels.levelDifficulty_Text!.Text));
        // The colour follows the same bands as the difficulty word: up to 3 easy, 4 to 6 medium,
        // above that hard. Level 5 is therefore expected in the medium colour and level 8 in the
        // hard one.
        var colour = level <= 3 ? LevelSelectionScript.EasyColor : level <= 6 ? LevelSelectionScript.MediumColor : LevelSelectionScript.HardColor;
        Assert.Equal(colour, levels.levelDifficulty_Text.Color);
        // Levels count from 1 and the arrays from 0, so level 5 has its picture and its button at
        // index 4.
        Assert.Same(levels.levelBig_Sprite[level - 1], levels.levelBig_Image!.GetComponent<Image>()!.Picture);
        // The mark is moved by giving it a new parent, so the object it hangs under tells which
        // level is marked.
        Assert.Same(levels.levelButtons[level - 1].GameObject, panel.Mark.GameObject.Parent);
    }

    [Fact]
    public void ALockedLevelShowsTheLockDialogAndChangesNeitherTheSelectionNorTheMark()
    {
        var panel = Open(unlocked: 1);
        // Kept before the press, since the mark's parent afterwards has to be this very object.
        var markOn = panel.Mark.GameObject.Parent;
        panel.Game.Click(nameof(LevelSelectionScript.PressedLeveButton_OnClick), 2);

        Assert.True(panel.Object("LockDialog").ActiveSelf);
        Assert.Equal(1, panel.Levels.currentLevelNumber);
        Assert.Same(markOn, panel.Mark.GameObject.Parent);
        Assert.Equal("Level 1", panel.Levels.levelNumber_Text!.Text);
        panel.Game.Click(nameof(LevelSelectionScript.Locked_OKBUtton_OnClick));
        Assert.False(panel.Object("LockDialog").ActiveSelf);
    }

    [Theory]
    [InlineData("LockDialog")]
    [InlineData("UnlockDialog")]
    public void TheBackKeyClosesTheLevelSelectionsDialogsAndLeavesThePanelUp(string dialog)
    {
        // The lock dialog needs a locked level to press, and level 2 is locked when one is open.
        // The unlock dialog needs a level still left to unlock, which three open levels leave.
        var unlocked = dialog == "LockDialog" ? 1 : 3;
        var panel = Open(unlocked);
        // Gives the rewarded video time to load; the unlock button is only there to press once it
        // has.
        panel.Game.StepSeconds(1);
        if (dialog == "LockDialog") panel.Game.Click(nameof(LevelSelectionScript.PressedLeveButton_OnClick), 2);
        else panel.Game.Click(nameof(LevelSelectionScript.LevelUnlockButton));
        Assert.True(panel.Object(dialog).ActiveSelf);

        panel.Game.Key("escape");

        Assert.False(panel.Object(dialog).ActiveSelf);
        Assert.True(panel.Levels.levelSelection_UI!.ActiveSelf);
        // An unchanged store shows that the back key dismissed the offer and did not accept it.
        Assert.Equal(unlocked, panel.Game.Store.GetInt(ProgressKeys.UnlockLevel));
    }

    [Fact]
    public void ARewardedUnlockSelectsTheNewLevelEverywhereAndStartPlaysIt()
    {
        var panel = Open(unlocked: 3);
        panel.Game.StepSeconds(1); // the video asked for on opening has loaded: the offer shows
        panel.Game.Click(nameof(LevelSelectionScript.LevelUnlockButton));
        panel.Game.Click(nameof(LevelSelectionScript.LevelUnlocYeskButton));

        var levels = panel.Levels;
        // Three levels were open, so the reward opens level 4. Its lock sits at index 3 and must
        // go, while index 4, the lock of level 5, must stay.
        Assert.Equal(4, panel.Game.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.False(levels.locked_Images[3].ActiveSelf);
        Assert.True(levels.locked_Images[4].ActiveSelf);
        Assert.Equal("Level 4", levels.levelNumber_Text!.Text);
        Assert.Same(levels.levelBig_Sprite[3], levels.levelBig_Image!.GetComponent<Image>()!.Picture);
        Assert.Same(levels.levelButtons[3].GameObject, panel.Mark.GameObject.Parent);
        Assert.False(levels.RV_loadingImage!.ActiveSelf);

        panel.Game.Click(nameof(LevelSelectionScript.StartButton_OnClick));
        // The level scene does not replace the menu at once, so the game runs on until its name
        // appears before the level number is read.
        panel.Game.RunUntil(() => panel.Game.Scene.Name == SceneNames.GamePlay, 200);
        Assert.Equal(4, GameConstants.levelNo);
    }

    [Fact]
    public void ARewardedUnlockIsOnDiskTheMomentItIsGranted()
    {
        using var workspace = new GameWorkspace();
        var services = SavingServices.For(workspace);
        services.Store.SetInt(ProgressKeys.InitialValue, 1);
        services.Store.SetInt(ProgressKeys.UnlockLevel, 3);
        var game = GameScenes.NewGame(services).Load(SceneNames.MainMenu).Step();
        game.Click(nameof(MainMenuScript.PlayButton_OnClick)).StepSeconds(1);
        // Nothing has been written up to here, so whatever is found on disk at the end was put
        // there by the grant.
        Assert.Null(workspace.ReadProgressBytes());

        game.Click(nameof(LevelSelectionScript.LevelUnlockButton));
        game.Click(nameof(LevelSelectionScript.LevelUnlocYeskButton));

        // Read straight after the accepting click, with no time stepped: a save left for a later
        // frame or for quitting would not be found.
        Assert.Equal([4], SavingServices.OnDisk(workspace, ProgressKeys.UnlockLevel));
    }

    [Fact]
    public void AnEnterPressedAsTheMenuComesBackFromTheCarsStartsNoLevelBeforeThePanelKnowsItsLevel()
    {
        // The car selection's Back returns to the level selection, which the menu opens as it starts; an Enter
        // pressed on the loading pause's last frame once started the panel's level 0 and broke the level.
        var services = EngineServices.InMemory();
        services.Store.SetInt(ProgressKeys.InitialValue, 1);
        var game = GameScenes.NewGame(services);
        GameConstants.levelNo = 3;
        // Both values are set before the load because the menu reads them as it starts; set
        // afterwards, they would not open the selection on level 3.
        GameConstants.goingToLevelSelection = true;
        game.Load(SceneNames.MainMenu);
        // Pressed straight after the load with no step between, which is the moment before the
        // panel has taken its level number.
        game.Key("enter");
        Assert.Equal(SceneNames.MainMenu, game.Scene.Name);
        // The scene keeps its name while a change is under way, so the name alone would not show
        // that a level had been started.
        Assert.False(game.Scene.IsLeaving);

        // The second Enter is the control: now the panel knows its level, and the same key has to
        // start level 3.
        game.Key("enter");
        game.RunUntil(() => game.Scene.Name == SceneNames.GamePlay, 200);
        game.Step();
        Assert.Equal(3, GameConstants.levelNo);
        Assert.Equal(0, game.Engine.ComponentErrors);
    }

    [Fact]
    public void AVideoThatFailsLeavesNoWaitingMarkAndTheOfferComesBackWithTheNextVideo()
    {
        var panel = Open(unlocked: 3);
        panel.Game.StepSeconds(1);
        panel.Game.Click(nameof(LevelSelectionScript.LevelUnlockButton));
        // The video is taken by something else first: showing it now fails.
        panel.Game.Ads.ShowRewardedVideo();
        // The dialog was opened while a video was ready, and that video has since been used up.
        // Accepting must therefore unlock nothing and leave no loading mark behind.
        panel.Game.Click(nameof(LevelSelectionScript.LevelUnlocYeskButton));

        Assert.False(panel.Levels.RV_loadingImage!.ActiveSelf);
        Assert.Equal(3, panel.Game.Store.GetInt(ProgressKeys.UnlockLevel));
        // Another second lets the next video load, which brings the offer back.
        panel.Game.StepSeconds(1);
        Assert.True(panel.Levels.levelUnlockButton!.ActiveSelf);
    }

    /// <summary>
    /// A negative saved count has to be treated as 0 before the reward adds one. From -1 a plain
    /// increment would store 0 and open nothing, and from int.MinValue it would stay far below
    /// zero; both must end at 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ASavedUnlockBelowNoneReadsAsNoneAndTheUnlockVideoOpensLevelOne(int unlocked)
    {
        var panel = Open(unlocked);
        panel.Game.StepSeconds(1);
        Assert.All(panel.Levels.locked_Images, mark => Assert.True(mark.ActiveSelf));
        panel.Game.Click(nameof(LevelSelectionScript.LevelUnlockButton));
        panel.Game.Click(nameof(LevelSelectionScript.LevelUnlocYeskButton));

        var levels = panel.Levels;
        Assert.Equal(0, panel.Game.Engine.ComponentErrors);
        Assert.Equal(1, panel.Game.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.False(levels.locked_Images[0].ActiveSelf);
        Assert.Equal("Level 1", levels.levelNumber_Text!.Text);
        Assert.Same(levels.levelButtons[0].GameObject, panel.Mark.GameObject.Parent);
        Assert.False(levels.levelUnlockDialouge!.ActiveSelf);
    }

    /// <summary>
    /// The count may stand at the last level or beyond it. At int.MaxValue an added 1 would wrap
    /// round to int.MinValue and lock everything, so the stored number must come back untouched.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(int.MaxValue)]
    public void WithEveryLevelOpenNoUnlockIsOffered(int unlocked)
    {
        var panel = Open(unlocked);
        panel.Game.StepSeconds(1);
        Assert.False(panel.Levels.levelUnlockButton!.ActiveSelf);
        // Called directly because the button that leads here is hidden: even a reward that arrives
        // anyway may not change the store or select a level past the last.
        panel.Levels.RewardAfterVideoComplete();
        Assert.Equal(unlocked, panel.Game.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.InRange(panel.Levels.currentLevelNumber, 1, LevelConstants.LevelCount);
    }

    [Fact]
    public void BackDuringAPageMoveLeavesPagingWorking()
    {
        var panel = Open();
        panel.Game.Click(nameof(LevelSelectionScript.NextButton_OnClick));
        // Five frames leave the page move unfinished, so the back key cuts it short. No dialog is
        // open, so the key closes the panel itself, and the lock on paging has to be released with
        // it.
        panel.Game.Step(5);
        panel.Game.Key("escape");
        panel.Game.Step();
        Assert.True(panel.Levels.readyToClick);

        panel.Game.Click(nameof(MainMenuScript.PlayButton_OnClick));
        panel.Game.Click(nameof(LevelSelectionScript.NextButton_OnClick));
        panel.Game.StepSeconds(0.6f);
        // The interrupted turn still counts as page 1 and the new press makes 2. The strip must
        // stand at two full widths, with no distance lost from the move that was cut off.
        Assert.Equal(2, panel.Levels.ii);
        Assert.Equal(-2 * LevelSelectionScript.PageWidth, panel.StripX, 1);
    }

    [Fact]
    public void ALevelButtonScrolledOutOfTheStripsWindowCannotBePressed()
    {
        var panel = Open(unlocked: 10);
        var ui = panel.Game.Scene.Ui;
        // A null answer means the button can be reached; otherwise the text gives the reason.
        // Level 3 is the last button on the first page and level 4 lies just outside.
        Assert.Null(ui.WhyNotReachable(panel.Game.ButtonFor(nameof(LevelSelectionScript.PressedLeveButton_OnClick), 3)));
        Assert.Contains("scrolled out", ui.WhyNotReachable(panel.Game.ButtonFor(nameof(LevelSelectionScript.PressedLeveButton_OnClick), 4)));

        // A press where level 4 would be, just past the window's edge, reaches nothing of the strip.
        var four = panel.Levels.levelButtons[3].CanvasRect.Center;
        Assert.NotEqual(panel.Levels.levelButtons[3].GameObject, ui.HitTest(four).Button?.GameObject);
        panel.Game.PressAt(four).ReleaseAt(four);
        // Level 4 is unlocked here, so its lock cannot be what kept the selection at 1; only the
        // window's edge can.
        Assert.Equal(1, panel.Levels.currentLevelNumber);
    }
}
