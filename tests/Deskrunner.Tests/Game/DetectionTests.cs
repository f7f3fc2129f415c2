/*
 * Checks how a cheating pupil is found out, on two levels. RayAtStudent builds a bare scene in
 * which one ray rests on a collider tagged "girl", so sightings can be counted frame by frame; the
 * other tests start a whole classroom and follow a catch by LaserDetection to the results dialog.
 * State passes through the static GameConstants flags, so a test sets its flags first, then acts,
 * then steps the game. A catch and its result lie three seconds apart, and several tests work
 * inside that gap.
 */
using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class DetectionTests
{
    /// <summary>A ray looking down -Z at a pupil tagged "girl" five metres away, with no sweep.</summary>
    private static (FrameStepper Stepper, RotationAndRayCast Ray, TeacherController Teacher, LineRenderer Beam) RayAtStudent()
    {
        // GameConstants is static and outlives a test, so its flags are put back before any
        // component of the new scene can read them.
        GameConstants.ResetForNewRun();
        // Assigned inside the scene callback below, so these hold real components only after the
        // scene has been loaded and built.
        RotationAndRayCast ray = null!;
        TeacherController teacher = null!;
        var stepper = new FrameStepper().WithScene("t", s =>
        {
            var girl = s.CreateObject("girl");
            girl.Tag = "girl";
            girl.Transform.Position = new Vector3(0, 0, -5);
            girl.AddComponent<BoxCollider>();
            var teacherObject = s.CreateObject("teacher");
            // Twenty metres to the side, well off the line that runs from the eye down -Z to the
            // pupil.
            teacherObject.Transform.Position = new Vector3(20, 0, 0);
            teacher = teacherObject.AddComponent<TeacherController>();
            teacherObject.AddComponent<Animator>();
            var eye = s.CreateObject("eye");
            eye.AddComponent<LineRenderer>();
            ray = eye.AddComponent<RotationAndRayCast>();
            ray.rayCastObject = eye.Transform;
            ray.rotationAngle_y = 0;
            ray.teachercontroller = teacher;
        }).Load("t").Step();
        return (stepper, ray, teacher, ray.GetComponent<LineRenderer>()!);
    }

    [Fact]
    public void RayForgivesThreeSightingsOfACheatingStudentAndEndsTheGameOnTheFourth()
    {
        var (stepper, ray, teacher, beam) = RayAtStudent();
        stepper.Step();
        // Her centre is 5 m away and the beam stops at 4.5, the near face of a box 1 m deep. The
        // number is positive although the ray looks down -Z, so the beam's end is a length along
        // the ray, not a world position.
        Assert.Equal(4.5f, beam.GetPosition(1).Z, 3);

        GameConstants.isCheating = true;
        // The ray never leaves her, so each step is one more sighting. While a sighting is
        // forgiven the beam is drawn at the fixed ForgivenBeamLength instead of the 4.5 m to her
        // body.
        for (var sighting = 1; sighting <= 3; sighting++)
        {
            stepper.Step();
            Assert.Equal(sighting, ray.ForgivenSightings);
            Assert.Equal(RotationAndRayCast.ForgivenBeamLength, beam.GetPosition(1).Z);
            Assert.False(GameConstants.isGameOver);
        }
        // The fourth sighting is no longer forgiven: the game ends in this very step and the beam
        // is back at its true length.
        stepper.Step();
        Assert.True(GameConstants.isGameOver);
        Assert.Equal(4.5f, beam.GetPosition(1).Z, 3);
        Assert.True(teacher.GetComponent<Animator>()!.GetBool("idle"));
        Assert.Contains("here", stepper.Log.Lines);
    }

    [Fact]
    public void StudentMetWhileNoSeatIsHeldIsNoSighting()
    {
        var (stepper, ray, _, _) = RayAtStudent();
        // isCheating is left as the reset put it. The ray rests on her for ten frames, more than
        // the four that end the game above, yet none of them counts.
        stepper.Step(10);
        Assert.Equal(0, ray.ForgivenSightings);
        Assert.Equal("True", stepper.Log.Lines.Last());
    }

    [Fact]
    public void StudentAwayDuringAnInspectionIsCaughtAndFailsThreeSecondsLater()
    {
        var room = Classroom.Start(1).PressSeat(3);
        // The limit is 1200 frames, twenty seconds at 60 frames a second, for the teacher's
        // inspection to begin and the laser to find her.
        room.Game.RunUntil(() => GameConstants.caught, 60 * 20);

        Assert.True(room.Teacher.ischeat);
        Assert.True(room.Student.animator!.GetBool("fail"));
        Assert.False(room.Student.pathMover!.IsMoving);
        // Being caught and losing are separate moments: the flag is up and she has stopped, but
        // the dialog still waits.
        Assert.False(room.Results.gameOver_Dialog!.ActiveSelf);
        // Until the result, the drawn beam ends on her (her body is 0.24 m wide), wherever the ray's sweep points.
        var beam = room.Laser.GetComponent<LineRenderer>()!;
        var body = room.StudentCollider;
        var worst = 0f;
        // The condition doubles as a probe that runs on every frame and keeps the largest gap
        // between the beam's end and her middle. Once the laser is off its last position means
        // nothing, so such frames are not measured.
        var frames = room.Game.RunUntil(() =>
        {
            if (!room.Laser.ActiveSelf) return room.Results.gameOver_Dialog!.ActiveSelf;
            var end = beam.WorldPosition(1);
            worst = MathF.Max(worst, Vector3.Distance(end, body.Transform.TransformPoint(body.Center)));
            return room.Results.gameOver_Dialog!.ActiveSelf;
        }, 400);

        Assert.True(worst < 0.25f, $"the beam ended {worst:F2} m from her middle");
        // Three seconds at 60 frames a second are 180 frames, with one frame of slack on either
        // side.
        Assert.InRange(frames, 179, 181);
        Assert.Equal(GameOverScript.CaughtTitle, room.Results.gameOverTitle_text!.Text);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        Assert.True(GameConstants.levelFailed);
        Assert.False(room.Laser.ActiveSelf);
    }

    [Fact]
    public void SeatedStudentIsNeverCaughtByTheLaser()
    {
        // No seat is pressed, so she stays in her own place through the inspection and the ten
        // seconds after it.
        var room = Classroom.Start(1);
        room.Game.RunUntil(() => room.Teacher.ischeat, 60 * 20);
        room.Game.StepSeconds(10);
        Assert.False(GameConstants.caught);
    }

    [Fact]
    public void CatchAfterThePassDoesNothing()
    {
        var room = Classroom.Start(1);
        // Set before the catch, because a level already passed is what must turn the catch away.
        GameConstants.levelComplete = true;
        room.Laser.SetActive(true);
        room.Game.Find<LaserDetection>().Catch();
        // Longer than the three seconds between a catch and its result, so a late report would
        // have shown itself by now.
        room.Game.StepSeconds(4);
        Assert.False(GameConstants.caught);
        Assert.False(room.Results.gameOver_Dialog!.ActiveSelf);
    }

    [Fact]
    public void CaughtInTheLastSecondOfLevelTenPastTheMarkEndsCaughtAndUnpaid()
    {
        // The services are made by hand so that cash and unlocked level are stored before the
        // classroom starts.
        var services = EngineServices.InMemory();
        services.Store.SetInt(ProgressKeys.Cash, 700);
        services.Store.SetInt(ProgressKeys.UnlockLevel, 10);
        var room = Classroom.Start(10, services);
        // A full bar is past the pass mark, so the time-out alone would end this level as a pass;
        // the catch has to outweigh it.
        room.Student.CheatingBar!.FillAmount = 1;
        room.Timer.startTimer(0.5f);
        room.Laser.SetActive(true);
        room.Game.Find<LaserDetection>().Catch();

        // Sixty frames are one second: enough for the half-second timer, too few for the catch's
        // own report after three. The result seen here is therefore the one the timer brought on.
        room.Game.RunUntil(() => room.Results.HasResult, 60);
        Assert.Equal(GameOverScript.CaughtTitle, room.Results.gameOverTitle_text!.Text);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        // The catch's own report, three seconds on, finds the level already ended: one result, nothing paid.
        room.Game.Engine.Time.TimeScale = 1;
        // The result stopped time, so the scale was set back to 1 to let the pending report come
        // due within these four seconds.
        room.Game.StepSeconds(4);
        Assert.Equal(GameOverScript.CaughtTitle, room.Results.gameOverTitle_text!.Text);
        Assert.Equal(700, room.Game.Store.GetInt(ProgressKeys.Cash));
        Assert.Equal(10, room.Game.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.Equal(10, GameConstants.levelNo);
        // A second result would play the failure sound again, so a single line shows that the
        // level ended once.
        Assert.Single(room.Game.Audio.Lines(), l => l == "ResultChannel: play levelFailed");
    }

    [Fact]
    public void RaySightingThatEndsTheGameIsReportedAsACatch()
    {
        var room = Classroom.Start(1);
        // Puts the game in the state that the ray's fourth sighting leaves. Unlike levelComplete,
        // this flag must not stop the catch from being reported.
        GameConstants.isGameOver = true;
        room.Laser.SetActive(true);
        room.Game.Find<LaserDetection>().Catch();
        room.Game.RunUntil(() => room.Results.gameOver_Dialog!.ActiveSelf, 60 * 4);
        Assert.Equal(GameOverScript.CaughtTitle, room.Results.gameOverTitle_text!.Text);
    }
}
