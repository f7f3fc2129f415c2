using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Level;
using Deskrunner.Game.Results;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using Deskrunner.Platform.Vehicles;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.Shell;

/// <summary>
/// Scene data of GamePlay: the shell every level of it shares (the level controller, the results screen, the HUD
/// frame, the objective, pause, guide and results dialogs, the loading overlay), with the buttons bound to their
/// handlers, around the level itself, which a level builder adds.
/// </summary>
public static class GamePlayScene
{
    private static readonly Vector2 ButtonSize = new(340, 110);

    // Distance between the centres of neighbouring buttons on the results panel's row.
    private const float ResultsRowStep = 380;

    /// <summary>Builds the shell and, into it, the level <paramref name="levelBuilder"/> makes.</summary>
    internal static void Build(Scene scene, IGamePlayLevelBuilder levelBuilder)
    {
        var level = Math.Clamp(GameConstants.levelNo, 1, LevelConstants.LevelCount);
        var sounds = SoundManagerPrefab.Build(scene, SoundBank.GamePlayMusic);
        var camera = levelBuilder.BuildWorld(scene);

        var controllerObject = scene.CreateObject("GamePlayController");
        controllerObject.Tag = "gamePlayScript";
        var gamePlay = controllerObject.AddComponent<GamePlayScript>();
        var resultsObject = scene.CreateObject("GameOverController");
        resultsObject.Tag = "gameOverScript";
        var results = resultsObject.AddComponent<GameOverScript>();

        gamePlay.soundManager_Script = sounds;
        gamePlay.gameOverScript = results;
        results.gamePlayScript = gamePlay;
        results.soundManager_Script = sounds;
        var shell = new GamePlayShell(scene, level, camera, sounds, gamePlay, results);
        levelBuilder.BuildLevelData(shell);

        var canvas = Canvas(scene, "GamePlayCanvas", 0);
        var hud = BuildHud(canvas, gamePlay);
        shell.Hud = hud;
        levelBuilder.BuildHud(shell);
        results.gamePlay_UI = hud;
        results.driveControls_UI = gamePlay.driveControls_UI;
        BuildObjective(canvas, gamePlay);
        // Its own canvas draws it over the pause dialog it opens from.
        var settings = SettingsPanelPrefab.Build(Canvas(scene, "SettingsCanvas", 50), sounds);
        BuildPause(canvas, gamePlay, settings);
        BuildGuide(canvas, gamePlay, levelBuilder.Guide);
        BuildResults(canvas, results);

        var loading = LoadingOverlayPrefab.Build(Canvas(scene, "LoadingCanvas", 100));
        gamePlay.loadingImages = loading;
        results.loading_Image = loading;

        levelBuilder.BuildLevel(shell);
        // Over the HUD's readouts and under its pause button and the dialogs: the town's switches darken the level
        // and leave a pause to be asked for and answered.
        gamePlay.fadeLayer = Group(hud, "FadeLayer");
        BuildPauseButton(hud, gamePlay);
    }

    // Escape, the back key, pauses while nothing covers the button.
    private static void BuildPauseButton(GameObject hud, GamePlayScript gamePlay) =>
        Bind(ClickButton(hud, "PauseButton", "II", UiTheme.HudBack, r => r.Place(TopRight, new Vector2(-40, 36), new Vector2(110, 110), new Vector2(1, 0)),
            nameof(GamePlayScript.PauseButton_OnClick), gamePlay.PauseButton_OnClick, 52), GameActions.Pause);

    private static GameObject BuildHud(GameObject canvas, GamePlayScript gamePlay)
    {
        var hud = Group(canvas, "GamePlayUI");

        var badge = Panel(hud, "LevelBadge", UiTheme.HudBack, r => r.Place(TopLeft, new Vector2(40, 36), new Vector2(260, 100), Vector2.Zero));
        badge.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        Text(badge, "LevelCaption", "LEVEL", 34, UiTheme.Accent, r => r.Stretch(Vector2.Zero, new Vector2(0.55f, 1)));
        gamePlay.currentLevel_Text = Text(badge, "LevelNumber", "1", 56, UiTheme.Light, r => r.Stretch(new Vector2(0.55f, 0), Vector2.One));

        ClickButton(hud, "GuideButton", "?", UiTheme.HudBack, r => r.Place(TopRight, new Vector2(-170, 36), new Vector2(110, 110), new Vector2(1, 0)),
            nameof(GamePlayScript.GuideButton), gamePlay.GuideButton, 56);

        // The seat buttons are laid out over their desks with the rest of the exam's interface.
        var seats = Group(hud, "ChairButtons", shown: false);
        gamePlay.ChairButtons = seats;

        gamePlay.tutorial1 = Hint(hud, "Tutorial1", "Hold a numbered button (or keys 1-6) to sneak over and copy!", 0.93f);
        gamePlay.tutorial2 = Hint(hud, "Tutorial2", "She is looking! Stay in your seat until the laser is gone.", 0.82f);

        BuildVehicleControls(hud, gamePlay);
        return hud;
    }

