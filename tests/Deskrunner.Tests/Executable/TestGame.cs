using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using Deskrunner.Runtime;
using Deskrunner.Tests.Support;

namespace Deskrunner.Tests.Executable;

/// <summary>
/// A tiny game for the launcher: a menu of buttons laid out at known places (one covered by a curtain, one hidden,
/// one off the screen), a play scene that shows the level, and an optional splash. Every handler call is noted in
/// <see cref="Fired"/>.
/// </summary>
internal sealed class TestGame : IGame
{
    public static readonly Vector2 PlayCentre = new(300, 200);

    /// <summary>
    /// Creating a second game also wipes the constants left by the first, so a test has to read
    /// them before that.
    /// </summary>
    public TestGame() => TestConstants.Reset();

    public bool WithSplash { get; init; }

    /// <summary>
    /// What the play scene's pause button does wrong: "freeze" (time stops, nothing left to press), "throw", or
    /// "trap" (time stops under a dialog whose one button only opens it again).
    /// </summary>
    public string? PauseFault { get; init; }

    /// <summary>The menu's Save first writes the cash as a text, which the saved file cannot hold.</summary>
    public bool SavesCashAsText { get; init; }

    /// <summary>Puts an on-screen stick in the menu's free bottom-right corner.</summary>
    public bool WithStick { get; init; }

    /// <summary>Frame at which the menu's watcher quits the game; 0 never.</summary>
    public long QuitAtFrame { get; init; }

    /// <summary>
    /// Entries stand in call order: the bare handler name for a click, and the name with its
    /// argument, as in "OnPointerDown 3", for the seat.
    /// </summary>
    public List<string> Fired { get; } = new();
    public InputWatcher? Watcher { get; private set; }
    /// <summary>
    /// Stays -1 until the play scene is built, which tells "not built" apart from level 0.
    /// </summary>
    public int LevelSeenByGamePlay { get; private set; } = -1;

    public Type ConstantsType => typeof(TestConstants);

    /// <summary>
    /// Resets the constants alone; Fired, Watcher and LevelSeenByGamePlay keep their values across
    /// runs of the same instance.
    /// </summary>
    public void ResetForNewRun() => TestConstants.Reset();

    public string? RuleBroken(Engine engine) => TestConstants.levelNo < 0 ? "negative level" : null;

    /// <summary>
    /// The value turns true once a menu has been built and stays true in later scenes, because
    /// Watcher is not cleared.
    /// </summary>
    public IReadOnlyDictionary<string, object?> DescribeLevel(Scene scene) =>
        new Dictionary<string, object?> { ["watched"] = Watcher != null };

    public StoreValueKind? KindOf(string key) => key switch
    {
        "cash" => StoreValueKind.Integer,
        "steeringmode" => StoreValueKind.Text,
        _ => null,
    };

    public string SceneKind(Scene scene) => scene.Name;

    public void PrepareFirstScene(string scene, int? level, bool arena)
    {
        // Without a chosen level the constant keeps its value. With one, it has to be set before
        // the play scene is built, since the builder copies it into the label.
        if (level is { } chosen) TestConstants.levelNo = chosen;
    }

    public void RegisterScenes(Engine engine)
    {
        if (WithSplash) engine.Scenes.Register("Splash", s => Canvas(s).AddComponent<Label>().Text = "splash");
        engine.Scenes.Register("MainMenu", BuildMenu);
        engine.Scenes.Register("GamePlay", BuildGamePlay);
    }

