/*
 * Checks how an on-screen stick turns pointer drags, keys and a pad's stick into the Horizontal
 * and Vertical axes that scripts read. Stepper builds a canvas with the stick in the middle, an
 * optional button that also wants W, and a hidden dialog that can cover it all; tests then feed
 * input through the stepper or the engine and compare the axes. A pointer holding the knob
 * outranks keys, while keys and the pad combine by the furthest push. Screen y grows downward and
 * the vertical axis upward, so signs flip between the two.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The on-screen stick: the pointer's drag and the keys setting the two axes, and who else has them.</summary>
public sealed class TouchStickTests
{
    // A pad 200 across in the middle of the canvas: a radius of 100 is a whole axis.
    private static readonly Vector2 Centre = new(960, 540);

    private TouchStick _stick = null!;
    private Button? _gas;
    private GameObject _cover = null!;

    /// <summary>
    /// The dialog fills the canvas and comes after the stick, so it would make the stick
    /// unreachable if it were active; it therefore starts hidden.
    /// </summary>
    private FrameStepper Stepper(bool withGas = false)
    {
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            _stick = TouchStick.Create(s, canvas, "Stick", new Vector2(0.5f, 0.5f), Vector2.Zero, 200, Color.White, Color.Black)
                .WithWalkingKeys();
            if (withGas)
            {
                var go = s.CreateObject("Gas", canvas);
                go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
                go.AddComponent<Image>();
                _gas = go.AddComponent<Button>();
                _gas.OnPress = new ButtonBinding("Gas_Down", () => { });
                _gas.HeldAlongside = true;
                // W is also one of the stick's walking keys, which sets up the contest for it.
                _gas.Actions = [new InputAction("Gas", [Key.W])];
            }
            // A dialog over the stick, shut until a test opens it.
            _cover = s.CreateObject("Dialog", canvas);
            _cover.AddComponent<RectTransform>().Fill();
            _cover.AddComponent<Image>();
            _cover.SetActive(false);
        }).WithScene("Other", _ => { }).Load("S");
        stepper.Step();
        return stepper;
    }

    private static (float H, float V) Axes(FrameStepper stepper) =>
        (stepper.Engine.Input.GetAxis("Horizontal"), stepper.Engine.Input.GetAxis("Vertical"));

    /// <summary>
    /// Comparing three decimals lets 0.7071 stand for the square root of one half.
    /// </summary>
    private static void AssertAxes(FrameStepper stepper, float h, float v)
    {
        var (actualH, actualV) = Axes(stepper);
        Assert.Equal(h, actualH, 3);
        Assert.Equal(v, actualV, 3);
    }

    /// <summary>
    /// The offset from the pad's centre is divided by the radius of 100: (990, 580) is 30 right and
    /// 40 down, giving 0.3 and -0.4. A longer offset is cut back to the rim, so (100, -100), about
    /// 141 long, becomes 0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(1060, 540, 1, 0)]
    [InlineData(700, 540, -1, 0)] // beyond the rim
    [InlineData(960, 490, 0, 0.5f)] // up the screen is up
    [InlineData(960, 1000, 0, -1)] // below the pad, still held
    [InlineData(1060, 440, 0.7071f, 0.7071f)] // the pad's corner is on its circle, not (1, 1)
    [InlineData(990, 580, 0.3f, -0.4f)]
    public void DraggingTheKnobSetsTheAxesWithinThePadsCircleAndLettingGoPutsThemBack(float x, float y, float h, float v)
    {
        var stepper = Stepper();
        // Pressing 10 right of the centre gives 0.1 at once: the push comes from where the pointer
        // is, not from how far it has moved.
        stepper.PressAt(Centre + new Vector2(10, 0));
        Assert.True(_stick.IsHeldByPointer);
        AssertAxes(stepper, 0.1f, 0);
        stepper.MoveTo(new Vector2(x, y));
        AssertAxes(stepper, h, v);
        Assert.Equal(new Vector2(h, -v) * 100, _stick.Knob!.AnchoredPosition, new NearComparer());

        // Let go wherever the pointer is.
        stepper.ReleaseAt(new Vector2(100, 100));
        AssertAxes(stepper, 0, 0);
        Assert.Equal(Vector2.Zero, _stick.Knob.AnchoredPosition);
        stepper.MoveTo(new Vector2(x, y));
        AssertAxes(stepper, 0, 0);
    }

    /// <summary>
    /// Opposite keys cancel, so in "up s a" the first two give 0 and left remains. "w d" gives a
    /// full 1 on both axes, outside the circle that limits a drag, yet the knob is still drawn
    /// within its radius.
    /// </summary>
    [Theory]
    [InlineData("w", 0, 1)]
    [InlineData("up", 0, 1)]
    [InlineData("s", 0, -1)]
    [InlineData("down", 0, -1)]
    [InlineData("a", -1, 0)]
    [InlineData("left", -1, 0)]
    [InlineData("d", 1, 0)]
    [InlineData("right", 1, 0)]
    [InlineData("w d", 1, 1)]
    [InlineData("a d", 0, 0)]
    [InlineData("up s a", -1, 0)]
    public void HeldKeysPushTheStickOppositeOnesCancelAndLettingGoPutsItBack(string keys, float h, float v)
    {
        var stepper = Stepper();
        var held = keys.Split(' ');
        foreach (var key in held) stepper.KeyDown(key);
        AssertAxes(stepper, h, v);
        Assert.False(stepper.Engine.Input.WasPressed(KeyNames.Parse(held[^1])), "the stick took the key");
        // The knob shows the push, on the pad.
        Assert.True(_stick.Knob!.AnchoredPosition.Length() <= 100.001f);

        foreach (var key in held) stepper.KeyUp(key);
        AssertAxes(stepper, 0, 0);
        Assert.Equal(Vector2.Zero, _stick.Knob.AnchoredPosition);
    }

    /// <summary>
    /// Up and W make one push that lasts until both are released. While the pointer holds the knob
    /// 50 above the centre, D is ignored but not forgotten: the horizontal axis reads 0, then 1
    /// once the pointer lets go.
    /// </summary>
    [Fact]
    public void TwoKeysOfOneWayAreOnePushAndThePointerHoldingTheKnobWinsOverKeys()
    {
        var stepper = Stepper();
        stepper.KeyDown("up").KeyDown("w").KeyUp("up");
        AssertAxes(stepper, 0, 1);
        stepper.KeyUp("w");
        stepper.KeyDown("d");
        stepper.PressAt(Centre + new Vector2(0, -50));
        AssertAxes(stepper, 0, 0.5f);
        stepper.ReleaseAt(Centre);
        AssertAxes(stepper, 1, 0);
    }

    /// <summary>
    /// Past the dead zone the lean is spread over the full range: (0.625 - 0.25) / 0.75 = 0.5,
    /// while 0.2 lies inside the zone and gives 0. With D held the horizontal axis takes the larger
    /// push, 1, and keeps it when the pad returns to rest.
    /// </summary>
    [Fact]
    public void APadsStickPushesItAsFarAsItLeansAndFollowsWithAKeyOfTheSameWayTheFurthestPush()
    {
        var stepper = Stepper();
        var input = stepper.Engine.Input;
        // A quarter of the way is the dead zone: 0.625 is half way past it.
        input.Move(PadAxis.LeftStickRight, 0.625f);
        input.Move(PadAxis.LeftStickUp, 0.625f);
        stepper.Step();
        AssertAxes(stepper, 0.5f, 0.5f);
        input.Move(PadAxis.LeftStickUp, 1);
        stepper.Step();
        AssertAxes(stepper, 0.5f, 1);

        stepper.KeyDown("d");
        AssertAxes(stepper, 1, 1);
        input.Move(PadAxis.LeftStickRight, 0);
        input.Move(PadAxis.LeftStickUp, 0.2f);
        stepper.Step();
        AssertAxes(stepper, 1, 0);
        stepper.KeyUp("d");
        AssertAxes(stepper, 0, 0);
    }

    /// <summary>
    /// W and the pointer are both down when the stick is hidden, and neither may leave an axis
    /// pushed. LoadNow switches without a step, so A's push has to be gone by the time it returns.
    /// </summary>
    [Fact]
    public void HidingTheStickLetsGoOfItsKeysAndThePointer()
    {
        var stepper = Stepper();
        stepper.KeyDown("w");
        stepper.Engine.Pointer.Press(Centre + new Vector2(50, 0));
        stepper.Step();
        AssertAxes(stepper, 0.5f, 0);
        _stick.GameObject.SetActive(false);
        stepper.Step();
        AssertAxes(stepper, 0, 0);
        Assert.False(_stick.IsHeldByPointer);

        // Shown again, the key still down does not push it: only a new press does.
        _stick.GameObject.SetActive(true);
        stepper.KeyUp("w").KeyDown("s");
        AssertAxes(stepper, 0, -1);
        stepper.KeyUp("s");

        // Nor does a held key outlive its scene.
        stepper.KeyDown("a");
        stepper.Engine.Scenes.LoadNow("Other");
        AssertAxes(stepper, 0, 0);
    }

    /// <summary>
    /// The button gets W while it is active, and the stick gets it once the button is hidden. Under
    /// the dialog the stick takes no key, so A still reads as held in the engine's input.
    /// </summary>
    [Fact]
    public void AButtonNamingTheKeyTakesItFirstAndACoveredStickTakesNone()
    {
        var stepper = Stepper(withGas: true);
        stepper.KeyDown("w");
        Assert.True(_gas!.IsPressed);
        AssertAxes(stepper, 0, 0);
        stepper.KeyUp("w");
        Assert.False(_gas.IsPressed);

        _gas.GameObject.SetActive(false);
        stepper.KeyDown("w");
        AssertAxes(stepper, 0, 1);
        stepper.KeyUp("w");

        _cover.SetActive(true);
        stepper.Step();
        Assert.StartsWith("it is covered by 'Dialog'", stepper.Scene.Ui.WhyNotReachable(_stick));
        stepper.KeyDown("a");
        AssertAxes(stepper, 0, 0);
        Assert.True(stepper.Engine.Input.IsHeld(Key.A));
    }

    /// <summary>
    /// Idle frames do not rewrite the axes. Letting go writes 0, not the script's earlier -0.25,
    /// but only while the axis still holds the stick's own value: once the script has put 0.75 over
    /// S's push, the release leaves it.
    /// </summary>
    [Fact]
    public void AnAxisAScriptSetIsLeftAloneUntilTheStickIsUsedAndLettingGoKeepsTheScriptsNewerValue()
    {
        var stepper = Stepper();
        var input = stepper.Engine.Input;
        input.SetAxis("Horizontal", 0.5f);
        input.SetAxis("Vertical", -0.25f);
        stepper.Step(10);
        AssertAxes(stepper, 0.5f, -0.25f);

        // W moves only the axis it pushes.
        stepper.KeyDown("w");
        AssertAxes(stepper, 0.5f, 1);
        stepper.KeyUp("w");
        AssertAxes(stepper, 0.5f, 0);

        // The script takes the axis back while the key is held: letting go leaves the script's value.
        stepper.KeyDown("s");
        input.SetAxis("Vertical", 0.75f);
        stepper.KeyUp("s");
        stepper.Step(10);
        AssertAxes(stepper, 0.5f, 0.75f);
    }

    /// <summary>
    /// The drag runs from the centre to (87, -58), about 104.6 away, so movement inside the pad and
    /// the limit at its rim are both measured, along with a key press during the hold.
    /// </summary>
    [Fact]
    public void DraggingTheKnobAllocatesNothing()
    {
        var stepper = Stepper();
        stepper.PressAt(Centre);
        var pointer = stepper.Engine.Pointer;
        SteadyAllocation.AssertNone(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                pointer.MoveTo(Centre + new Vector2(3 * i, -2 * i));
                stepper.Step();
            }
            stepper.KeyDown("d").KeyUp("d");
        }, "a drag of the stick");
    }

    /// <summary>
    /// The tolerance of 0.01 absorbs the rounding of 0.7071 in the test data. Equal items must
    /// share a hash code, and with a tolerance only a constant guarantees that.
    /// </summary>
    private sealed class NearComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
