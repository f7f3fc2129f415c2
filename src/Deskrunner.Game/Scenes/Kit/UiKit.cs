using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>Small builders for interface objects, so that scene files read as layouts rather than plumbing.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>
    /// How far above the bottom edge a menu screen's lowest buttons stand: clear of the banner, which the menus
    /// show after a level.
    /// </summary>
    public const float AboveBanner = OfflineAdProvider.BannerHeight + 30;

    /// <summary>A canvas filling the screen; higher sort orders draw on top.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<RectTransform>().Fill();
        return go;
    }

    /// <summary>An empty rectangle that groups other elements.</summary>
    public static GameObject Group(GameObject parent, string name, bool shown = true)
    {
        var go = parent.Scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Fill();
        go.SetActive(shown);
        return go;
    }

    /// <summary>A full-screen dialog: a dim backdrop that takes the pointer, and a centred card.</summary>
    public static (GameObject Root, GameObject Card) Dialog(GameObject parent, string name, Vector2 cardSize, bool shown)
    {
        var root = Group(parent, name, shown);
        root.AddComponent<Image>().Color = UiTheme.Dim;
        var edge = Panel(root, "CardEdge", UiTheme.CardEdge, r => r.Place(Middle, Vector2.Zero, cardSize + new Vector2(12, 12)));
        edge.GetComponent<Image>()!.CornerRadius = UiTheme.Corner + 6;
        var card = Panel(edge, "Card", UiTheme.Card, r => r.Stretch(Vector2.Zero, Vector2.One, 6));
        card.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        return (root, card);
    }

    public static GameObject Panel(GameObject parent, string name, Color color, Action<RectTransform> layout)
    {
        var go = parent.Scene.CreateObject(name, parent);
        layout(go.AddComponent<RectTransform>());
        go.AddComponent<Image>().Color = color;
        return go;
    }

    public static Label Text(GameObject parent, string name, string text, float size, Color color,
        Action<RectTransform> layout, TextAlignment alignment = TextAlignment.Center)
    {
        var go = parent.Scene.CreateObject(name, parent);
        layout(go.AddComponent<RectTransform>());
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a caption; bindings are set by the caller.</summary>
    public static Button Button(GameObject parent, string name, string caption, Color color, Action<RectTransform> layout,
        float textSize = UiTheme.ButtonTextSize)
    {
        var go = parent.Scene.CreateObject(name, parent);
        layout(go.AddComponent<RectTransform>());
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = UiTheme.Corner;
        var button = go.AddComponent<Button>();
        Text(go, "Caption", caption, textSize, UiTheme.Light, r => r.Fill());
        return button;
    }

    /// <summary>
    /// A small hidden dialog asking one question, with a confirming answer and a declining one, which the back key
    /// gives unless <paramref name="backAnswersNo"/> is false.
    /// </summary>
    public static GameObject Question(GameObject parent, string name, string question,
        (string Caption, string Handler, Action Action) yes, (string Caption, string Handler, Action Action) no, Color noColor,
        bool backAnswersNo = true)
    {
        var (root, card) = Dialog(parent, name, new Vector2(900, 460), shown: false);
        Text(card, "Title", question, 48, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 60), new Vector2(820, 120), new Vector2(0.5f, 0)));
        Confirm(card, "YesButton", yes.Caption, UiTheme.Positive, r => r.Place(Bottom, new Vector2(200, -50), new Vector2(300, 100), new Vector2(0.5f, 1)),
            yes.Handler, yes.Action);
        var decline = ClickButton(card, "NoButton", no.Caption, noColor, r => r.Place(Bottom, new Vector2(-200, -50), new Vector2(300, 100), new Vector2(0.5f, 1)),
            no.Handler, no.Action);
        if (backAnswersNo) Bind(decline, GameActions.Back);
        return root;
    }

    /// <summary>A small hidden dialog that tells the player something, with one button to close it, the back key's too.</summary>
    public static GameObject Notice(GameObject parent, string name, string message, string handler, Action action)
    {
        var (root, card) = Dialog(parent, name, new Vector2(900, 460), shown: false);
        Text(card, "Title", message, 46, UiTheme.CardEdge, r => r.Place(Top, new Vector2(0, 50), new Vector2(820, 200), new Vector2(0.5f, 0)));
        Confirm(card, "OkButton", "OK", UiTheme.Positive, r => r.Place(Bottom, new Vector2(0, -50), new Vector2(300, 100), new Vector2(0.5f, 1)),
            handler, action).Actions = [GameActions.Confirm, GameActions.Back];
        return root;
    }

    /// <summary>A clickable button that the confirm action also presses while it is the topmost one on screen.</summary>
    public static Button Confirm(GameObject parent, string name, string caption, Color color,
        Action<RectTransform> layout, string handler, Action action, float textSize = UiTheme.ButtonTextSize)
    {
        return Bind(ClickButton(parent, name, caption, color, layout, handler, action, textSize), GameActions.Confirm);
    }

    /// <summary>
    /// Lets <paramref name="actions"/> press the button, and shows the first one's key, as bound, small in its
    /// bottom right corner, clear of the caption.
    /// </summary>
    public static Button Bind(Button button, params InputAction[] actions)
    {
        button.Actions = actions;
        var key = actions.Length > 0 ? ControlCaptions.KeyOf(actions[0]) : "";
        var hint = button.GameObject.FindChild(KeyHintName)?.GetComponent<Label>();
        if (hint == null && key.Length > 0)
        {
            // In the caption's colour, so that it reads on a white button as on a dark one.
            var ink = button.GameObject.GetComponentInChildren<Label>()?.Color ?? UiTheme.Light;
            // A round button has no corner to spare: there it sits under the caption.
            var round = button.GameObject.GetComponent<Image>() is { } face &&
                button.GameObject.GetComponent<RectTransform>() is { } box && face.CornerRadius * 2 >= MathF.Min(box.SizeDelta.X, box.SizeDelta.Y) - 1;
            hint = round
                ? Text(button.GameObject, KeyHintName, key, KeyHintSize, ink.WithAlpha(0.8f),
                    r => r.Place(Bottom, new Vector2(0, -4), new Vector2(160, KeyHintSize + 6), Bottom))
                : Text(button.GameObject, KeyHintName, key, KeyHintSize, ink.WithAlpha(0.8f),
                    r => r.Place(BottomRight, new Vector2(-12, -6), new Vector2(160, KeyHintSize + 6), BottomRight), TextAlignment.Right);
            hint.RaycastTarget = false;
        }
        if (hint != null) hint.Text = key;
        return button;
    }

    /// <summary>The name of the small label on a button that shows its key.</summary>
    public const string KeyHintName = "KeyHint";

    private const float KeyHintSize = 24;

    /// <summary>A button that calls <paramref name="action"/> when clicked, named by its handler.</summary>
    public static Button ClickButton(GameObject parent, string name, string caption, Color color,
        Action<RectTransform> layout, string handler, Action action, float textSize = UiTheme.ButtonTextSize)
    {
        var button = Button(parent, name, caption, color, layout, textSize);
        button.OnClick = new ButtonBinding(handler, action);
        return button;
    }

    /// <summary>
    /// A busy mark: a ring of dots, fading round it, that keeps turning (<see cref="RectRotationScript"/>), for the
    /// moments the game waits on something (loading, a video).
    /// </summary>
    public static GameObject BusyMark(GameObject parent, string name, Action<RectTransform> layout, float diameter = 90)
    {
        var mark = parent.Scene.CreateObject(name, parent);
        layout(mark.AddComponent<RectTransform>());
        const int dots = 8;
        var dot = diameter * 0.22f;
        for (var i = 0; i < dots; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / dots);
            var piece = Panel(mark, "Dot" + i, UiTheme.Light.WithAlpha(0.25f + 0.75f * i / (dots - 1)),
                r => r.Place(Middle, new System.Numerics.Vector2(cos, sin) * (diameter - dot) / 2, new System.Numerics.Vector2(dot, dot)));
            var image = piece.GetComponent<Image>()!;
            image.CornerRadius = dot / 2;
            image.RaycastTarget = false;
        }
        // Four degrees a physics step: a turn every second and four fifths.
        mark.AddComponent<RectRotationScript>().rotationSpeed = 4f;
        return mark;
    }
}
