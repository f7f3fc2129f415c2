/*
 * Builds the main menu in code: a classroom as the backdrop, with the main panel, the settings,
 * the level selection and the exit dialog over it. Build is the entry point and its order matters,
 * because a button can be bound only to a script that already exists: sounds, then the menu
 * script, then the settings, and the panels that use them after that. The two scripts,
 * MainMenuScript and LevelSelectionScript, are given the same classroom and main panel objects, so
 * both can switch between the views. The helpers fill in the scripts' fields, and after Build the
 * scripts run the screen through the button handlers.
 */
using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.FrontEnd;

/// <summary>
/// Scene data of MainMenu: the game's title over the classroom with its pupils at their desks, the main panel
/// (Play, the store links, exit), the level selection panel, the exit dialog and the loading overlay.
/// </summary>
public static class MainMenuScene
{
    public const string WebsiteAddress = "https://velbrook.example";

    /// <summary>
    /// Shared by the row on the main panel and by Back and Start on the level card; the offsets of
    /// those rows are worked out from its width of 340.
    /// </summary>
    private static readonly Vector2 SmallButton = new(340, 100);

    public static void Build(Scene scene)
    {
        // One look serves both the sky and the room, so the two match.
        var look = new LevelLook();
        scene.Sky = look.DaySky;
        // The room and the desks come back as one object, which lets the scripts show or hide the
        // whole backdrop with a single switch.
        var world = BuildClassroom(scene, look);

        var sounds = SoundManagerPrefab.Build(scene, null, SoundBank.MainMenuMusic);
        var canvas = Canvas(scene, "MainMenuCanvas", 0);
        var loading = LoadingOverlayPrefab.Build(Canvas(scene, "LoadingCanvas", 100));

        // The menu script sits on the very panel it holds as mainMenu_UI, so hiding the panel also
        // makes the script's own object inactive.
        var mainPanel = Group(canvas, "MainMenuPanel");
        var menu = mainPanel.AddComponent<MainMenuScript>();
        menu.MainMenu_Objects = world;
        menu.mainMenu_UI = mainPanel;
        menu.soundManager_Script = sounds;
        // Built before the main panel, whose SETTINGS button is bound straight to this script.
        var settings = SettingsPanelPrefab.Build(Canvas(scene, "SettingsCanvas", 50), sounds);
        BuildMainPanel(mainPanel, menu, sounds, settings);

        // Made after the main panel on the same canvas, and so drawn over it. The exit dialog
        // follows for the same reason.
        var levels = BuildLevelSelection(canvas, sounds, loading, world, mainPanel);
        menu.levelSelection_UI = levels;
        menu.exit_Dialog = Question(canvas, "ExitDialog", "Leave the exam room? Quit Deskrunner?",
            ("QUIT", nameof(MainMenuScript.Yes_ExitButton_OnClick), menu.Yes_ExitButton_OnClick),
            ("STAY", nameof(MainMenuScript.No_ExitButton_OnClick), menu.No_ExitButton_OnClick), UiTheme.Neutral,
            // The menu answers the back key by opening this dialog again.
            backAnswersNo: false);
    }

    // The room seen from the back corner, pupils bent over their sheets, the teacher at the board.
    private static GameObject BuildClassroom(Scene scene, LevelLook look)
    {
        var world = ClassroomRoomPrefab.Build(scene, look);
        // Numbers the pupils across both kinds of desk, so no two desks get the same index: the
        // player's own desk takes 0 and the others go on from 1.
        var pupil = 0;
        DeskPrefab.Build(scene, "OwnDesk", ClassroomLayout.OwnDesk, pupil++, seated: true).Transform.SetParent(world.Transform);
        // The classmates' desks come before the rest, which fixes their numbers. Arguments are
        // evaluated from left to right, so the name uses the number before it is raised: the first
        // one here is "Desk1" with index 1.
        foreach (var desk in ClassroomLayout.SeatDesks.Concat(ClassroomLayout.OtherDesks))
            DeskPrefab.Build(scene, "Desk" + pupil, desk, pupil++, seated: true).Transform.SetParent(world.Transform);
        // The camera is not a child of the room, so it goes on working when the scripts hide the
        // backdrop.
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(-3.4f, 2.7f, -7.4f);
        camera.Transform.LookAt(new Vector3(0.8f, 1.3f, 4.5f));
        scene.ActiveCamera = camera.AddComponent<Camera>();
        return world;
    }

