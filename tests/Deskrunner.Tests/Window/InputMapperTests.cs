/*
 * Checks how raw mouse, touch, key and pad states become presses, releases, clicks and back
 * presses. The constructor loads an InputTestScene into an engine with an offline ad provider and
 * runs one frame; after that the helpers set the fake's state and run frames, each feeding the
 * mapper before the engine. The scene's handlers append to one list, so the joined Fired text
 * shows both what happened and in what order. Back presses are counted apart by the scene's
 * watcher, and ad cards are put up by ShowAdCard.
 */
using System.Numerics;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;
using Deskrunner.Tests.Platform;
using Deskrunner.Tests.Support;
using Deskrunner.Window;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>
/// The window's input path without a window: raw mouse, touch and key states go through <see cref="InputMapper"/>
/// into a running engine, frame by frame, in a 1280 x 720 window.
/// </summary>
public sealed class InputMapperTests
{
    private static readonly CanvasMapping Window = CanvasMapping.ForWindow(1280, 720);
    /// <summary>
    /// In canvas units. Read as a corner and a size, its centre is (1780, 120), which lies over the
    /// scene's pause button, so a press leaking through the card there would show up as a pause.
    /// </summary>
    private static readonly UiRect CloseButton = new(new Vector2(1700, 40), new Vector2(160, 160));

    private readonly InputTestScene _scene = new();
    private readonly FakeRawInput _raw = new();
    private readonly OfflineAdProvider _ads = new(headless: false);
    private readonly FrameStepper _stepper;
    private readonly InputMapper _mapper;

    /// <summary>
    /// The scene has to be loaded before the first frame is fed. That frame runs with nothing
    /// pressed, so each test starts from a settled scene and an idle pointer.
    /// </summary>
    public InputMapperTests()
    {
        _stepper = new FrameStepper(UiPointerTests.WithAds(_ads)).WithScene("S", _scene.Build).Load("S");
        _mapper = new InputMapper(_raw, _ => CloseButton, GameActions.Table, GameActions.Back);
        Frame();
    }

    private Engine Engine => _stepper.Engine;
    /// <summary>
    /// The whole history since the last clear, not just the last frame, so an expected text repeats
    /// what came before it.
    /// </summary>
    private string Fired => string.Join(", ", _scene.Fired);

