/*
 * Checks interface elements that rotate, running scenes headless through a FrameStepper. Two tests
 * build a small canvas from UiKit inside a scene callback and capture the created components in
 * locals, which are set once Load has run. The third loads the real main menu and looks for the
 * spinner component on its two busy marks.
 */
using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>Interface elements that turn: the spinner component, what turning does to the layout, the busy marks.</summary>
public sealed class BusyMarkTests
{
    [Theory]
    [InlineData(2f, 100f)]
    [InlineData(-2f, -100f)]
    public void ASpinnerTurnsItsElementBySpeedDegreesEachPhysicsStepNotEachFrame(float speed, float perSecond)
    {
        // The scene callback fills this in during Load, so it must not be read before then.
        RectRotationScript spinner = null!;
        var game = new FrameStepper().WithScene("ui", s =>
        {
            var canvas = UiKit.Canvas(s, "Canvas", 0);
            spinner = UiKit.BusyMark(canvas, "Mark", r => r.Place(UiKit.Middle, Vector2.Zero, new Vector2(90, 90)))
                .GetComponent<RectRotationScript>()!;
            spinner.rotationSpeed = speed;
        }).Load("ui");
        var rect = spinner.GetComponent<RectTransform>()!;
        game.Step();
        // Read after one step, so that only the 1.5 seconds that follow are measured.
        var start = rect.RotationDegrees;
        // 60 frames a second, 50 physics steps a second.
        game.StepSeconds(1.5f);
        // A speed of 2 over 50 physics steps a second is 100 degrees, so 150 after 1.5 seconds;
        // turning per frame would give 180. The remainder keeps the sign, so -2 expects -150.
        Assert.Equal(perSecond * 1.5f % 360f, rect.RotationDegrees - start, 1);
    }

    [Fact]
    public void TurningAnElementCarriesItsChildrenRoundItsPivotUpright()
    {
        RectTransform parent = null!, child = null!;
        new FrameStepper().WithScene("ui", s =>
        {
            var canvas = UiKit.Canvas(s, "Canvas", 0);
            var mark = s.CreateObject("Mark", canvas);
            parent = mark.AddComponent<RectTransform>().Place(UiKit.TopLeft, new Vector2(500, 300), new Vector2(100, 100));
            child = s.CreateObject("Dot", mark).AddComponent<RectTransform>().Place(UiKit.Middle, new Vector2(40, 0), new Vector2(10, 10));
        }).Load("ui");
        // The parent's centre is at (500, 300) and the dot sits 40 to its right.
        Assert.Equal(new Vector2(540, 300), Centre(child));
        parent.RotationDegrees = 90;
        // A quarter turn clockwise on screen: from the right of the pivot to below it, the same size.
        Assert.Equal(540 - 40, Centre(child).X, 3);
        Assert.Equal(300 + 40, Centre(child).Y, 3);
        // An unchanged size shows that only the child's position is carried round.
        Assert.Equal(new Vector2(10, 10), child.CanvasRect.Size);
    }

    private static Vector2 Centre(RectTransform r) => r.CanvasRect.Min + r.CanvasRect.Size / 2;

    [Fact]
    public void TheLoadingOverlayAndTheVideoWaitHaveATurningBusyMark()
    {
        var game = GameScenes.NewGame();
        game.Load(SceneNames.MainMenu).Step();
        Assert.NotNull(game.Scene.Find("VideoWaiting")!.FindChild("BusyMark")!.GetComponent<RectRotationScript>());
        Assert.NotNull(game.Scene.Find("LoadingOverlay")!.FindChild("BusyMark")!.GetComponent<RectRotationScript>());
    }
}
