/*
 * Adds to the caller's set the names of the screens and dialogs showing at the moment of each Note
 * call. When the active scene differs from the last one, Look first finds that scene's objects and
 * takes starting values from the saved progress; the method for that scene then tests the cached
 * objects and compares progress with the values of the call before. Names are only added, so the
 * set gathers whatever was seen over many calls. DeskrunnerGame holds one instance and calls Reset
 * before a new run.
 */
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;

namespace Deskrunner.Hosting;

/// <summary>
/// Which of the game's screens and dialogs are on show, by name, for the monkey's record of where its seeds have
/// been. A few names are moments rather than screens (a car bought, a level unlocked by a video): they are told
/// from the saved progress changing on the screen that changes it. The objects are looked up once a scene.
/// </summary>
internal sealed class GameScreens
{
    public const string Splash = "splash";
    public const string MainMenu = "main menu";
    public const string ExitDialog = "exit dialog";
    public const string MenuSettings = "settings from the menu";
    public const string LevelSelection = "level selection";
    public const string LockedLevel = "locked level notice";
    public const string UnlockOffer = "level unlock offer";
    public const string LevelUnlockedByVideo = "level unlocked by video";
    public const string CarSelection = "car selection";
    public const string BuyQuestion = "buy car question";
    public const string NotEnoughCash = "not enough cash";
    public const string CarBought = "car bought";
    public const string CarsUnlockedByVideo = "cars unlocked by video";
    public const string ClassroomObjective = "classroom objective";
    public const string ClassroomPlay = "classroom in play";
    public const string TownObjective = "town objective";
    public const string TownCar = "driving in the town";
    public const string TownRobot = "robot in the town";
    public const string Pause = "pause";
    public const string PauseSettings = "settings from pause";
    public const string Guide = "guide";
    public const string ReviveOffer = "revive offer";
    public const string Revived = "revived";
    public const string ClassroomPassed = "classroom passed";
    public const string ClassroomFailed = "classroom failed";
    public const string TownPassed = "town passed";
    public const string TownFailed = "town failed";
    public const string RateUs = "rate us";