    /// <summary>
    /// Fills the main panel from top to bottom. Handlers come from two scripts, the menu and the
    /// settings, and the sound manager is needed for the privacy link alone.
    /// </summary>
    private static void BuildMainPanel(GameObject panel, MainMenuScript menu, SoundManagerScript sounds, SettingsScript settings)
    {
        var banner = Panel(panel, "TitleBanner", UiTheme.HudBack, r => r.Place(Top, new Vector2(0, 90), new Vector2(1240, 300), new Vector2(0.5f, 0)));
        banner.GetComponent<Image>()!.CornerRadius = UiTheme.Corner + 12;
        // The banner is decoration; with this off, it takes no presses. The same goes for the
        // emblem.
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var emblem = Panel(banner, "Emblem", Color.White, r => r.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(220, 220), new Vector2(0, 0.5f)));
        emblem.GetComponent<Image>()!.Picture = SplashScene.Emblem;
        emblem.GetComponent<Image>()!.RaycastTarget = false;
        // Title and tagline start at a fifth of the banner's width, 248 of 1240, to leave the left
        // end to the emblem, which reaches 260.
        Text(banner, "Title", "DESKRUNNER", 130, UiTheme.Accent, r => r.Stretch(new Vector2(0.2f, 0.08f), new Vector2(1, 0.68f)));
        Text(banner, "Tagline", "Copy the answers. Don't get caught.", 46, UiTheme.Light, r => r.Stretch(new Vector2(0.2f, 0.62f), new Vector2(1, 0.92f)));

        Confirm(panel, "PlayButton", "PLAY", UiTheme.Positive, r => r.Place(Middle, new Vector2(0, 90), new Vector2(520, 160)),
            nameof(MainMenuScript.PlayButton_OnClick), menu.PlayButton_OnClick, 72);
        // Three buttons 340 wide stand 380 apart, which leaves gaps of 40. The row's top edge is
        // at 270 - 50 = 220, 50 below the Play button, which ends at 90 + 80 = 170.
        ClickButton(panel, "SettingsButton", "SETTINGS", UiTheme.Neutral, r => r.Place(Middle, new Vector2(-380, 270), SmallButton),
            nameof(SettingsScript.SettingsButton_OnClick), settings.SettingsButton_OnClick);
        ClickButton(panel, "RateUsButton", "RATE US", UiTheme.Neutral, r => r.Place(Middle, new Vector2(0, 270), SmallButton),
            nameof(MainMenuScript.RateUsButton_OnClick), menu.RateUsButton_OnClick);
        ClickButton(panel, "MoreAppsButton", "MORE GAMES", UiTheme.Neutral, r => r.Place(Middle, new Vector2(380, 270), SmallButton),
            nameof(MainMenuScript.MoreAppsButton_OnClick), menu.MoreAppsButton_OnClick);
        ClickButton(panel, "ExitButton", "EXIT", UiTheme.Negative, r => r.Place(BottomRight, new Vector2(-50, -AboveBanner), new Vector2(240, 100), Vector2.One),
            nameof(MainMenuScript.Exit_Button), menu.Exit_Button);

