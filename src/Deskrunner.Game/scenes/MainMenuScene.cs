/*
 * Builds the main menu's scene objects in code and wires their scripts to each other. Build makes
 * the classroom, sounds, menu canvas and loading overlay first, since later steps take them as
 * arguments, then the main panel, and last the level selection and exit dialog, which it assigns
 * to the MainMenuScript made earlier. BuildClassroom returns the room as one object that scripts
 * can show or hide, BuildMainPanel lays out the title and buttons, and BuildLevelSelection fills a
 * LevelSelectionScript, using Detail for three of its labels. Buttons get a method name together
 * with the delegate to run.
 */
using System.Numerics;
using Deskrunner.Platform;
using static Deskrunner.Game.UiKit;

namespace Deskrunner.Game;

/// <summary>
/// Scene data of MainMenu: the game's title over the classroom with its pupils at their desks, the main panel
/// (Play, the store links, exit), the level selection panel, the exit dialog and the loading overlay.
/// </summary>
public static class MainMenuScene
{
    public const string WebsiteAddress = "https://velbrook.example";

    /// <summary>
    /// Shared by the row under Play and the two level selection buttons; the row steps by 380,
    /// leaving 40 between buttons 340 wide.
    /// </summary>
    private static readonly Vector2 SmallButton = new(340, 100);

    public static void Build(Scene scene)
    {
        var look = new ClassroomLook();
        scene.Sky = look.DaySky;
        var world = BuildClassroom(scene, look);

        var sounds = SoundManagerPrefab.Build(scene, null, SoundBank.MainMenuMusic);
        var canvas = Canvas(scene, "MainMenuCanvas", 0);
        // Canvas orders keep the layers apart: the menu at 0, the settings at 50 and the loading
        // overlay at 100, above both so that it covers them.
        var loading = LoadingOverlayPrefab.Build(Canvas(scene, "LoadingCanvas", 100));

        var mainPanel = Group(canvas, "MainMenuPanel");
        // Created before its fields can all be filled: BuildMainPanel binds buttons to this
        // instance, while levelSelection_UI and exit_Dialog are assigned further down, once those
        // objects exist.
        var menu = mainPanel.AddComponent<MainMenuScript>();
        menu.MainMenu_Objects = world;
        menu.mainMenu_UI = mainPanel;
        menu.soundManager_Script = sounds;
        var settings = SettingsPanelPrefab.Build(Canvas(scene, "SettingsCanvas", 50), sounds);
        BuildMainPanel(mainPanel, menu, sounds, settings);

        var levels = BuildLevelSelection(canvas, sounds, loading, world, mainPanel);
        menu.levelSelection_UI = levels;
        menu.exit_Dialog = Question(canvas, "ExitDialog", "Leave the exam room? Quit Deskrunner?",
            ("QUIT", nameof(MainMenuScript.Yes_ExitButton_OnClick), menu.Yes_ExitButton_OnClick),
            ("STAY", nameof(MainMenuScript.No_ExitButton_OnClick), menu.No_ExitButton_OnClick), UiTheme.Neutral);
    }

    // The room seen from the back corner, pupils bent over their sheets, the teacher at the board.
    private static GameObject BuildClassroom(Scene scene, ClassroomLook look)
    {
        // The desks are parented to the room, so deactivating this one object hides them too; the
        // camera stays outside it and is not affected.
        var world = ClassroomRoomPrefab.Build(scene, look.Building);
        var pupil = 0;
        DeskPrefab.Build(scene, "OwnDesk", ClassroomLayout.OwnDesk, pupil++, seated: true).Transform.SetParent(world.Transform);
        // Arguments are evaluated left to right, so name and number agree: the first desk here is
        // Desk1 with number 1, as OwnDesk took 0, and only then does pupil become 2.
        foreach (var desk in ClassroomLayout.SeatDesks.Concat(ClassroomLayout.OtherDesks))
            DeskPrefab.Build(scene, "Desk" + pupil, desk, pupil++, seated: true).Transform.SetParent(world.Transform);
        var camera = scene.CreateObject("Main Camera");
        // Stands 0.6 in front of the blackboard wall at z = -8 and looks down the room towards
        // positive z.
        camera.Transform.Position = new Vector3(-3.4f, 2.7f, -7.4f);
        camera.Transform.LookAt(new Vector3(0.8f, 1.3f, 4.5f));
        scene.ActiveCamera = camera.AddComponent<Camera>();
        return world;
    }