    private void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _mapper.Feed(Engine, Window);
            Engine.RunFrame(FrameStepper.FrameSeconds);
        }
    }

    /// <summary>
    /// Takes canvas units and converts them to window pixels, since the raw input reports pixels.
    /// Position and button change together, in one frame.
    /// </summary>
    private void Mouse(Vector2 canvas, bool down, int frames = 1)
    {
        _raw.MousePosition = Window.ToPixels(canvas);
        _raw.MouseLeftDown = down;
        Frame(frames);
    }

    private void SetKey(Key key, bool down, int frames = 1)
    {
        _raw.Key(key, down);
        Frame(frames);
    }

    private void SetPad(PadButton button, bool down, int frames = 1)
    {
        _raw.Pad(button, down);
        Frame(frames);
    }

    /// <summary>
    /// The ad is loaded before it is shown, and the assertion makes sure that a test about the card
    /// really has one up.
    /// </summary>
    private void ShowAdCard()
    {
        _ads.LoadInterstitial("test");
        _ads.ShowInterstitial("test");
        Assert.True(_ads.IsShowingCard);
    }

    /// <summary>
    /// A hold of several frames must add just one press. Letting go off the button still gives its
    /// release, but no click.
    /// </summary>
    [Theory]
    [InlineData(false, "press 2, release 2, click 2")]
    [InlineData(true, "press 2, release 2")]
    public void AMouseHoldOnAButtonReportsOnePressAndOneReleaseEvenWhenItLeavesTheButtonFirst(bool leave, string fired)
    {
        var seat = InputTestScene.SeatCentre(2);
        Mouse(seat, down: false);
        Mouse(seat, down: true, frames: 5);
        if (leave) Mouse(InputTestScene.Empty, down: true, frames: 5);
        Mouse(leave ? InputTestScene.Empty : seat, down: false, frames: 3);

        Assert.Equal(fired, Fired);
        Assert.Null(Engine.ActiveScene.Ui.PressedButton);
    }

    /// <summary>
    /// The tap starts and ends between two feeds, so the button's state alone would not show it.
    /// With the mouse already down, the tap means a release and a new press: the old hold clicks,
    /// and the button ends up held again.
    /// </summary>
    [Theory]
    [InlineData(false, "press 2, release 2, click 2")]
    [InlineData(true, "press 2, release 2, click 2, press 2")] // let go and pressed again between two frames
    public void AClickOverBetweenTwoFramesStillPressesReleasesAndClicks(bool heldBefore, string fired)
    {
        var seat = InputTestScene.SeatCentre(2);
        Mouse(seat, down: heldBefore);
        _raw.TapMouse();
        Frame();

        Assert.Equal(fired, Fired);
        Assert.Equal(heldBefore, Engine.ActiveScene.Ui.PressedButton != null);
    }

    /// <summary>
    /// Escape finds the pause button and 3 finds seat 2, each doing its whole press within one
    /// frame. Afterwards the key must not count as held.
    /// </summary>
    [Fact]
    public void AKeyTappedBetweenTwoFramesStillPressesWhatItsKeyWould()
    {
        _raw.TapKey(Key.Escape);
        Frame();
        _raw.TapKey(Key.Digit3);
        Frame();

        Assert.Equal("pause, press 2, release 2, click 2", Fired);
        Assert.False(Engine.Input.IsHeld(Key.Digit3));
    }

    /// <summary>
    /// An empty list and no back press show that the card used up both the tap and Escape, though
    /// in this scene Escape would otherwise pause.
    /// </summary>
    [Fact]
    public void AQuickTapOnTheAdCardsCloseButtonOrOfEscapeClosesItAndReachesNothingElse()
    {
        ShowAdCard();
        Mouse(CloseButton.Center, down: false);
        _raw.TapMouse();
        Frame();
        Assert.False(_ads.IsShowingCard);

        ShowAdCard();
        _raw.TapKey(Key.Escape);
        Frame();
        Assert.False(_ads.IsShowingCard);
        Assert.Equal("", Fired);
        Assert.Equal(0, _scene.Watcher.BackPresses);
    }

    /// <summary>
    /// The mouse rests on an empty spot while the finger holds seat 4. Were the release placed at
    /// the mouse, it would be off the button and the click would be missing.
    /// </summary>
    [Fact]
    public void ATouchIsTheSamePointerAndLetsGoWhereTheFingerWasNotWhereTheMouseIs()
    {
        Mouse(InputTestScene.Empty, down: false);
        _raw.Touches.Add(Window.ToPixels(InputTestScene.SeatCentre(4)));
        Frame(3);
        Assert.Equal("press 4", Fired);

        _raw.Touches.Clear();
        Frame(2);
        Assert.Equal("press 4, release 4, click 4", Fired);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void ADigitKeyHoldsTheSeatButtonOfItsIndexUntilItComesUp(int digit)
    {
        // Relies on the digit keys having consecutive values: digit 3 gives Digit1 + 2, which is
        // Digit3, and the seat with index 2.
        var key = Key.Digit1 + (digit - 1);
        var seat = digit - 1;
        SetKey(key, down: true, frames: 10);
        Assert.Equal($"press {seat}", Fired);
        Assert.Equal(Key.Digit0 + digit, Engine.ActiveScene.Ui.HeldByKey);

        SetKey(key, down: false, frames: 2);
        Assert.Equal($"press {seat}, release {seat}, click {seat}", Fired);
        Assert.Null(Engine.ActiveScene.Ui.PressedButton);
    }

    /// <summary>
    /// The key looks for a visible button with the seat's action, so with the seats hidden neither
    /// its press nor its release has a target.
    /// </summary>
    [Fact]
    public void ADigitKeyDoesNothingWhileNoSeatButtonIsVisible()
    {
        _scene.Seats.SetActive(false);
        SetKey(Key.Digit2, down: true, frames: 3);
        SetKey(Key.Digit2, down: false);

        Assert.Equal("", Fired);
        Assert.Null(Engine.ActiveScene.Ui.PressedButton);
    }

    /// <summary>
    /// Whoever presses first owns the pointer until letting go, and the other's press and release
    /// are both dropped. It is tried both ways round: the mouse on seat 0 against key 2, then key 4
    /// on seat 3 against the mouse on seat 1.
    /// </summary>
    [Fact]
    public void ThePointerHasOneOwnerSoAKeyAndTheMouseNeverCutIntoEachOthersHold()
    {
        Mouse(InputTestScene.SeatCentre(0), down: true, frames: 2);
        SetKey(Key.Digit2, down: true, frames: 2);
        SetKey(Key.Digit2, down: false);
        Mouse(InputTestScene.SeatCentre(0), down: false);
        Assert.Equal("press 0, release 0, click 0", Fired);

        _scene.Fired.Clear();
        SetKey(Key.Digit4, down: true, frames: 2);
        Mouse(InputTestScene.SeatCentre(1), down: true, frames: 2);
        Mouse(InputTestScene.SeatCentre(1), down: false);
        Assert.Equal("press 3", Fired);
        SetKey(Key.Digit4, down: false);
        Assert.Equal("press 3, release 3, click 3", Fired);
    }

    /// <summary>
    /// Either way the dialog opens, and in one case the seats are hidden as well. The lost hold
    /// ends with a release but no click, the mouse gets its button at once, and the key coming up
    /// later adds nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeysHoldOnASeatSinceCoveredOrHiddenGivesWayToTheMouse(bool covered)
    {
        // A seat held through the catch that ends a level: the results must take the mouse at once.
        SetKey(Key.Digit3, down: true, frames: 2);
        if (!covered) _scene.Seats.SetActive(false);
        _scene.LowerDialog.SetActive(true);
        var ok = new Vector2(960, 700);
        Mouse(ok, down: true);
        Mouse(ok, down: false);
        SetKey(Key.Digit3, down: false, frames: 2);

        Assert.Equal("press 2, release 2, LowerOk", Fired);
    }

    [Fact]
    public void EscapeClicksPauseWhileNoDialogCoversItAndIsTheBackKeyOtherwise()
    {
        // One press does one thing: the press that paused is not also a back press.
        SetKey(Key.Escape, down: true, frames: 3);
        Assert.Equal(0, _scene.Watcher.BackPresses);
        Assert.Equal("pause", Fired);

        SetKey(Key.Escape, down: false);
        // The dialog's backdrop now covers the pause button, so the same key has nothing to click
        // and becomes a back press.
        _scene.LowerDialog.SetActive(true);
        SetKey(Key.Escape, down: true);
        Assert.Equal(1, _scene.Watcher.BackPresses);
        Assert.Equal("pause", Fired);
    }

    /// <summary>
    /// Escape may break into a key's hold, unlike the mouse. The seat is released before the pause
    /// is clicked, and letting go of 3 afterwards must not add a second release.
    /// </summary>
    [Fact]
    public void EscapeWhileASeatKeyIsHeldReleasesTheSeatWithoutAClickAndPauses()
    {
        SetKey(Key.Digit3, down: true, frames: 3);
        SetKey(Key.Escape, down: true, frames: 2);
        SetKey(Key.Digit3, down: false, frames: 2);

        Assert.Equal("press 2, release 2, pause", Fired);
    }

    /// <summary>
    /// With both dialogs closed there is no confirm button to find, so the first press does
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(nameof(Key.Space))]
    [InlineData(nameof(Key.Enter))]
    public void AConfirmKeyClicksTheTopmostInteractableUncoveredConfirmButton(string keyName)
    {
        var key = Enum.Parse<Key>(keyName);
        SetKey(key, down: true);
        SetKey(key, down: false);
        Assert.Equal("", Fired);

        _scene.LowerDialog.SetActive(true);
        SetKey(key, down: true, frames: 3);
        SetKey(key, down: false);
        Assert.Equal("LowerOk", Fired);

        // The upper dialog's backdrop covers the lower one's button, and its own last button is dimmed.
        _scene.UpperDialog.SetActive(true);
        // UpperDimmed comes later than UpperOk but is not interactable, so the search passes over
        // it. The click comes as the key goes down, with no release needed.
        SetKey(key, down: true);
        Assert.Equal("LowerOk, UpperOk", Fired);
    }

    /// <summary>
    /// Mouse, seat key and confirm key are each swallowed while the card is up, and none may act
    /// late once it closes; the last click shows that the seats work again.
    /// </summary>
    [Fact]
    public void AnAdCardTakesEveryPressUntilItsCloseButtonOrEscapeClosesIt()
    {
        ShowAdCard();
        Mouse(InputTestScene.SeatCentre(1), down: true);
        Mouse(InputTestScene.SeatCentre(1), down: false);
        SetKey(Key.Digit2, down: true);
        SetKey(Key.Digit2, down: false);
        SetKey(Key.Space, down: true);
        SetKey(Key.Space, down: false);
        Assert.True(_ads.IsShowingCard);

        // Pressing the close button is not enough: the card goes only when the mouse is let go on
        // it.
        Mouse(CloseButton.Center, down: true);
        Assert.True(_ads.IsShowingCard);
        Mouse(CloseButton.Center, down: false, frames: 2);
        Assert.False(_ads.IsShowingCard);

        ShowAdCard();
        SetKey(Key.Escape, down: true, frames: 2);
        Assert.False(_ads.IsShowingCard);
        Assert.Equal(0, _scene.Watcher.BackPresses);
        Assert.Equal("", Fired);

        Mouse(InputTestScene.SeatCentre(1), down: true);
        Mouse(InputTestScene.SeatCentre(1), down: false);
        Assert.Equal("press 1, release 1, click 1", Fired);
    }

    /// <summary>
    /// A button already pressed must still get its release, or it would stay held under the card.
    /// The click is withheld, as the card has covered the button by then. Tried with the mouse and
    /// then with a key.
    /// </summary>
    [Fact]
    public void HoldsBegunBeforeAnAdCardGetTheirReleaseUnderItButNoClick()
    {
        Mouse(InputTestScene.SeatCentre(0), down: true, frames: 2);
        ShowAdCard();
        Mouse(InputTestScene.SeatCentre(0), down: false, frames: 2);
        Assert.Equal("press 0, release 0", Fired);

        _ads.CloseCard();
        _scene.Fired.Clear();
        SetKey(Key.Digit5, down: true, frames: 2);
        ShowAdCard();
        SetKey(Key.Digit5, down: false, frames: 2);
        Assert.Equal("press 4, release 4", Fired);
        Assert.Null(Engine.ActiveScene.Ui.PressedButton);
    }

    /// <summary>
    /// The pad button stands in for the digit key itself: HeldByKey names the key, not the button.
    /// DpadUp, for example, reads as Digit2 and holds seat 1.
    /// </summary>
    [Theory]
    [InlineData(nameof(PadButton.LeftBumper), 1)]
    [InlineData(nameof(PadButton.DpadUp), 2)]
    [InlineData(nameof(PadButton.RightBumper), 3)]
    [InlineData(nameof(PadButton.DpadLeft), 4)]
    [InlineData(nameof(PadButton.DpadRight), 5)]
    [InlineData(nameof(PadButton.DpadDown), 6)]
    public void AGamepadSeatButtonHoldsTheSeatOfItsNumberAsItsDigitKeyDoes(string buttonName, int digit)
    {
        var button = Enum.Parse<PadButton>(buttonName);
        var seat = digit - 1;
        SetPad(button, down: true, frames: 10);
        Assert.Equal($"press {seat}", Fired);
        Assert.Equal(Key.Digit0 + digit, Engine.ActiveScene.Ui.HeldByKey);

        SetPad(button, down: false, frames: 2);
        Assert.Equal($"press {seat}, release {seat}, click {seat}", Fired);
    }

    /// <summary>
    /// The back key pauses first where it can, so both buttons pause here, and the east button
    /// later closes the card just as Escape does.
    /// </summary>
    [Fact]
    public void TheGamepadsSouthButtonConfirmsAndItsEastButtonAndStartAreTheBackKey()
    {
        SetPad(PadButton.FaceEast, down: true);
        SetPad(PadButton.FaceEast, down: false);
        SetPad(PadButton.Start, down: true);
        SetPad(PadButton.Start, down: false);
        Assert.Equal("pause, pause", Fired);
        // Each press paused, so neither was a back press as well.
        Assert.Equal(0, _scene.Watcher.BackPresses);

        _scene.LowerDialog.SetActive(true);
        SetPad(PadButton.FaceSouth, down: true);
        SetPad(PadButton.FaceSouth, down: false);
        Assert.Equal("pause, pause, LowerOk", Fired);

        ShowAdCard();
        SetPad(PadButton.FaceEast, down: true, frames: 2);
        Assert.False(_ads.IsShowingCard);
    }

    /// <summary>
    /// The two sources are joined before edges are looked for, so the second going down makes no
    /// new press and the first coming up makes no release.
    /// </summary>
    [Fact]
    public void AKeyAndAGamepadButtonMeaningTheSameHoldOneSeatUntilBothLetGo()
    {
        SetKey(Key.Digit2, down: true, frames: 2);
        SetPad(PadButton.DpadUp, down: true, frames: 2);
        SetKey(Key.Digit2, down: false, frames: 2);
        Assert.Equal("press 1", Fired);

        SetPad(PadButton.DpadUp, down: false);
        Assert.Equal("press 1, release 1, click 1", Fired);
    }

    /// <summary>
    /// The first 100 frames are for warming up and are not counted; the other 200 must allocate
    /// exactly nothing. Only the call to Feed is measured, so what the engine allocates in its own
    /// frame does not matter.
    /// </summary>
    [Fact]
    public void FeedingAFrameAllocatesNothingOnceWarm()
    {
        long allocated = 0;
        for (var i = 0; i < 300; i++)
        {
            // The mouse wanders over the seats, pressing and letting go, while no key changes.
            _raw.MousePosition = Window.ToPixels(InputTestScene.SeatCentre(i / 20 % 6) + new Vector2(i % 7, 0));
            _raw.MouseLeftDown = i % 20 < 10;
            // A pad's stick and trigger wander as well, in and out of their dead zones.
            _raw.LeftStick(MathF.Sin(i * 0.1f), MathF.Cos(i * 0.07f));
            _raw.Trigger(PadAxis.RightTrigger, i % 30 / 30f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _mapper.Feed(Engine, Window);
            if (i >= 100) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Engine.RunFrame(FrameStepper.FrameSeconds);
        }

        Assert.Equal(0, allocated);
        // Guards against a loop that allocates nothing because nothing arrived: seat 5 was
        // clicked, and the trigger, last set to 29 / 30, still counts as held.
        Assert.Contains("click 5", Fired);
        Assert.True(Engine.Input.IsHeld(PadAxis.RightTrigger));
    }
}
