/*
 * Builds the scene that the input tests press on and records which handlers ran. Build is handed
 * to the engine as a scene builder and fills in the object properties, so those are null until the
 * scene has loaded. Buttons are found by the game actions set on them as well as by position,
 * which lets keys and pointer reach the same ones. Both dialogs start closed, and a test opens
 * them with SetActive.
 */
using System.Numerics;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Executable;

namespace Deskrunner.Tests.Window;

/// <summary>
/// A small level-like scene for the window's input: six seat buttons bound to OnPointerDown 0-5 (press) and
/// OnPointerUp (release) on the game's seat actions, a pause button, and two dialogs that can be stacked, each
/// with a full-screen backdrop and confirm buttons. Every handler call is noted in
/// <see cref="Fired"/>.
/// </summary>
internal sealed class InputTestScene
{
    public static readonly Vector2 PauseCentre = new(1800, 100);
    /// <summary>
    /// A spot with no button under it, for moving the pointer off a button or resting it.
    /// </summary>
    public static readonly Vector2 Empty = new(960, 300);

    public List<string> Fired { get; } = new();
    public GameObject Seats { get; private set; } = null!;
    public GameObject LowerDialog { get; private set; } = null!;
    public GameObject UpperDialog { get; private set; } = null!;
    public InputWatcher Watcher { get; private set; } = null!;

    /// <summary>
    /// Seats stand 300 apart and are 240 wide, which leaves a gap of 60: seat 0 is centred on x =
    /// 210 and seat 5 on 1710.
    /// </summary>
    public static Vector2 SeatCentre(int seat) => new(210 + seat * 300, 950);

    public void Build(Scene s)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Fill();
        Watcher = canvas.AddComponent<InputWatcher>();

        Seats = Group(s, canvas, "Seats");
        for (var seat = 0; seat < 6; seat++)
        {
            var b = AddButton(s, Seats, "Seat" + seat, SeatCentre(seat), new Vector2(240, 120));
            // The handlers need a copy of their own: a for loop has one variable for all its
            // rounds, and it would read 6 by the time a handler ran.
            var n = seat;
            b.OnPress = new ButtonBinding("OnPointerDown", n, () => Fired.Add("press " + n));
            b.OnRelease = new ButtonBinding("OnPointerUp", () => Fired.Add("release " + n));
            b.OnClick = new ButtonBinding("SeatClick", n, () => Fired.Add("click " + n));
            b.Actions = [GameActions.Seats[seat]];
        }
        var pause = AddButton(s, canvas, "Pause", PauseCentre, new Vector2(110, 110));
        pause.OnClick = new ButtonBinding("PauseButton_OnClick", () => Fired.Add("pause"));
        pause.Actions = [GameActions.Pause];

        LowerDialog = Dialog(s, canvas, "Lower", new Vector2(960, 700), ("LowerOk", true));
        // Created after the lower dialog, so it lies on top when both are open. Its last button is
        // dimmed, to try a search that starts from the top.
        UpperDialog = Dialog(s, canvas, "Upper", new Vector2(760, 800), ("UpperOk", true), ("UpperDimmed", false));
    }

    private GameObject Dialog(Scene s, GameObject canvas, string name, Vector2 at,
        params (string Name, bool Interactable)[] confirms)
    {
        var root = Group(s, canvas, name);
        // The image fills the canvas, and so covers the buttons beneath it while the dialog is
        // open.
        root.AddComponent<Image>();
        for (var i = 0; i < confirms.Length; i++)
        {
            // Declared inside the loop, so each click handler keeps its own button's name.
            var (buttonName, interactable) = confirms[i];
            var b = AddButton(s, root, buttonName, at + new Vector2(i * 400, 0), new Vector2(300, 100));
            b.Actions = [GameActions.Confirm];
            b.Interactable = interactable;
            b.OnClick = new ButtonBinding(buttonName + "_OnClick", () => Fired.Add(buttonName));
        }
        root.SetActive(false);
        return root;
    }

    private static GameObject Group(Scene s, GameObject parent, string name)
    {
        var go = s.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Fill();
        return go;
    }

    private static Button AddButton(Scene s, GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var go = s.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