    private static void BuildMainPanel(GameObject panel, MainMenuScript menu, SoundManagerScript sounds, SettingsScript settings)
    {
        var banner = Panel(panel, "TitleBanner", UiTheme.HudBack, r => r.Place(Top, new Vector2(0, 90), new Vector2(1240, 300), new Vector2(0.5f, 0)));
        banner.GetComponent<Image>()!.CornerRadius = UiTheme.Corner + 12;
        // The banner and its emblem are decoration and must not take presses.
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var emblem = Panel(banner, "Emblem", Color.White, r => r.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(220, 220), new Vector2(0, 0.5f)));
        emblem.GetComponent<Image>()!.Picture = SplashScene.Emblem;
        emblem.GetComponent<Image>()!.RaycastTarget = false;
        Text(banner, "Title", "DESKRUNNER", 130, UiTheme.Accent, r => r.Stretch(new Vector2(0.2f, 0.08f), new Vector2(1, 0.68f)));
        Text(banner, "Tagline", "Copy the answers. Don't get caught.", 46, UiTheme.Light, r => r.Stretch(new Vector2(0.2f, 0.62f), new Vector2(1, 0.92f)));

        Confirm(panel, "PlayButton", "PLAY", UiTheme.Positive, r => r.Place(Middle, new Vector2(0, 90), new Vector2(520, 160)),
            nameof(MainMenuScript.PlayButton_OnClick), menu.PlayButton_OnClick, 72);
        ClickButton(panel, "SettingsButton", "SETTINGS", UiTheme.Neutral, r => r.Place(Middle, new Vector2(-380, 270), SmallButton),
            nameof(SettingsScript.SettingsButton_OnClick), settings.SettingsButton_OnClick);
        ClickButton(panel, "RateUsButton", "RATE US", UiTheme.Neutral, r => r.Place(Middle, new Vector2(0, 270), SmallButton),
            nameof(MainMenuScript.RateUsButton_OnClick), menu.RateUsButton_OnClick);
        ClickButton(panel, "MoreAppsButton", "MORE GAMES", UiTheme.Neutral, r => r.Place(Middle, new Vector2(380, 270), SmallButton),
            nameof(MainMenuScript.MoreAppsButton_OnClick), menu.MoreAppsButton_OnClick);
        // The pivot is the button's own bottom right corner, so the offset leaves 50 to both
        // edges.
        ClickButton(panel, "ExitButton", "EXIT", UiTheme.Negative, r => r.Place(BottomRight, new Vector2(-50, -50), new Vector2(240, 100), Vector2.One),
            nameof(MainMenuScript.Exit_Button), menu.Exit_Button);

