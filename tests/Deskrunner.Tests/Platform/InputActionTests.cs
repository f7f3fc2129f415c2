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
    private static readonly InputAction Confirm = new("Confirm", [Key.Space, Key.Enter], [PadButton.FaceSouth]);
    private static readonly InputAction Handbrake = new("Handbrake", [Key.Space]);
    private static readonly InputAction Gas = new("Gas", [Key.W, Key.Up], [PadButton.RightBumper]);
    private static readonly InputAction Walk = new("Walk", [Key.W, Key.Up]);
    private static readonly InputAction Pause = new("Pause", [Key.Escape], [PadButton.Start]);
    private static readonly InputAction Back = new("Back", [Key.Escape], [PadButton.Start, PadButton.FaceEast]);
    private static readonly ActionTable Table = new(Confirm, Handbrake, Gas, Walk, Pause, Back);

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
        stepper.Step(3);
        Assert.Equal(["down"], calls);
        input.Up(PadButton.RightBumper);
        stepper.Step();
        Assert.Equal(["down", "up"], calls);
        Assert.Equal(0, pressedGas);

        gasObject.SetActive(false);
        input.Down(PadButton.RightBumper);
        stepper.Step();
        Assert.Equal(1, pressedGas);
    }
}
