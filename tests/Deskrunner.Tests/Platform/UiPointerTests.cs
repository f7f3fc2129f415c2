/*
 * Checks which element the pointer reaches and which button handlers run, and in what order.
 * Stepper loads a scene with one canvas, and AddButton gives a button handlers that write entries
 * such as "B.press" into _calls. Tests then drive the pointer through the stepper and compare that
 * list. Hit-testing follows the drawing order, so tests on covering parts, sort orders and nested
 * canvases check the draw list or the calls, or both. Ad cards, hovering and handlers that throw
 * are covered as well.
 */
using System.Numerics;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Hit-testing in drawing order and the pointer's press, release and click on buttons.</summary>
public class UiPointerTests
{
    /// <summary>
    /// Starts empty in each test because xUnit creates a new instance for each one. It is not
    /// cleared within a test, so later comparisons include the earlier entries.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The middle of the 1920 x 1080 canvas, and the place AddButton uses when none is given.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    /// <summary>
    /// Misses a default button, which covers 810 to 1110 across and 490 to 590 down.
    /// </summary>
    private static readonly Vector2 Outside = new(100, 100);

    /// <summary>In-memory services with the given ad provider.</summary>
    internal static EngineServices WithAds(IAdvertising ads)
    {
        // Only the ads differ from the in-memory set. The other services are carried over by name,
        // so one added to EngineServices must be added here too or it stays at its default.
        var mem = EngineServices.InMemory();
        return new EngineServices
        {
            Store = mem.Store,
            Ads = ads,
            Audio = mem.Audio,
            Web = mem.Web,
            Log = mem.Log,
            Random = mem.Random,
        };
    }