    private void BuildMenu(Scene s)
    {
        s.Sky = new Material("TestSky", Color.White);
        var canvas = Canvas(s);
        Watcher = canvas.AddComponent<InputWatcher>();
        Watcher.QuitAtFrame = QuitAtFrame;
        var store = s.Engine.Store;

        var title = s.CreateObject("Title", canvas);
        title.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, 0), new Vector2(600, 80), Vector2.Zero);
        title.AddComponent<Label>().Text = "Menu";

        var play = AddButton(s, canvas, "Play", PlayCentre, click: "PlayButton_OnClick", action: () =>
            store.SetInt("cash", store.GetInt("cash") + 100));
        var playText = s.CreateObject("PlayText", play.GameObject);
        playText.AddComponent<RectTransform>().Fill();
        playText.AddComponent<Label>().Text = "PLAY";

        AddButton(s, canvas, "Save", new Vector2(600, 200), click: "SaveButton_OnClick", action: () =>
        {
            if (SavesCashAsText) store.SetString("cash", "plenty");
            store.Save();
        });
        var seat = AddButton(s, canvas, "Seat3", new Vector2(900, 200));
        seat.OnPress = new ButtonBinding("OnPointerDown", 3, () => Fired.Add("OnPointerDown 3"));
        seat.OnRelease = new ButtonBinding("OnPointerUp", 3, () => Fired.Add("OnPointerUp 3"));
        AddButton(s, canvas, "Next", new Vector2(300, 500), click: "NextButton_OnClick",
            action: () => s.Engine.Scenes.Load("GamePlay"));
        AddButton(s, canvas, "Quit", new Vector2(600, 500), click: "QuitButton_OnClick", action: s.Engine.Quit);
        AddButton(s, canvas, "Dimmed", new Vector2(900, 500), click: "DimmedButton_OnClick").Interactable = false;
        AddButton(s, canvas, "Hidden", new Vector2(300, 800), click: "HiddenButton_OnClick").GameObject.SetActive(false);
        AddButton(s, canvas, "Offscreen", new Vector2(2500, 200), click: "OffscreenButton_OnClick");
        AddButton(s, canvas, "Covered", new Vector2(1500, 200), click: "CoveredButton_OnClick");

        // Drawn after the covered button, so it lies on top of it.
        var curtain = s.CreateObject("Curtain", canvas);
        curtain.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(1400, 100), new Vector2(300, 300),
            Vector2.Zero);
        curtain.AddComponent<Image>();

        if (WithStick) TouchStick.Create(s, canvas, "Stick", Vector2.Zero, new Vector2(1600, 850), 200, Color.White, Color.Black).WithWalkingKeys();
    }

    private void BuildGamePlay(Scene s)
    {
        LevelSeenByGamePlay = TestConstants.levelNo;
        var canvas = Canvas(s);
        var label = s.CreateObject("LevelText", canvas);
        label.AddComponent<RectTransform>().Fill();
        label.AddComponent<Label>().Text = "Level " + TestConstants.levelNo;
        GameObject? pause = null;
        pause = AddButton(s, canvas, "Pause", new Vector2(100, 100), click: "PauseButton_OnClick", action: PauseFault switch
        {
            "freeze" => () =>
            {
                s.Engine.Time.TimeScale = 0;
                pause!.SetActive(false);
            }
            ,
            "throw" => () => throw new InvalidOperationException("pause broke"),
            "trap" => () =>
            {
                s.Engine.Time.TimeScale = 0;
                Trap(s, canvas);
            }
            ,
            _ => null,
        }).GameObject;
    }

    // A full-screen dialog over everything whose OK puts up the same dialog again: always something to press,
    // never a way on.
    private void Trap(Scene s, GameObject canvas)
    {
        var dialog = s.CreateObject("Trap", canvas);
        dialog.AddComponent<RectTransform>().Fill();
        dialog.AddComponent<Image>();
        AddButton(s, dialog, "TrapOk", new Vector2(960, 540), click: "TrapOk_OnClick", action: () =>
        {
            s.Destroy(dialog);
            Trap(s, canvas);
        });
    }

    private static GameObject Canvas(Scene s)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private Button AddButton(Scene s, GameObject canvas, string name, Vector2 centre, string? click = null,
        Action? action = null)
    {
        var go = s.CreateObject(name, canvas);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, centre, new Vector2(200, 100));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        if (click != null)
            button.OnClick = new ButtonBinding(click, () =>
            {
                // Noted before the action runs, so a handler that throws still shows up in Fired.
                Fired.Add(click);
                action?.Invoke();
            });
        return button;
    }
}