        // Small links along the bottom edge, above the banner's strip.
        ClickButton(panel, "PrivacyButton", "PRIVACY POLICY", UiTheme.HudBack, r => r.Place(BottomLeft, new Vector2(50, -AboveBanner), new Vector2(360, 80), new Vector2(0, 1)),
            nameof(GameUtilities.PrivacyPolicyLink), () =>
            {
                // The link is a static method with no access to this scene's sound manager, so the
                // click is played here.
                sounds.PlayAudioClip("buttonClick");
                GameUtilities.PrivacyPolicyLink();
            }, 32);
        // Starts at 430, which is 20 past the privacy button's end at 50 + 360 = 410. The lambda
        // is there to pass the address, as a button's handler takes no argument.
        ClickButton(panel, "WebsiteButton", "OUR WEBSITE", UiTheme.HudBack, r => r.Place(BottomLeft, new Vector2(430, -AboveBanner), new Vector2(320, 80), new Vector2(0, 1)),
            nameof(MainMenuScript.popupurl), () => menu.popupurl(WebsiteAddress), 32);
    }

    /// <summary>
    /// Builds the level panel, hidden, and returns its root for the menu script to open. The world
    /// and main panel are passed in so that the level script can bring them back when the player
    /// leaves.
    /// </summary>
    private static GameObject BuildLevelSelection(GameObject canvas, SoundManagerScript sounds, GameObject loading,
        GameObject world, GameObject mainPanel)
    {
        // The card's 940 units are shared out from the top: title and cash 40 to 130, picture and
        // details 160 to 530, strip 555 to 765, buttons 790 to 890. Changing the height of one
        // band means moving its neighbours.
        var (root, card) = Dialog(canvas, "LevelSelectionPanel", new Vector2(1560, 940), shown: false);
        // The script sits on the root, not the card, so it is on the object that is shown and
        // hidden, and that object is also its levelSelection_UI.
        var levels = root.AddComponent<LevelSelectionScript>();
        levels.soundManager_Script = sounds;
        levels.loadingImage = loading;
        levels.mainMenu_Objects = world;
        levels.mainMenu_UI = mainPanel;
        levels.levelSelection_UI = root;

        Text(card, "Title", "CHOOSE A LEVEL", UiTheme.TitleSize, UiTheme.CardEdge, r => r.Place(TopLeft, new Vector2(60, 40), new Vector2(760, 90), Vector2.Zero), TextAlignment.Left);
        var cash = Panel(card, "Cash", UiTheme.CardEdge, r => r.Place(TopRight, new Vector2(-60, 40), new Vector2(300, 90), new Vector2(1, 0)));
        cash.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        Text(cash, "Caption", "CASH", 28, UiTheme.Light, r => r.Stretch(new Vector2(0.05f, 0), new Vector2(0.4f, 1)));
        levels.dollar_text = Text(cash, "Amount", "0", 48, UiTheme.Accent, r => r.Stretch(new Vector2(0.38f, 0), new Vector2(0.96f, 1)));

        BuildSelectedLevel(card, levels);
        BuildStrip(card, levels);

        // Escape is the way back here, as the back key is on the main panel's exit.
        var back = ClickButton(card, "BackButton", "BACK", UiTheme.Neutral, r => r.Place(Bottom, new Vector2(-420, -50), SmallButton, new Vector2(0.5f, 1)),
            nameof(LevelSelectionScript.BackButton_OnClick), levels.BackButton_OnClick);
        Bind(back, GameActions.Back);
        // Wider than its neighbours at 380, it spans -190 to 190; Back ends at -250 and Start
        // begins at 250, so the gaps are 60 on both sides.
        ClickButton(card, "CarsButton", "CHOOSE CAR", UiTheme.Neutral, r => r.Place(Bottom, new Vector2(0, -50), new Vector2(380, 100), new Vector2(0.5f, 1)),
            nameof(LevelSelectionScript.CarSelectionButton_OnClick), levels.CarSelectionButton_OnClick);
        Confirm(card, "StartButton", "START", UiTheme.Positive, r => r.Place(Bottom, new Vector2(420, -50), SmallButton, new Vector2(0.5f, 1)),
            nameof(LevelSelectionScript.StartButton_OnClick), levels.StartButton_OnClick);

        // This and the next two are children of the root rather than the card: they lie over the
        // whole card, and disappear with the panel when it closes.
        levels.lockDialog = Notice(root, "LockDialog", "This level is still locked. Pass the one before it, or unlock it with a video.",
            nameof(LevelSelectionScript.Locked_OKBUtton_OnClick), levels.Locked_OKBUtton_OnClick);
        levels.levelUnlockDialouge = Question(root, "UnlockDialog", "Watch a short video to unlock the next level?",
            ("WATCH", nameof(LevelSelectionScript.LevelUnlocYeskButton), levels.LevelUnlocYeskButton),
            ("NO", nameof(LevelSelectionScript.levelUnlockNoButton), levels.levelUnlockNoButton), UiTheme.Neutral);
        // While the video plays the panel waits behind this, taking every press.
        var waiting = Group(root, "VideoWaiting", shown: false);
        waiting.AddComponent<Image>().Color = UiTheme.Dim;
        Text(waiting, "Text", "The video is playing...", 56, UiTheme.Light, r => r.Fill());
        BusyMark(waiting, "BusyMark", r => r.Place(Middle, new Vector2(0, 120), new Vector2(90, 90)));
        // Added after both dialogs, so it is drawn over them as well as over the card.
        levels.RV_loadingImage = waiting;
        return root;
    }

    // The big picture with the level's details beside it, and the unlock offer under them.
    private static void BuildSelectedLevel(GameObject card, LevelSelectionScript levels)
    {
        var frame = Panel(card, "PictureFrame", UiTheme.CardEdge, r => r.Place(TopLeft, new Vector2(60, 160), new Vector2(592, 370), Vector2.Zero));
        frame.GetComponent<Image>()!.CornerRadius = 14;
        // The inset of 8 leaves the frame's colour showing as a border around a picture of 576 by
        // 354.
        var big = Panel(frame, "LevelPicture", Color.White, r => r.Stretch(Vector2.Zero, Vector2.One, 8));
        big.GetComponent<Image>()!.RaycastTarget = false;
        // Levels count from 1 and the list from 0, so the picture of level n is at n - 1.
        for (var level = 1; level <= LevelConstants.LevelCount; level++)
            levels.levelBig_Sprite.Add(new Texture("Level" + level, TexturePattern.LevelPicture,
                Color.FromBytes(236, 226, 200), Color.FromBytes(240, 50, 50), level));
        // Starts with level 1, in agreement with the "Level 1" label beside it and with the
        // selection mark, which begins on the first button.
        big.GetComponent<Image>()!.Picture = levels.levelBig_Sprite[0];
        levels.levelBig_Image = big;

        var details = Panel(card, "Details", Color.FromBytes(236, 230, 214), r => r.Place(TopRight, new Vector2(-60, 160), new Vector2(770, 370), new Vector2(1, 0)));
        details.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        levels.levelNumber_Text = Text(details, "Number", "Level 1", 72, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 24), new Vector2(700, 90), new Vector2(0.5f, 0)));
        // Three columns 240 wide, centred 240 apart, fill 720 of the 770 units without
        // overlapping. A fourth would not fit.
        Detail(details, "Time", "TIME", -240, out levels.levelTime_Text);
        Detail(details, "Reward", "REWARD", 0, out levels.levelReward_Text);
        Detail(details, "Difficulty", "DIFFICULTY", 240, out levels.levelDifficulty_Text);
        // Its top edge is at 370 - 24 - 84 = 262, just where the values above it end (192 + 70),
        // so there is no room to make it taller.
        var unlock = ClickButton(details, "UnlockButton", "UNLOCK NEXT LEVEL  (VIDEO)", UiTheme.Accent,
            r => r.Place(Bottom, new Vector2(0, -24), new Vector2(560, 84), new Vector2(0.5f, 1)),
            nameof(LevelSelectionScript.LevelUnlockButton), levels.LevelUnlockButton, 34);
        // Hidden until there is a next level to offer; the script gets the object below to show
        // it.
        unlock.GameObject.SetActive(false);
        levels.levelUnlockButton = unlock.GameObject;
    }

    // Ten level buttons on a strip that pages sideways behind a window three buttons wide.
    private static void BuildStrip(GameObject card, LevelSelectionScript levels)
    {
        // A third of a page, so that a page holds exactly three buttons and a shift by PageWidth
        // lands on the next three.
        const float slot = LevelSelectionScript.PageWidth / 3;
        var window = card.Scene.CreateObject("StripWindow", card);
        window.AddComponent<RectTransform>().Place(Bottom, new Vector2(0, -175), new Vector2(LevelSelectionScript.PageWidth, 210), new Vector2(0.5f, 1));
        // Cuts off what lies outside the window; without it the rest of the strip would show
        // across the card and beyond.
        window.AddComponent<RectMask>();
        var strip = card.Scene.CreateObject("LevelStrip", window);
        // Twelve slots make four whole pages. Ten levels fill the first ten, so the last page
        // holds level 10 and two empty slots. Anchored and pivoted at the left, the strip shows
        // the first page at x = 0.
        strip.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(slot * 12, 210), new Vector2(0, 0.5f));
        levels.levelImage_Child = strip;

        // Remembers the first button for the selection mark below, which needs a parent; the loop
        // therefore has to run at least once.
        RectTransform? first = null;
        for (var level = 1; level <= LevelConstants.LevelCount; level++)
        {
            // A copy for the handler: the loop's variable is shared by the lambdas made in it, so
            // without the copy each button would report the value left when the loop ended, one
            // past the last level.
            var n = level;
            // Colours follow the difficulty in bands: 1 to 3, 4 to 6, and 7 upwards.
            var color = n <= 3 ? UiTheme.Positive : n <= 6 ? Color.FromBytes(214, 150, 30) : UiTheme.Negative;
            // A button's centre is half a slot into its own slot: level 4 is at 3.5 slots, the
            // first place on the second page.
            var button = Button(strip, "Level" + n, "", color, r => r.Place(new Vector2(0, 0.5f), new Vector2(slot * (n - 1) + slot / 2, 0), new Vector2(250, 180)));
            Text(button.GameObject, "Caption", "LEVEL", 30, UiTheme.Light, r => r.Place(Top, new Vector2(0, 14), new Vector2(240, 40), new Vector2(0.5f, 0)));
            Text(button.GameObject, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 88, UiTheme.Light, r => r.Place(Middle, new Vector2(0, 18), new Vector2(240, 110)));
            var transform = button.GameObject.Transform;
            // The level is handed over first and the mark moved second. The number n is also
            // stored in the binding beside the handler's name.
            button.OnClick = new ButtonBinding(nameof(LevelSelectionScript.PressedLeveButton_OnClick), n, () =>
            {
                levels.PressedLeveButton_OnClick(n);
                levels.ChangeHove(transform);
            });
            var rect = button.GameObject.GetComponent<RectTransform>()!;
            // Filled in step with locked_Images, so that level n is at n - 1 in both lists.
            levels.levelButtons.Add(rect);
            first ??= rect;

            var locked = Panel(button.GameObject, "Locked", new Color(0.05f, 0.06f, 0.12f, 0.72f), r => r.Fill());
            locked.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
            // Presses go through the cover to the button, so a locked level still reaches the
            // script, which can then answer with its lock dialog.
            locked.GetComponent<Image>()!.RaycastTarget = false;
            Text(locked, "Text", "LOCKED", 40, UiTheme.Light, r => r.Place(Bottom, new Vector2(0, -16), new Vector2(240, 50), new Vector2(0.5f, 1)));
            // The covers are left showing on all buttons, level 1 included; the list lets the
            // script take them off.
            levels.locked_Images.Add(locked);
        }

        // The selection mark: a glow over the chosen button, moved onto whichever is pressed.
        var hover = Panel(first!.GameObject, "SelectionMark", UiTheme.Accent.WithAlpha(0.3f), r => r.Place(Middle, Vector2.Zero, new Vector2(266, 196)));
        hover.GetComponent<Image>()!.CornerRadius = UiTheme.Corner + 4;
        // The mark covers the chosen button, 8 wider on each side (266 against 250), and would
        // block its presses if it took them.
        hover.GetComponent<Image>()!.RaycastTarget = false;
        levels.hover_Image = hover.GetComponent<RectTransform>();

        // The sides -1 and 1 mirror the arrows about the middle of the card.
        levels.prevLevel_Button = Arrow(card, "PreviousButton", "<", -1, nameof(LevelSelectionScript.PreviousButton_OnClick), levels.PreviousButton_OnClick,
            GameActions.PreviousPage);
        levels.nextLevel_Button = Arrow(card, "NextButton", ">", 1, nameof(LevelSelectionScript.NextButton_OnClick), levels.NextButton_OnClick,
            GameActions.NextPage);
    }

    // A white round arrow beside the strip: the panel tints it gray at the strip's ends.
    private static GameObject Arrow(GameObject card, string name, string glyph, int side, string handler, Action action, InputAction page)
    {
        // The centre is 90 past the window's edge, and the arrow's radius is 60, so 30 stay clear
        // between them.
        var x = side * (LevelSelectionScript.PageWidth / 2 + 90);
        // With its lower edge 220 above the card's bottom and 120 tall, its middle is at 280, the
        // same as the strip's: 175 + 210 / 2.
        var button = ClickButton(card, name, glyph, Color.White, r => r.Place(Bottom, new Vector2(x, -220), new Vector2(120, 120), new Vector2(0.5f, 1)),
            handler, action, 72);
        button.GameObject.GetComponent<Image>()!.CornerRadius = 60;
        button.GameObject.GetComponentInChildren<Label>()!.Color = UiTheme.CardEdge;
        // The page key does the same as a press, so both ways of paging go through one handler.
        Bind(button, page);
        return button.GameObject;
    }

    /// <summary>
    /// Adds a caption with its value below it, both centred on x, and gives the value's label back
    /// through the out parameter, so a call can write straight into a field of the script. The
    /// value stays empty until the script sets it.
    /// </summary>
    private static void Detail(GameObject level, string name, string caption, float x, out Label? value)
    {
        Text(level, name + "Caption", caption, 32, UiTheme.Ink, r => r.Place(Top, new Vector2(x, 140), new Vector2(240, 50), new Vector2(0.5f, 0)));
        value = Text(level, name + "Value", "", 54, UiTheme.CardEdge, r => r.Place(Top, new Vector2(x, 192), new Vector2(240, 70), new Vector2(0.5f, 0)));
    }
}
