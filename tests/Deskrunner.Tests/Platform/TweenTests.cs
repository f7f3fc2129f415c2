/*
 * Checks timed moves and the camera fade by starting them on the scene's Tweens, stepping a known
 * number of frames and reading positions, opacity and callback counts. Sixty steps make one second
 * at time scale 1, so the step counts follow from the durations. Most tests start from Scene,
 * which supplies a plain object and a panel on a canvas. The fade tests also look at the UI,
 * because the overlay is drawn and hit-tested like other elements.
 */
using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class TweenTests
{
    /// <summary>
    /// The build callback fills both locals, so they are set only once the scene is loaded. The
    /// panel starts at anchored position (100, 50), from which the expected values of its moves are
    /// counted.
    /// </summary>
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
        // From 100 to -750 is a way of 850, so half of it ends at 100 - 425 = -325. For an object
        // with a RectTransform the move acts on the anchored position, and its Y of 50 stays.
        stepper.Scene.Tweens.MoveLocalX(panel, -750, 1, Ease.InOutSine);
        stepper.Step(30);
        Assert.Equal(3, world.Transform.LocalPosition.X, 2);
        // Half the time along a sine in and out is half the way too; a quarter of it is less than a quarter.
        Assert.Equal(-325, panel.GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal(0, calls);
        stepper.Step(30);
        Assert.Equal(6, world.Transform.LocalPosition.X, 4);
        Assert.Equal(new Vector2(-750, 50), panel.GetComponent<RectTransform>()!.AnchoredPosition);
        // Steps on past the end: a finished tween must be gone from the list and must not call
        // back a second time.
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
        // With time scale 0, sixty frames pass without moving the object at all.
        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(60);
        Assert.Equal(0, world.Transform.LocalPosition.Y);
        stepper.Engine.Time.TimeScale = 1;
        // Ten frames are only a twelfth of the 2 seconds, so the 4 read below can come only from
        // the snap on hiding, not from the move running out.
        stepper.Step(10);
        world.SetActive(false);
        stepper.Step();
        Assert.Equal(4, world.Transform.LocalPosition.Y);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheCameraFadeGoesBlackInItsTimeAboveEveryCanvasAndTakesThePointerOnlyWhileNotClear()
    {
        Button button = null!;
        var stepper = new FrameStepper().WithScene("s", s =>
        {
            // A canvas sorted high, made after the fade would be: the fade must still be on top.
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>().SortOrder = 1000;
            var go = s.CreateObject("button", canvas);
            go.AddComponent<RectTransform>().Fill();
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        }).Load("s");
        var tweens = stepper.Scene.Tweens;
        var ui = stepper.Scene.Ui;
        var overlay = tweens.AddCameraFade();
        stepper.Step();
        // While clear, the overlay is left out of the draw list and so can't cover the button.
        Assert.Equal(0, tweens.CameraFadeAmount);
        Assert.Null(ui.WhyNotReachable(button));
        Assert.DoesNotContain(overlay, ui.DrawList());

        var calls = 0;
        tweens.FadeCamera(1, 1, () => calls++);
        stepper.Step(30);
        Assert.Equal(0.5f, tweens.CameraFadeAmount, 2);
        // The last entry of the draw list is the topmost one, here above a canvas with sort order
        // 1000.
        Assert.Same(overlay, ui.DrawList()[^1]);
        Assert.Equal(Color.Black.WithAlpha(tweens.CameraFadeAmount), overlay.Color);
        Assert.StartsWith("it is covered by 'CameraFade'", ui.WhyNotReachable(button));
        stepper.Step(30);
        Assert.Equal(1, tweens.CameraFadeAmount);
        Assert.Equal(1, calls);
        Assert.False(tweens.IsCameraFading);

        tweens.FadeCamera(0, 0.5f);
        stepper.Step(30);
        Assert.Equal(0, tweens.CameraFadeAmount);
        // The button fills the canvas, so a press in the middle reaches it as soon as the overlay
        // is clear again.
        stepper.PressAt(new Vector2(960, 540));
        Assert.True(button.IsPressed);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheCameraFadeHoldsInFrozenTimeAndANewFadeTakesOverFromWhereTheOldOneWas()
    {
        var (stepper, _, _) = Scene();
        var tweens = stepper.Scene.Tweens;
        var first = 0;
        var second = 0;
        // No fade added first: fading adds it.
        tweens.FadeCamera(1, 2, () => first++);
        // The fade lasts 2 seconds and is expected half done afterwards, which takes 60 frames.
        // The expected 0.5 therefore depends on the helper running this 30-frame action twice.
        SteadyAllocation.AssertNone(() => stepper.Step(30), "a camera fade");
        Assert.Equal(0.5f, tweens.CameraFadeAmount, 2);

        stepper.Engine.Time.TimeScale = 0;
        // These 120 frames would finish the fade if frozen time counted.
        stepper.Step(120);
        Assert.Equal(0.5f, tweens.CameraFadeAmount, 2);
        stepper.Engine.Time.TimeScale = 1;

        // The new fade starts at the current 0.5 and takes its own full second, so it stands at
        // 0.25 after 30 frames.
        tweens.FadeCamera(0, 1, () => second++);
        stepper.Step(30);
        Assert.Equal(0.25f, tweens.CameraFadeAmount, 2);
        stepper.Step(60);
        Assert.Equal(0, tweens.CameraFadeAmount);
        // A fade that is replaced never reports completion; only the one that took over does.
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void AddingTheCameraFadeAgainKeepsItsOneOverlayAndItsOpacity()
    {
        var (stepper, _, _) = Scene();
        var tweens = stepper.Scene.Tweens;
        var overlay = tweens.AddCameraFade();
        // A duration of zero takes effect at once, before a frame is stepped.
        tweens.FadeCamera(0.8f, 0);
        Assert.Equal(0.8f, tweens.CameraFadeAmount);
        Assert.Same(overlay, tweens.AddCameraFade());
        stepper.Step();
        Assert.Single(stepper.Scene.Roots, r => r.Name == "CameraFade");
        Assert.Equal(0.8f, tweens.CameraFadeAmount);

        // A destroyed overlay is made afresh, clear.
        stepper.Scene.Destroy(overlay.GameObject);
        stepper.Step();
        Assert.NotSame(overlay, tweens.AddCameraFade());
        Assert.Equal(0, tweens.CameraFadeAmount);
    }

    [Fact]
    public void ACompletionCallThatThrowsIsLoggedAndCountedAndTheOtherMovesGoOn()
    {
        var (stepper, world, panel) = Scene();
        // With this off, an exception from a callback ends up in the log and the error count,
        // which are checked below.
        stepper.Engine.ThrowOnComponentError = false;
        var later = 0;
        stepper.Scene.Tweens.MoveLocal(world, Vector3.UnitX, 0.5f, onComplete: () => throw new InvalidOperationException("move"));
        stepper.Scene.Tweens.MoveLocalX(panel, 40, 0.5f, onComplete: () => later++);
        stepper.Scene.Tweens.FadeCamera(1, 0.5f, () => throw new InvalidOperationException("fade"));
        // Half a second is 30 frames, so the two moves and the fade are all past their end. Of the
        // three callbacks two throw, hence the count of 2, and the panel's must still be called.
        stepper.Step(40);
        Assert.Equal(1, later);
        Assert.Equal(2, stepper.Engine.ComponentErrors);
        Assert.Contains(stepper.Log.Lines, l => l.StartsWith("Tween of 'world' failed on completion: ") && l.Contains("move"));
        Assert.Contains(stepper.Log.Lines, l => l.StartsWith("The camera fade failed on completion: ") && l.Contains("fade"));
    }
}