    /// <summary>
    /// Written out by hand and handed on as DeskrunnerGame.ScreenNames. A new constant has to be
    /// added here too, since Note would record it without its being listed.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        Splash, MainMenu, ExitDialog, MenuSettings, LevelSelection, LockedLevel, UnlockOffer, LevelUnlockedByVideo,
        CarSelection, BuyQuestion, NotEnoughCash, CarBought, CarsUnlockedByVideo,
        ClassroomObjective, ClassroomPlay, TownObjective, TownCar, TownRobot, Pause, PauseSettings, Guide,
        ReviveOffer, Revived, ClassroomPassed, ClassroomFailed, TownPassed, TownFailed, RateUs,
    ];

    private Scene? _scene;
    /// <summary>
    /// Keyed by object name, with null for a name the scene does not have.
    /// </summary>
    private readonly Dictionary<string, GameObject?> _objects = new(StringComparer.Ordinal);
    private GameOverScript? _results;
    /// <summary>
    /// Progress as of the last look or note; a difference from these is what counts as an event.
    /// </summary>
    private int _unlockedWas;
    private int _cashWas;
    private int _videoCarsWas;

    /// <summary>
    /// Dropping the scene is enough: the next Note then calls Look, which refills the other fields
    /// before they are read.
    /// </summary>
    public void Reset() => _scene = null;

    public void Note(Engine engine, ISet<string> seen)
    {
        var scene = engine.ActiveScene;
        // Has to come before the switch, whose methods rely on the cache and the starting values
        // belonging to this scene. A scene name without a case adds nothing.
        if (scene != _scene) Look(scene, engine.Store);
        switch (scene.Name)
        {
            case SceneNames.Splash:
                seen.Add(Splash);
                break;
            case SceneNames.MainMenu:
                NoteMenu(engine.Store, seen);
                break;
            case SceneNames.CarSelection:
                NoteCars(engine.Store, seen);
                break;
            case SceneNames.GamePlay:
                NoteLevel(engine, seen);
                break;
        }
    }

    /// <summary>
    /// Starting values are taken afresh for each scene, so progress made elsewhere is not mistaken
    /// for an event here: if a pass raised the unlocked level from 3 to 4, the menu starts from 4
    /// and reports no video unlock.
    /// </summary>
    private void Look(Scene scene, PersistentStore store)
    {
        _scene = scene;
        _objects.Clear();
        string[] names =
        [
            "MainMenuPanel", "ExitDialog", "SettingsDialog", "LevelSelectionPanel", "LockDialog", "UnlockDialog",
            "BuyCarDialog", "NotEnoughCashDialog", "ObjectiveDialog", "PauseDialog", "GuideDialog", "ReviveDialog",
            "ResultsPanel", "RateUsDialog", ObjectNames.PlayerCar, ObjectNames.Robot,
        ];
        // Shown can find only names in this list; one left out reads as not shown, without an
        // error. An object created after this point stays unknown until the next look.
        foreach (var name in names) _objects[name] = scene.Find(name);
        _results = scene.FindWithTag("gameOverScript")?.GetComponent<GameOverScript>();
        _unlockedWas = store.GetInt(ProgressKeys.UnlockLevel, 1);
        _cashWas = store.GetInt(ProgressKeys.Cash);
        _videoCarsWas = VideoCarsOwned(store);
    }

    /// <summary>
    /// False for a name never looked up, an object the scene lacks, and one since destroyed or
    /// inactive, so callers need no checks of their own.
    /// </summary>
    private bool Shown(string name) => _objects.TryGetValue(name, out var go) && go is { IsDestroyed: false, ActiveInHierarchy: true };

    private void NoteMenu(PersistentStore store, ISet<string> seen)
    {
        // These tests are independent, so a dialog open over a panel records both names in one
        // call.
        Add(seen, MainMenu, Shown("MainMenuPanel"));
        Add(seen, ExitDialog, Shown("ExitDialog"));
        Add(seen, MenuSettings, Shown("SettingsDialog"));
        Add(seen, LevelSelection, Shown("LevelSelectionPanel"));
        Add(seen, LockedLevel, Shown("LockDialog"));
        Add(seen, UnlockOffer, Shown("UnlockDialog"));
        // Only the video's reward raises the unlocked level on this screen; a pass raises it in the level.
        var unlocked = store.GetInt(ProgressKeys.UnlockLevel, 1);
        // True only on the call that first sees the rise: after 3 becomes 4, the next call
        // compares 4 with 4.
        Add(seen, LevelUnlockedByVideo, unlocked > _unlockedWas);
        _unlockedWas = unlocked;
    }

    private void NoteCars(PersistentStore store, ISet<string> seen)
    {
        seen.Add(CarSelection);
        Add(seen, BuyQuestion, Shown("BuyCarDialog"));
        Add(seen, NotEnoughCash, Shown("NotEnoughCashDialog"));
        var cash = store.GetInt(ProgressKeys.Cash);
        var videoCars = VideoCarsOwned(store);
        // Any fall in cash between two calls on this screen counts as a purchase. A car from the
        // video range that is paid for raises the owned count too, but the changed cash keeps it
        // from also being noted as a gift.
        Add(seen, CarBought, cash < _cashWas);
        // Cars gained with no cash paid: the video's gift.
        Add(seen, CarsUnlockedByVideo, videoCars > _videoCarsWas && cash == _cashWas);
        _cashWas = cash;
        _videoCarsWas = videoCars;
    }

    private void NoteLevel(Engine engine, ISet<string> seen)
    {
        // The classroom and the town share one scene name, so the level kind decides which set of
        // names applies.
        var town = LevelChoice.Kind == GamePlayLevel.Arena;
        var objective = Shown("ObjectiveDialog");
        var pause = Shown("PauseDialog");
        var results = Shown("ResultsPanel");
        var revive = Shown("ReviveDialog");
        Add(seen, town ? TownObjective : ClassroomObjective, objective);
        Add(seen, Pause, pause);
        // The menu's settings use the same object name; the scene decides which of the two screens
        // is recorded.
        Add(seen, PauseSettings, Shown("SettingsDialog"));
        Add(seen, Guide, Shown("GuideDialog"));
        Add(seen, ReviveOffer, revive);
        Add(seen, RateUs, Shown("RateUsDialog"));
        // The revive's extra minute is given once a level, and marks the results controller as used.
        Add(seen, Revived, _results is { isloaded: false, HasResult: false } && engine.Time.TimeScale > 0);
        if (results)
        {
            var passed = GameConstants.levelComplete;
            // Reads as town or classroom first, then passed or failed: in the town with
            // levelComplete false it adds "town failed".
            seen.Add(town ? passed ? TownPassed : TownFailed : passed ? ClassroomPassed : ClassroomFailed);
        }
        // The guide, settings and rating dialogs are not tested here, so with one of them open
        // only a stopped clock keeps play from being noted.
        var playing = engine.Time.TimeScale > 0 && !objective && !pause && !results && !revive;
        if (!playing) return;
        // The robot is tested before the car, so if both are active the robot is recorded; if
        // neither is, nothing is added.
        if (!town) seen.Add(ClassroomPlay);
        else if (Shown(ObjectNames.Robot)) seen.Add(TownRobot);
        else if (Shown(ObjectNames.PlayerCar)) seen.Add(TownCar);
    }

    /// <summary>
    /// Counts the cars in the range, both ends included, whose stored value is exactly 1. NoteCars
    /// needs only the number, to see it grow.
    /// </summary>
    private static int VideoCarsOwned(PersistentStore store)
    {
        var owned = 0;
        for (var car = CarSelectionScript.FirstUnlockedByVideo; car <= CarSelectionScript.LastUnlockedByVideo; car++)
            if (store.GetInt(ProgressKeys.Car(car)) == 1) owned++;
        return owned;
    }

    /// <summary>
    /// A false condition leaves the set alone; it does not take back a name added earlier.
    /// </summary>
    private static void Add(ISet<string> seen, string name, bool shown)
    {
        if (shown) seen.Add(name);
    }
}
