using System.Numerics;
using Deskrunner.Platform;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class TweenTests
{
    private static (FrameStepper Stepper, GameObject World, GameObject Panel) Scene()
    {
        GameObject world = null!, panel = null!;
        var stepper = new FrameStepper().WithScene("s", s =>
        {
            world = s.CreateObject("world");
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Fill();
            panel = s.CreateObject("panel", canvas);
            panel.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 50), new Vector2(10, 10));
        }).Load("s");
        stepper.Step();
        return (stepper, world, panel);
    }

    [Fact]
    public void AMoveCoversItsWayInItsTimeAlongItsCurveAndCallsBackOnce()
    {
        var (stepper, world, panel) = Scene();
        var calls = 0;
        stepper.Scene.Tweens.MoveLocal(world, new Vector3(6, 0, 0), 1, Ease.Linear, () => calls++);
        stepper.Scene.Tweens.MoveLocalX(panel, -750, 1, Ease.InOutSine);
        stepper.Step(30);
        Assert.Equal(3, world.Transform.LocalPosition.X, 2);
        // Half the time along a sine in and out is half the way too; a quarter of it is less than a quarter.
        Assert.Equal(-325, panel.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal(0, calls);
        stepper.Step(30);
        Assert.Equal(6, world.Transform.LocalPosition.X, 4);
        Assert.Equal(new Vector2(-750, 50), panel.GetComponent<RectTransform>()!.AnchoredPosition);
        stepper.Step(10);
        Assert.Equal(1, calls);
        Assert.Equal(0, stepper.Scene.Tweens.Count);
    }

    [Fact]
    public void AMoveOfAnObjectHiddenBeforeItsEndSnapsToItAndCallsBackAndTimeFrozenHoldsIt()
    {
        var (stepper, world, _) = Scene();
        var calls = 0;
        stepper.Scene.Tweens.MoveLocal(world, new Vector3(0, 4, 0), 2, Ease.OutQuad, () => calls++);
        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(60);
        Assert.Equal(0, world.Transform.LocalPosition.Y);
        stepper.Engine.Time.TimeScale = 1;
        stepper.Step(10);
        world.SetActive(false);
        stepper.Step();
        Assert.Equal(4, world.Transform.LocalPosition.Y);
        Assert.Equal(1, calls);
    }
}