    private static GameObject Hint(GameObject parent, string name, string text, float heightFraction)
    {
        var hint = Panel(parent, name, UiTheme.HudBack, r => r.Place(new Vector2(0.5f, heightFraction), Vector2.Zero, new Vector2(1240, 90)));
        hint.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        hint.GetComponent<Image>()!.RaycastTarget = false;
        Text(hint, "Text", text, 40, UiTheme.Accent, r => r.Fill());
        hint.SetActive(false);
        return hint;
    }

    // The vehicle mode's controls; hidden in the classroom, but the level controller addresses them. Pedals and the
    // handbrake sit under the right thumb, steering under the left; the town's builder points the handlers at its car.
    private static void BuildVehicleControls(GameObject hud, GamePlayScript gamePlay)
    {
        var drive = Group(hud, "DriveControls", shown: false);
        var controls = drive.AddComponent<DrivingControls>();
        var pedal = new Color(0.08f, 0.1f, 0.18f, 0.62f);
        Hold(drive, "GasButton", "GAS", UiTheme.Positive.WithAlpha(0.8f), BottomRight, new Vector2(-60, -60), new Vector2(210, 320),
            nameof(DrivingControls.Gas_Down), controls.Gas_Down, nameof(DrivingControls.Gas_Up), controls.Gas_Up, GameActions.Gas,
            new ButtonAmountBinding(nameof(DrivingControls.Gas_Amount), controls.Gas_Amount));
        Hold(drive, "BrakeButton", "BRAKE", UiTheme.Negative.WithAlpha(0.8f), BottomRight, new Vector2(-300, -60), new Vector2(210, 220),
            nameof(DrivingControls.Brake_Down), controls.Brake_Down, nameof(DrivingControls.Brake_Up), controls.Brake_Up, GameActions.Brake,
            new ButtonAmountBinding(nameof(DrivingControls.Brake_Amount), controls.Brake_Amount));
        Hold(drive, "HandbrakeButton", "HAND\nBRAKE", pedal, BottomRight, new Vector2(-540, -60), new Vector2(190, 160),
            nameof(DrivingControls.Handbrake_Down), controls.Handbrake_Down, nameof(DrivingControls.Handbrake_Up), controls.Handbrake_Up, GameActions.Handbrake);
        Hold(drive, "LeftButton", "<", pedal, BottomLeft, new Vector2(60, -60), new Vector2(220, 220),
            nameof(DrivingControls.Left_Down), controls.Left_Down, nameof(DrivingControls.Left_Up), controls.Left_Up, GameActions.SteerLeft,
            new ButtonAmountBinding(nameof(DrivingControls.Left_Amount), controls.Left_Amount));
        Hold(drive, "RightButton", ">", pedal, BottomLeft, new Vector2(310, -60), new Vector2(220, 220),
            nameof(DrivingControls.Right_Down), controls.Right_Down, nameof(DrivingControls.Right_Up), controls.Right_Up, GameActions.SteerRight,
            new ButtonAmountBinding(nameof(DrivingControls.Right_Amount), controls.Right_Amount));
        var camera = ClickButton(drive, "CameraButton", "CAM", UiTheme.HudBack, r => r.Place(TopRight, new Vector2(-40, 170), new Vector2(110, 110), new Vector2(1, 0)),
            nameof(DrivingControls.Camera_OnClick), () =>
            {
                gamePlay.soundManager_Script?.PlayAudioClip("buttonClick");
                controls.Camera_OnClick();
            }, 34);
        Bind(camera, GameActions.Camera);
        var horn = Button(drive, "HornButton", "HORN", UiTheme.Neutral.WithAlpha(0.8f),
            r => r.Place(BottomRight, new Vector2(-300, -310), new Vector2(210, 120), Vector2.One), 38);
        horn.OnPress = new ButtonBinding(nameof(GamePlayScript.HornPressed_Event_OnDown), gamePlay.HornPressed_Event_OnDown);
        horn.OnRelease = new ButtonBinding(nameof(GamePlayScript.HornRelease_Event_OnUp), gamePlay.HornRelease_Event_OnUp);
        gamePlay.driveControls_UI = drive;

        var hits = Panel(hud, "HitCounter", UiTheme.HudBack, r => r.Place(Top, new Vector2(0, 30), new Vector2(420, 100), new Vector2(0.5f, 0)));
        hits.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        hits.GetComponent<Image>()!.RaycastTarget = false;
        hits.SetActive(false);
        Text(hits, "HitsCaption", "HITS", 34, UiTheme.Accent, r => r.Place(Top, new Vector2(-150, 10), new Vector2(110, 80), new Vector2(0.5f, 0)));
        Text(hits, "HitsOf", "/", 48, UiTheme.Light, r => r.Place(Top, new Vector2(40, 10), new Vector2(40, 80), new Vector2(0.5f, 0)));
        gamePlay.currentHit_Text = Text(hits, "CurrentHits", CountTexts.Of(0), 48, UiTheme.Light,
            r => r.Place(Top, new Vector2(-35, 10), new Vector2(120, 80), new Vector2(0.5f, 0)));
        gamePlay.totalHit_Text = Text(hits, "TotalHits", "0", 48, UiTheme.Accent,
            r => r.Place(Top, new Vector2(115, 10), new Vector2(120, 80), new Vector2(0.5f, 0)));
        var popup = Group(hud, "HitPopup", shown: false);
        var popupChild = Group(popup, "HitPopupText");
        popupChild.AddComponent<Animator>();
        popupChild.AddComponent<HitPopupAnimation>();
        Text(popupChild, "Text", "", 56, UiTheme.Accent, r => r.Place(Middle, new Vector2(0, -200), new Vector2(800, 100)));
        gamePlay.HitCount_Increament_Parent = popup;

        gamePlay.carSwitchButton = Group(hud, "CarSwitchButton", shown: false);
        gamePlay.robotSwitchButton = Group(hud, "RobotSwitchButton", shown: false);
    }