    /// <summary>
    /// The build callback runs once the canvas exists, while the scene is being built, so variables
    /// a test assigns in it can be used after this returns.
    /// </summary>
    private FrameStepper Stepper(Action<Scene, GameObject> build, EngineServices? services = null)
    {
        return new FrameStepper(services).WithScene("S", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(s, canvas);
        }).Load("S");
    }

    /// <summary>
    /// The place is given in canvas units and turned into an offset from the centre anchor: (500,
    /// 540) becomes (-460, 0). The binding names, such as "B_OnClick", are what tests use to look a
    /// button up or click it, so names must differ within a scene.
    /// </summary>
    private Button AddButton(Scene s, GameObject parent, string name, Vector2? at = null, Vector2? size = null)
    {
        var go = s.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), (at ?? Centre) - Centre, size ?? new Vector2(300, 100));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnPress = new ButtonBinding(name + "_OnPress", () => _calls.Add(name + ".press"));
        b.OnRelease = new ButtonBinding(name + "_OnRelease", () => _calls.Add(name + ".release"));
        b.OnClick = new ButtonBinding(name + "_OnClick", () => _calls.Add(name + ".click"));
        return b;
    }

    /// <summary>
    /// An image made this way takes the pointer, and so blocks what lies below it unless
    /// RaycastTarget is switched off.
    /// </summary>
    private static Image FullScreenImage(Scene s, GameObject parent, string name)
    {
        var go = s.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Fill();
        return go.AddComponent<Image>();
    }

    [Fact]
    public void APressAndReleaseOverAButtonCallPressReleaseAndClickOnceEach()
    {
        Button? b = null;
        var stepper = Stepper((s, c) => b = AddButton(s, c, "B"));
        stepper.PressAt(Centre);
        Assert.Equal(new[] { "B.press" }, _calls);
        Assert.True(b!.IsPressed);
        Assert.Same(b, stepper.Scene.Ui.PressedButton);
        stepper.Step(5); // holding calls nothing more
        Assert.Equal(new[] { "B.press" }, _calls);
        stepper.ReleaseAt(Centre);
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
        Assert.False(b.IsPressed);
        Assert.Null(stepper.Scene.Ui.PressedButton);
    }

    /// <summary>
    /// The button that took the press also gets the release, wherever the pointer is by then. A
    /// click needs the pointer to be over that button at the release.
    /// </summary>
    [Fact]
    public void TheReleaseReachesThePressedButtonAfterThePointerLeftItButThenThereIsNoClick()
    {
        var stepper = Stepper((s, c) => AddButton(s, c, "B"));
        stepper.PressAt(Centre);
        stepper.MoveTo(Outside);
        stepper.ReleaseAt(Outside);
        Assert.Equal(new[] { "B.press", "B.release" }, _calls);
    }

    [Fact]
    public void LeavingAndComingBackBeforeTheReleaseStillClicks()
    {
        var stepper = Stepper((s, c) => AddButton(s, c, "B"));
        stepper.PressAt(Centre);
        stepper.MoveTo(Outside);
        // Comes back to another spot on the same button: 100 units from the centre is within its
        // half width of 150.
        stepper.MoveTo(Centre + new Vector2(100, 0));
        stepper.ReleaseAt(Centre + new Vector2(100, 0));
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
    }

    [Fact]
    public void ReleasingOverAnotherButtonReleasesThePressedOneAndClicksNeither()
    {
        // The buttons cover 350 to 650 and 1250 to 1550 across, so they don't overlap and the
        // release is clearly over the other one.
        var left = new Vector2(500, 540);
        var right = new Vector2(1400, 540);
        var stepper = Stepper((s, c) =>
        {
            AddButton(s, c, "L", left);
            AddButton(s, c, "R", right);
        });
        stepper.PressAt(left);
        stepper.ReleaseAt(right);
        Assert.Equal(new[] { "L.press", "L.release" }, _calls);
    }

    [Fact]
    public void APressAndReleaseQueuedInOneFrameAreHandledInOrder()
    {
        var stepper = Stepper((s, c) => AddButton(s, c, "B"));
        stepper.Click("B_OnClick");
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
        // Goes to the pointer directly to queue two whole clicks before a single frame. Keeping
        // only the latest state for the frame would lose at least one of them.
        stepper.Engine.Pointer.Press(Centre);
        stepper.Engine.Pointer.Release(Centre);
        stepper.Engine.Pointer.Press(Centre);
        stepper.Engine.Pointer.Release(Centre);
        stepper.Step();
        // One click from the call by name above plus the two queued here.
        Assert.Equal(3, _calls.Count(x => x == "B.click"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APanelOpenedAsItsScreenStartsTakesNoPressUntilItsOwnFirstFrame(bool byKey)
    {
        // A press made on the screen before (a key down during a loading pause) arrives in the frame the next
        // screen opens a panel from its own first-frame call; the panel is not set up, nor ever drawn, yet.
        Button? b = null;
        GameObject? panel = null;
        var stepper = Stepper((s, c) =>
        {
            panel = s.CreateObject("Panel", c);
            panel.AddComponent<RectTransform>().Fill();
            b = AddButton(s, panel, "B");
            b.Actions = [new InputAction("Confirm", [Key.Enter])];
            // Hidden until the probe's start call shows it, so the panel becomes active during the
            // first frame, the same one that receives the input below.
            panel.SetActive(false);
            c.AddComponent<Probe>().OnStart = _ => panel.SetActive(true);
        });
        // The first input must be dropped although the panel is active by the end of that frame.
        // Key and pointer are both tried, since both lead to the same three handlers.
        if (byKey) stepper.Key("enter");
        else stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Empty(_calls);

        // The same input once more: the panel has had its frame now and the button answers in
        // full.
        if (byKey) stepper.Key("enter");
        else stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
    }

    /// <summary>
    /// A press that no button took is not handed on later, even when the pointer is over a button
    /// at the release.
    /// </summary>
    [Fact]
    public void APressOutsideEveryButtonCallsNothing()
    {
        var stepper = Stepper((s, c) => AddButton(s, c, "B"));
        stepper.PressAt(Outside);
        stepper.MoveTo(Centre);
        stepper.ReleaseAt(Centre);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ANonInteractableButtonTakesNoPress()
    {
        Button? b = null;
        var stepper = Stepper((s, c) => b = AddButton(s, c, "B"));
        b!.Interactable = false;
        stepper.PressAt(Centre);
        stepper.ReleaseAt(Centre);
        Assert.Empty(_calls);
        Assert.False(b.IsPressed);
        b.Interactable = true;
        // Switching the button back on is enough; the refused press leaves nothing behind that
        // would block the next one.
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
    }

    [Fact]
    public void HiddenButtonsAndButtonsUnderHiddenParentsTakeNoPressAndAreNotListed()
    {
        Button? b = null, nested = null;
        GameObject? group = null;
        var stepper = Stepper((s, c) =>
        {
            b = AddButton(s, c, "B");
            group = s.CreateObject("group", c);
            // Lies away from B so that the two presses below test one button each. This one is
            // never hidden itself, only its parent is.
            nested = AddButton(s, group, "N", new Vector2(500, 200));
        });
        b!.GameObject.SetActive(false);
        group!.SetActive(false);
        stepper.PressAt(Centre).ReleaseAt(Centre);
        stepper.PressAt(new Vector2(500, 200)).ReleaseAt(new Vector2(500, 200));
        Assert.Empty(_calls);
        Assert.Null(stepper.Scene.Ui.FindVisibleButton("B_OnClick", null));
        Assert.Null(stepper.Scene.Ui.FindVisibleButton("N_OnClick", null));
        var visible = new List<Button>();
        stepper.Scene.Ui.VisibleButtons(visible);
        Assert.Empty(visible);

        // Showing the parent brings the button back, while B stays hidden by its own flag.
        group.SetActive(true);
        Assert.Same(nested, stepper.ButtonFor("N_OnClick"));
        stepper.Click("N_OnClick");
        Assert.Equal(new[] { "N.press", "N.release", "N.click" }, _calls);
    }

    /// <summary>
    /// The button B and full-screen parts drawn below or above it, listed in drawing order: an image, a glow (an
    /// image that is no raycast target), a label (by default no raycast target) and a label that is one.
    /// </summary>
    [Theory]
    [InlineData("image, B", false)]
    [InlineData("B, label, glow", false)]
    [InlineData("B, label", false)]
    [InlineData("B, glow", false)]
    [InlineData("B, target label", true)]
    [InlineData("B, image", true)]
    public void APartBlocksAButtonOnlyWhenDrawnAboveItAsARaycastTarget(string drawingOrder, bool blocks)
    {
        Component? top = null;
        var stepper = Stepper((s, c) =>
        {
            // Siblings are drawn in the order they are created, so the variable ends up holding
            // the last part, which is the topmost one.
            foreach (var part in drawingOrder.Split(", ")) top = DrawPart(s, c, part);
        });
        // The hit test returns the topmost element that takes the pointer, and the button only if
        // that element leads to one. When a part blocks, the element is that part and the button
        // is null.
        var (element, button) = stepper.Scene.Ui.HitTest(Centre);
        if (blocks)
        {
            Assert.Same(top, element);
            Assert.Null(button);
        }
        else
        {
            Assert.IsType<Button>(button);
            Assert.Equal("B", element!.GameObject.Name);
        }
        stepper.PressAt(Centre).ReleaseAt(Centre);
        if (!blocks)
        {
            Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
            return;
        }
        Assert.Empty(_calls);

        top!.GameObject.SetActive(false); // the part goes, as a dialog closes: the button is reachable again
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
    }

    /// <summary>
    /// Returns the component that would take the pointer, so the caller can compare it with the hit
    /// and hide its object. An unknown name throws, so a misspelt row fails instead of passing with
    /// a part missing.
    /// </summary>
    private Component DrawPart(Scene s, GameObject canvas, string part)
    {
        switch (part)
        {
            case "B":
                return AddButton(s, canvas, "B");
            case "image":
                return FullScreenImage(s, canvas, "Dialog");
            case "glow":
                var glow = FullScreenImage(s, canvas, "Glow");
                glow.RaycastTarget = false;
                return glow;
            case "label" or "target label":
                var caption = s.CreateObject("Caption", canvas);
                caption.AddComponent<RectTransform>().Fill();
                var label = caption.AddComponent<Label>();
                // Only the plain label gets a text, yet it is the empty one that blocks: the
                // raycast flag decides, not the presence of text.
                if (part == "label") label.Text = "Hello";
                else label.RaycastTarget = true;
                return label;
            default:
                throw new ArgumentException($"no part called {part}", nameof(part));
        }
    }

    [Fact]
    public void AButtonInsideTheDialogTakesThePressAndTheOneBelowDoesNot()
    {
        var stepper = Stepper((s, c) =>
        {
            AddButton(s, c, "Below");
            var dialog = FullScreenImage(s, c, "Dialog");
            // A child is drawn after its parent, so this button lies above the dialog that covers
            // the other one. Both buttons have the same place and size.
            AddButton(s, dialog.GameObject, "Ok");
        });
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Equal(new[] { "Ok.press", "Ok.release", "Ok.click" }, _calls);
    }

    [Fact]
    public void ACanvasWithAHigherSortOrderIsOnTopWhateverTheCreationOrder()
    {
        var stepper = Stepper((s, c) =>
        {
            // This canvas is created first and would be below by creation order; only its higher
            // sort order puts it above the second one.
            c.GetComponent<Canvas>()!.SortOrder = 10;
            FullScreenImage(s, c, "Overlay");
            var lower = s.CreateObject("Lower");
            lower.AddComponent<Canvas>().SortOrder = 0;
            AddButton(s, lower, "B");
        });
        var list = stepper.Scene.Ui.DrawList().Select(e => e.GameObject.Name).ToList();
        Assert.True(list.IndexOf("B") < list.IndexOf("Overlay"));
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ThePointerIsBlockedWhileTheAdProviderShowsACard()
    {
        // The provider is not headless here, so that showing an ad puts up a card which stays
        // until it is closed.
        var services = WithAds(new OfflineAdProvider(headless: false));
        var stepper = Stepper((s, c) => AddButton(s, c, "B"), services);
        var ads = stepper.Ads;
        ads.LoadInterstitial("menu");
        ads.ShowInterstitial("menu");
        // Makes sure the card is really up; otherwise the empty list below could have another
        // cause.
        Assert.True(ads.IsShowingCard);
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Empty(_calls);
        ads.CloseCard();
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
    }

    [Fact]
    public void AButtonHeldWhenACardCoversItIsReleasedWithoutAClick()
    {
        var services = WithAds(new OfflineAdProvider(headless: false));
        Button? b = null;
        var stepper = Stepper((s, c) => b = AddButton(s, c, "B"), services);
        // The press comes before the card, so the button is already held when it gets covered. It
        // must still be let go, or it would stay pressed after the card has gone.
        stepper.PressAt(Centre);
        stepper.Ads.LoadInterstitial("x");
        stepper.Ads.ShowInterstitial("x");
        stepper.ReleaseAt(Centre); // the release lands on the card
        Assert.Equal(new[] { "B.press", "B.release" }, _calls);
        Assert.False(b!.IsPressed);
        Assert.Null(stepper.Scene.Ui.PressedButton);
    }

    /// <summary>
    /// Moving alone sets and clears the flag, with no press involved.
    /// </summary>
    [Fact]
    public void HoverFollowsThePointerOverInteractableButtons()
    {
        Button? b = null;
        var stepper = Stepper((s, c) => b = AddButton(s, c, "B"));
        stepper.MoveTo(Centre);
        Assert.True(b!.IsHovered);
        stepper.MoveTo(Outside);
        Assert.False(b.IsHovered);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheFrameGoesOn()
    {
        Probe? p = null;
        var stepper = Stepper((s, c) =>
        {
            var b = AddButton(s, c, "B");
            b.OnClick = new ButtonBinding("Bad", () => throw new InvalidOperationException("nope"));
            // The probe counts its updates to show that frames run to their end. It gets a list of
            // its own, so nothing it writes mixes with the button calls.
            p = s.AddProbe("p", new List<string>());
        });
        stepper.Engine.ThrowOnComponentError = false;
        stepper.Step();
        stepper.PressAt(Centre).ReleaseAt(Centre);
        // One update each for the step, the press and the release. The handler throws in the last
        // of these, and the probe is still updated in it.
        Assert.Equal(3, p!.Updates);
        Assert.Contains(stepper.Log.Lines, l => l.Contains("Button handler Bad failed") && l.Contains("nope"));
        Assert.Equal(1, stepper.Engine.ComponentErrors);
    }

    [Fact]
    public void DrawListIsCanvasesBySortOrderThenParentsBeforeChildrenAndSkipsHiddenParts()
    {
        var stepper = Stepper((s, c) =>
        {
            var panel = FullScreenImage(s, c, "Panel").GameObject;
            var title = s.CreateObject("Title", panel);
            title.AddComponent<RectTransform>();
            title.AddComponent<Label>().Text = "T";
            var hidden = FullScreenImage(s, c, "Hidden").GameObject;
            hidden.SetActive(false);
            AddButton(s, c, "B");
            // Hides the part another way than above: the object stays active and only its image is
            // disabled. Both must be missing from the list.
            var off = FullScreenImage(s, c, "Off");
            off.Enabled = false;
        });
        var names = stepper.Scene.Ui.DrawList().Select(e => $"{e.GameObject.Name}:{e.GetType().Name}").ToList();
        // A button counts twice, first its image and then the button itself. The title comes
        // before B because the children of a part are drawn before that part's next sibling.
        Assert.Equal(new[] { "Panel:Image", "Title:Label", "B:Image", "B:Button" }, names);
    }

    [Fact]
    public void ACanvasNestedInAnotherIsDrawnOnceInItsOwnSortOrder()
    {
        var stepper = Stepper((s, c) =>
        {
            var inner = s.CreateObject("Inner", c);
            // The inner canvas is created before the outer image, so by the order of the tree its
            // button would be covered. Its own sort order of 5 takes it out of that order and
            // draws it later, and it must not be listed a second time as a child of the outer
            // canvas.
            inner.AddComponent<Canvas>().SortOrder = 5;
            AddButton(s, inner, "B");
            FullScreenImage(s, c, "OuterImage");
        });
        var names = stepper.Scene.Ui.DrawList().Select(e => $"{e.GameObject.Name}:{e.GetType().Name}").ToList();
        Assert.Equal(new[] { "OuterImage:Image", "B:Image", "B:Button" }, names);
        stepper.PressAt(Centre).ReleaseAt(Centre);
        Assert.Equal(new[] { "B.press", "B.release", "B.click" }, _calls);
    }
}
