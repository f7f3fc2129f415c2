/*
 * Checks how keys, gamepad buttons, sticks and triggers feed named actions, and how on-screen
 * buttons are held through those actions. The first test only queries a table of overlapping
 * bindings, and the second drives the input object directly without running a frame. The last two
 * build a canvas with a gas button, feed it input and step frames, because a button takes up held
 * input while a frame runs. They record the button's callbacks in order, so a missing, repeated or
 * extra callback fails the test.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Actions binding keys and gamepad buttons: what a gamepad button plays as, and one that plays as no key.</summary>
public sealed class InputActionTests
{
    /// <summary>
    /// The bindings overlap on purpose: Space serves Confirm and Handbrake, W and Up serve Gas and
    /// Walk, Escape serves Pause and Back. A change to one of them can alter the expected keys in
    /// the table test below.
    /// </summary>
    private static readonly InputAction Confirm = new("Confirm", [Key.Space, Key.Enter], [PadButton.FaceSouth]);
    private static readonly InputAction Handbrake = new("Handbrake", [Key.Space]);
    private static readonly InputAction Gas = new("Gas", [Key.W, Key.Up], [PadButton.RightBumper], [PadAxis.RightTrigger]);
    private static readonly InputAction Walk = new("Walk", [Key.W, Key.Up]);
    private static readonly InputAction Pause = new("Pause", [Key.Escape], [PadButton.Start]);
    private static readonly InputAction Back = new("Back", [Key.Escape], [PadButton.Start, PadButton.FaceEast]);
    private static readonly ActionTable Table = new(Confirm, Handbrake, Gas, Walk, Pause, Back);

    /// <summary>
    /// A key matches only if its set of actions equals the button's. FaceSouth gives just Confirm,
    /// and so does Enter, while Space gives Handbrake too. Start gives Pause and Back, exactly like
    /// Escape.
    /// </summary>
    [Theory]
    [InlineData(PadButton.FaceSouth, Key.Enter)] // not Space, which is the handbrake as well
    [InlineData(PadButton.Start, Key.Escape)]
    [InlineData(PadButton.FaceEast, null)] // Escape pauses too, this one does not
    [InlineData(PadButton.RightBumper, null)] // W and Up walk as well
    [InlineData(PadButton.DpadDown, null)] // bound to nothing: not the same as a key bound to nothing
    public void AGamepadButtonPlaysAsTheKeyBoundToExactlyItsActions(PadButton button, Key? key)
    {
        Assert.Equal(key, Table.KeyPlayedBy(button));
    }

    /// <summary>
    /// The amount is the travel past the dead zone divided by what is left of the way, capped at 1.
    /// For the stick, (0.4 - 0.25) / 0.75 = 0.2; for the trigger, (0.5625 - 0.125) / 0.875 = 0.5.
    /// Travel of exactly the dead zone still counts as not held.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftStickLeft, 0.25f, 0)] // the stick's dead zone, a quarter of the way
    [InlineData(PadAxis.LeftStickLeft, 0.4f, 0.2f)]
    [InlineData(PadAxis.LeftStickUp, 1, 1)]
    [InlineData(PadAxis.RightTrigger, 0.125f, 0)] // the trigger's, an eighth
    [InlineData(PadAxis.RightTrigger, 0.5625f, 0.5f)]
    [InlineData(PadAxis.LeftTrigger, 1.5f, 1)]
    public void AStickOrTriggerIsDownPastItsDeadZoneAndPushedFromThereToAllTheWay(PadAxis axis, float travel, float amount)
    {
        var input = new FrameStepper().Engine.Input;
        input.Move(axis, travel);
        Assert.Equal(amount > 0, input.IsHeld(axis));
        Assert.Equal(amount, input.Amount(axis), 4);
        // The press can be asked for right after Move, with no frame between. The action is made
        // here with the axis as its only binding.
        Assert.Equal(amount > 0, input.WasPressed(new InputAction("Walk", [], padAxes: [axis])));

        // Moving on while held is no new press.
        input.Move(axis, travel * 0.99f);
        // The queue holds the one press from the first Move. Even for the smallest held travel,
        // 0.4 * 0.99 = 0.396 stays past the dead zone, so the axis was never let go.
        Assert.Equal(amount > 0 ? 1 : 0, input.Queue.Count);
        input.Move(axis, 0);
        Assert.False(input.IsHeld(axis));
        Assert.Equal(0, input.Amount(axis));
    }

    [Fact]
    public void AButtonHeldAlongsideByTheFingerAKeyAndATriggerStaysDownUntilAllLetGoPressedAsFarAsTheFurthest()
    {
        var calls = new List<string>();
        Button gas = null!;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = s.CreateObject("Gas", canvas);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
            go.AddComponent<Image>();
            gas = go.AddComponent<Button>();
            gas.OnPress = new ButtonBinding("Gas_Down", () => calls.Add("down"));
            gas.OnRelease = new ButtonBinding("Gas_Up", () => calls.Add("up"));
            gas.OnAmount = new ButtonAmountBinding("Gas_Amount", a => calls.Add(a.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
            gas.HeldAlongside = true;
            // Ties the button to all that Gas is bound to: W, Up, the right bumper and the right
            // trigger.
            gas.Actions = [Gas];
        }).Load("S");
        stepper.Step();
        var input = stepper.Engine.Input;

        // Trigger travel of 0.5625 is an amount of 0.5, which presses the button and reports "0.5"
        // after "down".
        input.Move(PadAxis.RightTrigger, 0.5625f);
        stepper.Step();
        stepper.PressAt(new Vector2(250, 250));
        // Down to an amount of (0.34375 - 0.125) / 0.875 = 0.25, but nothing is reported while the
        // finger holds the button at 1. The 0.25 shows once the finger lets go.
        input.Move(PadAxis.RightTrigger, 0.34375f);
        stepper.ReleaseAt(new Vector2(250, 250));
        // A key counts as pressed all the way, so W lifts the amount to 1 and letting go drops it
        // back to the trigger's 0.25.
        stepper.KeyDown("w").KeyUp("w");
        Assert.True(gas.IsPressed);
        input.Move(PadAxis.RightTrigger, 0);
        stepper.Step();

        // One "down" and one "up" frame the whole hold, though three inputs came and went. The
        // fall to 0 is not reported as an amount; "up" stands for it.
        Assert.Equal(["down", "0.5", "1", "0.25", "1", "0.25", "up"], calls);
        Assert.False(gas.IsPressed);
        Assert.Equal(0, gas.Amount);
    }

    [Fact]
    public void AGamepadButtonOfItsOwnHoldsAButtonThroughItsActionAndUntakenIsThatActionsPress()
    {
        var calls = new List<string>();
        var pressedGas = 0;
        GameObject gasObject = null!;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // Counts the presses of Gas that no button took. Buttons are handled before Update, so
            // a press taken by the gas button is gone when this asks.
            canvas.AddComponent<Probe>().OnUpdate = p => { if (p.Engine.Input.WasPressed(Gas)) pressedGas++; };
            gasObject = s.CreateObject("Gas", canvas);
            gasObject.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
            gasObject.AddComponent<Image>();
            var gas = gasObject.AddComponent<Button>();
            gas.OnPress = new ButtonBinding("Gas_Down", () => calls.Add("down"));
            gas.OnRelease = new ButtonBinding("Gas_Up", () => calls.Add("up"));
            gas.HeldAlongside = true;
            gas.Actions = [Gas];
        }).Load("S");
        stepper.Step();
        var input = stepper.Engine.Input;

        input.Down(PadButton.RightBumper);
        // Three frames of holding must still give a single "down".
        stepper.Step(3);
        Assert.Equal(["down"], calls);
        input.Up(PadButton.RightBumper);
        stepper.Step();
        Assert.Equal(["down", "up"], calls);
        Assert.Equal(0, pressedGas);

        // With its object hidden the button can't take the press, so the same gamepad button now
        // reaches the probe as a press of Gas.
        gasObject.SetActive(false);
        input.Down(PadButton.RightBumper);
        stepper.Step();
        Assert.Equal(1, pressedGas);
    }
}