    /// <summary>
    /// A button held while pressed (pointer, key or gamepad), as a pedal is, held beside the others; told how far it
    /// is pressed when <paramref name="amount"/> is given, so that a trigger or stick holds it by degrees.
    /// </summary>
    internal static void Hold(GameObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 offset,
        Vector2 size, string down, Action onDown, string up, Action onUp, InputAction action, ButtonAmountBinding? amount = null)
    {
        var button = Button(parent, name, caption, color, r => r.Place(anchor, offset, size, anchor), size.Y < 200 ? 34 : 48);
        button.OnPress = new ButtonBinding(down, onDown);
        button.OnRelease = new ButtonBinding(up, onUp);
        button.OnAmount = amount;
        Bind(button, action);
        // Gas and steering are held together.
        button.HeldAlongside = true;
    }

    private static void BuildObjective(GameObject canvas, GamePlayScript gamePlay)
    {
        var (root, card) = Dialog(canvas, "ObjectiveDialog", new Vector2(1100, 600), shown: true);
        Text(card, "Title", "OBJECTIVE", UiTheme.TitleSize, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 50), new Vector2(1000, 90), new Vector2(0.5f, 0)));
        gamePlay.objective_Text = Text(card, "ObjectiveText", "", 50, UiTheme.Ink,
            r => r.Place(Middle, new Vector2(0, -20), new Vector2(960, 220)));
        Confirm(card, "OkButton", "OK", UiTheme.Positive, r => r.Place(Bottom, new Vector2(0, -50), ButtonSize, new Vector2(0.5f, 1)),
            nameof(GamePlayScript.OkObjectiveButton_OnClick), gamePlay.OkObjectiveButton_OnClick);
        gamePlay.objective_UI = root;
    }

    private static void BuildPause(GameObject canvas, GamePlayScript gamePlay, SettingsScript settings)
    {
        var (root, card) = Dialog(canvas, "PauseDialog", new Vector2(1100, 720), shown: false);
        Text(card, "Title", "PAUSED", UiTheme.TitleSize, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 50), new Vector2(1000, 90), new Vector2(0.5f, 0)));
        gamePlay.pause_Text = Text(card, "ObjectiveText", "", UiTheme.BodySize, UiTheme.Ink,
            r => r.Place(Top, new Vector2(0, 170), new Vector2(960, 160), new Vector2(0.5f, 0)));
        // Two rows of two: carry on or change settings, then start over or leave.
        // The back key that paused the level resumes it.
        Confirm(card, "ResumeButton", "RESUME", UiTheme.Positive, r => r.Place(Bottom, new Vector2(-250, -200), new Vector2(460, 110), new Vector2(0.5f, 1)),
            nameof(GamePlayScript.ResumeButton_OnClick), gamePlay.ResumeButton_OnClick).Actions = [GameActions.Confirm, GameActions.Back];
        ClickButton(card, "SettingsButton", "SETTINGS", UiTheme.Neutral, r => r.Place(Bottom, new Vector2(250, -200), new Vector2(460, 110), new Vector2(0.5f, 1)),
            nameof(SettingsScript.SettingsButton_OnClick), settings.SettingsButton_OnClick);
        ClickButton(card, "RestartButton", "RESTART", UiTheme.Neutral, r => r.Place(Bottom, new Vector2(-250, -50), new Vector2(460, 110), new Vector2(0.5f, 1)),
            nameof(GamePlayScript.RestartButton_OnClick), gamePlay.RestartButton_OnClick);
        ClickButton(card, "MainMenuButton", "MAIN MENU", UiTheme.Negative, r => r.Place(Bottom, new Vector2(250, -50), new Vector2(460, 110), new Vector2(0.5f, 1)),
            nameof(GamePlayScript.MainMenuButton_OnClick), gamePlay.MainMenuButton_OnClick);
        gamePlay.pauseDialog_UI = root;
    }

    // The level's own guide: its lines across the card, then its controls in two columns, each with its keys and pad.
    private static void BuildGuide(GameObject canvas, GamePlayScript gamePlay, LevelGuide guide)
    {
        const float lineStep = 64, rowStep = 56;
        var rows = (guide.Controls.Count + 1) / 2;
        var controlsTop = 160 + guide.Lines.Count * lineStep + 30;
        var height = rows == 0 ? 760 : controlsTop + 60 + rows * rowStep + 190;
        var width = rows == 0 ? 1300 : 1760;
        var (root, card) = Dialog(canvas, "GuideDialog", new Vector2(width, height), shown: false);
        Text(card, "Title", "HOW TO PLAY", UiTheme.TitleSize, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 50), new Vector2(width - 100, 90), new Vector2(0.5f, 0)));
        var lineSize = rows == 0 ? 38 : 34;
        for (var i = 0; i < guide.Lines.Count; i++)
        {
            var y = (rows == 0 ? 170 + i * 76 : 160 + i * lineStep);
            Text(card, "Line" + (i + 1), guide.Lines[i], lineSize, UiTheme.Ink, r => r.Place(Top, new Vector2(0, y), new Vector2(width - 100, 60), new Vector2(0.5f, 0)));
        }
        if (rows > 0)
        {
            Text(card, "ControlsCaption", "CONTROLS  (keys  |  gamepad)", 32, UiTheme.CardEdge,
                r => r.Place(Top, new Vector2(0, controlsTop), new Vector2(width - 100, 50), new Vector2(0.5f, 0)));
            for (var i = 0; i < guide.Controls.Count; i++)
            {
                var control = guide.Controls[i];
                var x = i < rows ? -430 : 430;
                var y = controlsTop + 60 + (i % rows) * rowStep;
                var n = i + 1;
                Text(card, "Does" + n, control.Does, 30, UiTheme.CardEdge, r => r.Place(Top, new Vector2(x - 270, y), new Vector2(240, 50), new Vector2(0.5f, 0)), TextAlignment.Left);
                Text(card, "Keys" + n, control.Keys, 30, UiTheme.Ink, r => r.Place(Top, new Vector2(x + 20, y), new Vector2(340, 50), new Vector2(0.5f, 0)), TextAlignment.Left);
                Text(card, "Pad" + n, control.Pad, 30, UiTheme.Ink, r => r.Place(Top, new Vector2(x + 290, y), new Vector2(200, 50), new Vector2(0.5f, 0)), TextAlignment.Left);
            }
        }
        Confirm(card, "CloseButton", "GOT IT", UiTheme.Positive, r => r.Place(Bottom, new Vector2(0, -50), ButtonSize, new Vector2(0.5f, 1)),
            nameof(GamePlayScript.Guideclose), gamePlay.Guideclose).Actions = [GameActions.Confirm, GameActions.Back];
        gamePlay.Guide = root;
    }

    // The question comes with a first pass, the moment the player wants to see what it paid: it sits over the row
    // of buttons it stands in for, and leaves the title, the reward and the total in full view.
    private static void SitBelowTheReward(GameObject question)
    {
        question.GetComponent<Image>()!.Color = Color.Clear;
        var edge = question.FindChild("CardEdge")!.GetComponent<RectTransform>()!;
        edge.Place(Middle, new Vector2(0, 250), new Vector2(912, 392));
    }

    private static void BuildResults(GameObject canvas, GameOverScript results)
    {
        var (root, card) = Dialog(canvas, "ResultsPanel", new Vector2(1200, 780), shown: false);
        results.gameOverTitle_text = Text(card, "Title", "", 60, UiTheme.CardEdge,
            r => r.Place(Top, new Vector2(0, 50), new Vector2(1120, 150), new Vector2(0.5f, 0)));
        results.endReason_Text = Text(card, "EndReason", "", 40, UiTheme.Ink,
            r => r.Place(Top, new Vector2(0, 205), new Vector2(1120, 60), new Vector2(0.5f, 0)));
        Text(card, "RewardCaption", "REWARD", UiTheme.BodySize, UiTheme.Ink, r => r.Place(Top, new Vector2(-220, 278), new Vector2(420, 70), new Vector2(0.5f, 0)), TextAlignment.Right);
        results.missionReward_Text = Text(card, "RewardValue", "0", 54, UiTheme.Positive,
            r => r.Place(Top, new Vector2(220, 278), new Vector2(420, 70), new Vector2(0.5f, 0)), TextAlignment.Left);
        Text(card, "TotalCaption", "TOTAL CASH", UiTheme.BodySize, UiTheme.Ink, r => r.Place(Top, new Vector2(-220, 364), new Vector2(420, 70), new Vector2(0.5f, 0)), TextAlignment.Right);
        results.TotalMissionReward_Text = Text(card, "TotalValue", "0", 54, UiTheme.CardEdge,
            r => r.Place(Top, new Vector2(220, 364), new Vector2(420, 70), new Vector2(0.5f, 0)), TextAlignment.Left);

        // One row: main menu, restart, next. When Next is hidden, restart takes its place and the two buttons left
        // stand at both ends of the row, mirrored about the middle.
        var next = Confirm(card, "NextButton", "NEXT", UiTheme.Positive, r => r.Place(Bottom, new Vector2(ResultsRowStep, -70), ButtonSize, new Vector2(0.5f, 1)),
            nameof(GameOverScript.NextButton_OnClick), results.NextButton_OnClick);
        var restart = ClickButton(card, "RestartButton", "RESTART", UiTheme.Neutral, r => r.Place(Bottom, new Vector2(0, -70), ButtonSize, new Vector2(0.5f, 1)),
            nameof(GameOverScript.RestartButton_OnClick), results.RestartButton_OnClick);
        ClickButton(card, "MainMenuButton", "MAIN MENU", UiTheme.Negative, r => r.Place(Bottom, new Vector2(-ResultsRowStep, -70), ButtonSize, new Vector2(0.5f, 1)),
            nameof(GameOverScript.MainMenuButton_OnClick), results.MainMenuButton_OnClick, 40);
        results.next_Button = next.GameObject.GetComponent<RectTransform>();
        results.restart_Button = restart.GameObject.GetComponent<RectTransform>();

        results.rateUs_Dialog = Question(root, "RateUsDialog", "Enjoying Deskrunner? Rate us!",
            ("RATE", nameof(GameOverScript.RateUs_Yes), results.RateUs_Yes),
            ("LATER", nameof(GameOverScript.RateUs_No), results.RateUs_No), UiTheme.Neutral);
        SitBelowTheReward(results.rateUs_Dialog);
        root.AddComponent<RateUsPrompt>().rateUs_Dialog = results.rateUs_Dialog;
        // The revive offer comes before the results, so it does not live on the results panel. A classroom level
        // offers it once: a time-up short of the mark can be bought sixty more seconds with a video.
        results.revive_Dialog = Question(canvas, "ReviveDialog", "Out of time! Watch a video for 60 more seconds?",
            ("YES", nameof(GameOverScript.Revive_Yes), results.Revive_Yes),
            ("NO", nameof(GameOverScript.Revive_No), results.Revive_No), UiTheme.Negative);
        results.isloaded = true;
        results.gameOver_Dialog = root;
    }
}