        // Small links along the bottom edge.
        ClickButton(panel, "PrivacyButton", "PRIVACY POLICY", UiTheme.HudBack, r => r.Place(BottomLeft, new Vector2(50, -50), new Vector2(360, 80), new Vector2(0, 1)),
            nameof(GameUtilities.PrivacyPolicyLink), () =>
            {
                // The lambda puts the click sound before the link, while the name given to the
                // button stays that of PrivacyPolicyLink.
                sounds.PlayAudioClip("buttonClick");
                GameUtilities.PrivacyPolicyLink();
            }, 32);
        // The popupurl method takes an address, so a lambda supplies it. The button starts at 430,
        // 20 past the end of the privacy button (50 + 360).
        ClickButton(panel, "WebsiteButton", "OUR WEBSITE", UiTheme.HudBack, r => r.Place(BottomLeft, new Vector2(430, -50), new Vector2(320, 80), new Vector2(0, 1)),
            nameof(MainMenuScript.popupurl), () => menu.popupurl(WebsiteAddress), 32);
    }

    private static GameObject BuildLevelSelection(GameObject canvas, SoundManagerScript sounds, GameObject loading,
        GameObject world, GameObject mainPanel)
    {
        var (root, card) = Dialog(canvas, "LevelSelectionPanel", new Vector2(1100, 760), shown: false);
        // The script sits on the panel's root, the same object it deactivates on Back; Build
        // assigns that root to the main menu as well.
        var levels = root.AddComponent<LevelSelectionScript>();
        levels.soundManager_Script = sounds;
        levels.loadingImage = loading;
        levels.mainMenu_Objects = world;
        levels.mainMenu_UI = mainPanel;
        levels.levelSelection_UI = root;

        Text(card, "Title", "CHOOSE A LEVEL", UiTheme.TitleSize, UiTheme.CardEdge, r => r.Place(Top, new Vector2(-120, 50), new Vector2(760, 90), new Vector2(0.5f, 0)));
        var cash = Panel(card, "Cash", UiTheme.CardEdge, r => r.Place(TopRight, new Vector2(-50, 50), new Vector2(260, 90), new Vector2(1, 0)));
        cash.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        levels.dollar_text = Text(cash, "Amount", "0", 48, UiTheme.Accent, r => r.Fill());

        var level = Panel(card, "LevelCard", Color.FromBytes(236, 230, 214), r => r.Place(Middle, new Vector2(0, -40), new Vector2(900, 320)));
        level.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        levels.levelNumber_Text = Text(level, "Number", "Level 1", 72, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 30), new Vector2(800, 90), new Vector2(0.5f, 0)));
        // Three columns 260 wide, centred at -280, 0 and 280, span -410 to 410, so they fit the
        // card's 900 with 20 between them.
        Detail(level, "Time", "TIME", -280, out levels.levelTime_Text);
        Detail(level, "Reward", "REWARD", 0, out levels.levelReward_Text);
        Detail(level, "Difficulty", "DIFFICULTY", 280, out levels.levelDifficulty_Text);
        Text(card, "Note", "More levels open as you pass them.", 36, UiTheme.Ink, r => r.Place(Bottom, new Vector2(0, -190), new Vector2(900, 60), new Vector2(0.5f, 1)));

        // Escape is the way back here, as the back key is on the main panel's exit.
        ClickButton(card, "BackButton", "BACK", UiTheme.Neutral, r => r.Place(Bottom, new Vector2(-230, -60), SmallButton, new Vector2(0.5f, 1)),
            nameof(LevelSelectionScript.BackButton_OnClick), levels.BackButton_OnClick).Keys = [KeyNames.Escape];
        Confirm(card, "StartButton", "START", UiTheme.Positive, r => r.Place(Bottom, new Vector2(230, -60), SmallButton, new Vector2(0.5f, 1)),
            nameof(LevelSelectionScript.StartButton_OnClick), levels.StartButton_OnClick);
        return root;
    }

    private static void Detail(GameObject level, string name, string caption, float x, out Label? value)
    {
        // The caption runs from 150 to 200 and the value from 205 to 275, inside the card's height
        // of 320.
        Text(level, name + "Caption", caption, 32, UiTheme.Ink, r => r.Place(Top, new Vector2(x, 150), new Vector2(260, 50), new Vector2(0.5f, 0)));
        // Stays empty until ChangeSpecification fills it; the out parameter writes straight into
        // the script's field.
        value = Text(level, name + "Value", "", 54, UiTheme.CardEdge, r => r.Place(Top, new Vector2(x, 205), new Vector2(260, 70), new Vector2(0.5f, 0)));
    }
}
