using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Shell;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.Classroom;

/// <summary>The exam's on-screen parts: cheating bar, countdown, the teacher's laser-sight meter and the seat buttons.</summary>
public static class ClassroomHud
{
    private static readonly Color BarBack = Color.FromBytes(86, 94, 124, 230);
    private static readonly Color BarFill = Color.FromBytes(90, 200, 110);
    private static readonly Color LaserFill = Color.FromBytes(240, 60, 60);
    private static readonly Color TurnFill = Color.FromBytes(255, 184, 28);

    public sealed record Parts(Image CheatingBar, Label Countdown, Image LaserSight, Label HitText, List<Button> SeatButtons,
        GameObject CaughtSign, Image TurnCountdown, Label SightCaption);

    public static Parts Build(GameObject hud, GameObject seatContainer, Camera camera, int level)
    {
        // Cheating bar across the top, with a tick at the grade this level needs.
        var barPanel = Panel(hud, "CheatingBarPanel", UiTheme.HudBack, r => r.Place(Top, new Vector2(0, 30), new Vector2(760, 110), new Vector2(0.5f, 0)));
        barPanel.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        Text(barPanel, "Caption", "ANSWERS COPIED  -  REACH THE MARK", 28, UiTheme.Accent, r => r.Place(Top, new Vector2(0, 10), new Vector2(700, 40), new Vector2(0.5f, 0)));
        var track = Panel(barPanel, "Track", BarBack, r => r.Place(Bottom, new Vector2(0, -16), new Vector2(700, 40), new Vector2(0.5f, 1)));
        track.GetComponent<Image>()!.CornerRadius = 12;
        var fill = Panel(track, "Fill", BarFill, r => r.Fill());
        var bar = fill.GetComponent<Image>()!;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0;
        bar.CornerRadius = 12;
        bar.RaycastTarget = false;
        var goal = LevelConstants.LevelBumps[Math.Clamp(level, 1, LevelConstants.LevelCount) - 1];
        Panel(track, "GoalTick", UiTheme.Accent, r => r.Place(new Vector2(goal, 0.5f), Vector2.Zero, new Vector2(8, 54)));

        var countdown = LevelHud.TimerPanel(hud);

        // The teacher's laser sight: fills while she inspects the room.
        var sightPanel = Panel(hud, "LaserSightPanel", UiTheme.HudBack, r => r.Place(TopLeft, new Vector2(40, 156), new Vector2(260, 120), Vector2.Zero));
        sightPanel.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        var ring = Panel(sightPanel, "SightBack", BarBack, r => r.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(88, 88), new Vector2(0, 0.5f)));
        ring.GetComponent<Image>()!.CornerRadius = 44;
        // Under the sight: the last seconds of her walk to a checkpoint, counted down round the ring.
        var turnFill = Panel(ring, "TurnFill", TurnFill, r => r.Fill());
        var turn = turnFill.GetComponent<Image>()!;
        turn.Fill = ImageFill.Radial;
        turn.FillAmount = 0;
        turn.CornerRadius = 44;
        turnFill.SetActive(false);
        var sightFill = Panel(ring, "SightFill", LaserFill, r => r.Fill());
        var sight = sightFill.GetComponent<Image>()!;
        sight.Fill = ImageFill.Radial;
        sight.FillAmount = 0;
        sight.CornerRadius = 44;
        var sightCaption = Text(sightPanel, "Caption", TeacherTurningSign.LookingCaption, 26, UiTheme.Light, r => r.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(130, 90), new Vector2(1, 0.5f)));
        var hitText = Text(hud, "TeacherHits", "", 30, UiTheme.Accent, r => r.Place(TopLeft, new Vector2(40, 284), new Vector2(260, 40), Vector2.Zero));

        // Seat buttons float over the desks they send the student to.
        var seats = new List<Button>();
        for (var i = 0; i < PlayerScript.SeatCount; i++)
        {
            var over = ClassroomLayout.SeatDesks[i] + new Vector3(0, 1.2f, 0);
            // The canvas is always 1080 units tall, so the offset from its centre holds for any window width.
            var onCanvas = camera.WorldToScreen(over, Platform.Ui.Canvas.ReferenceResolution);
            var offset = new Vector2(onCanvas.X, onCanvas.Y) - Platform.Ui.Canvas.ReferenceResolution / 2;
            var button = Button(seatContainer, "SeatButton" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                UiTheme.Neutral, r => r.Place(Middle, offset, new Vector2(104, 104)), 54);
            button.GameObject.GetComponent<Image>()!.CornerRadius = 52;
            seats.Add(button);
        }
        // Up from the moment of a catch until the result replaces the interface, three seconds later: over the
        // blackboard, so that the beam on the student stays in sight.
        var caught = Panel(hud, "CaughtSign", UiTheme.Negative, r => r.Place(Top, new Vector2(0, 170), new Vector2(520, 130), new Vector2(0.5f, 0)));
        caught.GetComponent<Image>()!.CornerRadius = UiTheme.Corner;
        caught.GetComponent<Image>()!.RaycastTarget = false;
        Text(caught, "Text", "Caught!", 90, UiTheme.Light, r => r.Fill());
        caught.SetActive(false);

        return new Parts(bar, countdown, sight, hitText, seats, caught, turn, sightCaption);
    }
}
