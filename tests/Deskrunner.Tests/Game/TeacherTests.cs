/*
 * Checks the teacher's inspection cycle, the warnings around it, and the ball hits that end the
 * game. Tests start a Classroom at some level, run frames until the teacher's ischeat flag marks
 * an inspection, then count frames from there, 60 to the second. The ball and halt tests call the
 * alerts script directly instead of waiting for play to bring the event about. Hints, signs,
 * sounds and the path mover's pause are read back as the visible results.
 */
using System.Numerics;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class TeacherTests
{
    [Fact]
    public void InspectionLastsNineSecondsWithTheLaserShownAndTheSightFilling()
    {
        var room = Classroom.Start(1);
        var teacher = room.Teacher;
        var mover = teacher.GetComponent<PathMover>()!;
        var sight = teacher.laserSightImg!;
        room.Game.RunUntil(() => teacher.ischeat, 60 * 20);
        // The inspection began during the frame just run.
        var began = room.Game.Engine.Time.FrameCount;
        // Steps to a frame counted from the inspection's start, however many have run since. With
        // 33 already run, RunToFrame(479) steps 446 more. The target must not lie behind the
        // current frame.
        void RunToFrame(long frame) => room.Game.Step((int)(began + frame - room.Game.Engine.Time.FrameCount));

        Assert.True(room.Laser.ActiveSelf);
        Assert.True(mover.IsPaused);
        Assert.Equal(Quaternion.Identity, teacher.Transform.Rotation);
        Assert.True(room.GamePlay.tutorial2!.ActiveSelf);
        // The frame that began the inspection already filled one step, so it is added to the 33
        // that RunUntil counts.
        Assert.Equal(34, room.Game.RunUntil(() => sight.FillAmount >= 1f, 100) + 1);

        RunToFrame(8 * 60 - 1);
        Assert.True(teacher.LaserSightOn);
        RunToFrame(8 * 60);
        Assert.False(teacher.LaserSightOn);
        // The eight-second mark passes after this frame's update, so the emptying starts on the next frame.
        Assert.Equal(34, room.Game.RunUntil(() => sight.FillAmount <= 0f, 100));

        // Nine seconds are 540 frames: the laser is still up at 539, and at 540 it goes, the
        // teacher walks on, the alarm stops and the first hint replaces the second.
        RunToFrame(9 * 60 - 1);
        Assert.True(room.Laser.ActiveSelf);
        RunToFrame(9 * 60);
        Assert.False(room.Laser.ActiveSelf);
        Assert.False(teacher.ischeat);
        Assert.False(mover.IsPaused);
        Assert.Contains("SoundManager: stop", room.Game.Audio.Lines());
        Assert.False(room.GamePlay.tutorial2.ActiveSelf);
        Assert.True(room.GamePlay.tutorial1!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void TheTurningSignComesUpTwoSecondsBeforeTheTeacherLooksRoundAndGoesAsSheDoes(int level)
    {
        var room = Classroom.Start(level);
        var teacher = room.Teacher;
        var turning = teacher.GetComponent<TeacherTurningSign>()!;
        var sign = teacher.GameObject.FindChild("TurningSign")!;
        var caption = turning.caption!;

        // The second round shows that the sign and its countdown start afresh after an inspection.
        for (var inspection = 1; inspection <= 2; inspection++)
        {
            Assert.Equal(TeacherTurningSign.LookingCaption, caption.Text);
            room.Game.RunUntil(() => turning.SecondsLeft >= 0, 60 * 20);
            Assert.True(sign.ActiveInHierarchy);
            Assert.Equal(TeacherTurningSign.TurningCaption, caption.Text);
            room.Game.StepSeconds(1);
            // One of the two lead seconds has passed, so about half of the countdown is left.
            Assert.InRange(turning.countdown!.FillAmount, 0.4f, 0.6f);

            var frames = room.Game.RunUntil(() => teacher.ischeat, 60 * 3);
            // That second is already spent, so the inspection must follow LeadSeconds - 1 later,
            // give or take 0.1 s.
            Assert.InRange(frames / 60f, TeacherTurningSign.LeadSeconds - 1.1f, TeacherTurningSign.LeadSeconds - 0.9f);
            room.Game.Step();
            Assert.False(sign.ActiveInHierarchy);
            Assert.False(turning.countdown.GameObject.ActiveSelf);
            Assert.Equal(TeacherTurningSign.LookingCaption, caption.Text);
            room.Game.RunUntil(() => !teacher.ischeat, 60 * 10);
            // Walking off the checkpoint she has just left is no turning.
            room.Game.StepSeconds(1);
            // Minus one means that no countdown is running; zero or more means that a turn is
            // coming.
            Assert.Equal(-1, turning.SecondsLeft);
        }
    }

    [Fact]
    public void CheatingRingsTheAlarmOnceAndRaisesTheWarningSignTwoSecondsLater()
    {
        var room = Classroom.Start(3).PressSeat(3);
        var sign = room.Teacher.WarningImage!;
        // Two seconds are 120 frames: after 118 the alarm has rung exactly once and the sign is
        // still down, and two frames later it is up.
        room.Game.Step(118);
        Assert.Single(room.Game.Audio.Lines(), l => l == "SoundManager: play Cheating");
        Assert.False(sign.ActiveSelf);
        room.Game.Step(2);
        Assert.True(sign.ActiveSelf);
    }

    [Fact]
    public void LevelOnesTwoHintsAreNeverUpTogether()
    {
        // A player who never copies: the first hint stays up until the first inspection replaces it.
        var room = Classroom.Start(1);
        var (copy, stay) = (room.GamePlay.tutorial1!, room.GamePlay.tutorial2!);
        var seen = new HashSet<string>();
        // Checking at every frame catches even a single frame in which the hints overlap while one
        // replaces the other.
        while (!room.Results.HasResult && !room.Results.revive_Dialog!.ActiveSelf)
        {
            Assert.False(copy.ActiveInHierarchy && stay.ActiveInHierarchy, $"both hints at frame {room.Game.Engine.Time.FrameCount}");
            if (copy.ActiveInHierarchy) seen.Add("copy");
            if (stay.ActiveInHierarchy) seen.Add("stay");
            room.Game.Step();
        }
        // Both hints must have been seen, or the loop would have proved nothing. Order sorts the
        // set, so this says nothing about which came first.
        Assert.Equal(["copy", "stay"], seen.Order());
    }

    [Fact]
    public void OtherLevelsShowNoTutorialHints()
    {
        var room = Classroom.Start(2);
        // Stops at the moment when level one would show its second hint.
        room.Game.RunUntil(() => room.Teacher.ischeat, 60 * 20);
        Assert.False(room.GamePlay.tutorial1!.ActiveSelf);
        Assert.False(room.GamePlay.tutorial2!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheFourthCountedBallHitEndsTheGame()
    {
        var room = Classroom.Start(1);
        var alerts = room.Alerts;
        var ball = room.Game.Scene.Build(s =>
        {
            var b = s.CreateObject("Ball");
            b.Tag = "Ball";
            return b.AddComponent<SphereCollider>();
        });
        var chalk = room.Game.Scene.Build(s => s.CreateObject("Chalk").AddComponent<SphereCollider>());
        // Hands the collision straight to the handler, so contacts come exactly when the test
        // wants them and physics plays no part.
        void Hit(Collider c) => ((ICollisionEnterHandler)alerts).OnCollisionEnter(new Collision(c, Vector3.Zero, Vector3.UnitY, Vector3.Zero));

        Hit(ball);
        Hit(ball);
        // The text shows one less than the count, so 2 reads as "1" and 4 as "3".
        Assert.Equal(2, alerts.hit);
        Assert.Equal("1", alerts.hittext!.Text);
        Assert.True(alerts.sprite!.ActiveSelf);
        // This ball comes while the sprite is still up, so it is not counted. The chalk lacks the
        // Ball tag and is only logged by name.
        Hit(ball);
        Hit(chalk);
        Assert.Equal(2, alerts.hit);
        Assert.Contains("Chalk", room.Game.Log.Lines);

        // Just over two seconds lets the sprite go, after which a hit counts again: this one makes
        // three, which does not yet end the game.
        room.Game.StepSeconds(2.05f);
        Assert.False(alerts.sprite.ActiveSelf);
        Hit(ball);
        Assert.False(GameConstants.isGameOver);
        room.Game.StepSeconds(2.05f);
        Hit(ball);
        Assert.Equal(4, alerts.hit);
        Assert.Equal("3", alerts.hittext.Text);
        Assert.True(GameConstants.isGameOver);
        Assert.True(alerts.GetComponent<Animator>()!.GetBool("alert"));
    }

    [Fact]
    public void HaltFacesTheClassForFiveSecondsThenRunsOn()
    {
        var room = Classroom.Start(1);
        var mover = room.Alerts.GetComponent<PathMover>()!;
        room.Game.StepSeconds(1);
        room.Alerts.stop();
        Assert.True(mover.IsPaused);
        Assert.Equal(Quaternion.Identity, room.Alerts.Transform.Rotation);
        // Five seconds are 300 frames, so the mover is still paused after 299 and released by the
        // next.
        room.Game.Step(299);
        Assert.True(mover.IsPaused);
        room.Game.Step(1);
        Assert.False(mover.IsPaused);
        Assert.True(room.Alerts.GetComponent<Animator>()!.GetBool("run"));
    }
}
