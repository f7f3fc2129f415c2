using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public class PhysicsInterpolationTests
{
    /// <summary>Where its object stands in every FixedUpdate, and where it is drawn in every LateUpdate (as a chase camera sees it).</summary>
    private sealed class PoseLog : Component
    {
        public readonly List<Vector3> Fixed = new();
        public readonly List<Vector3> Late = new();

        protected internal override void FixedUpdate() => Fixed.Add(Transform.Position);
        protected internal override void LateUpdate() => Late.Add(Transform.DrawnPosition);
    }

    /// <summary>Does one thing to its object in the Update of one frame.</summary>
    private sealed class OnFrame : Component
    {
        public int Frame = -1;
        public Action<GameObject>? Act;
        private int _frames;

        protected internal override void Update()
        {
            if (_frames++ == Frame) Act!(GameObject);
        }
    }

    private const float Speed = 6f;

    /// <summary>A ball sliding along X at <see cref="Speed"/> with nothing in its way, or falling from rest.</summary>
    private static (FrameStepper Frames, GameObject Ball) Ball(bool interpolate, bool falling)
    {
        var f = new FrameStepper().WithScene("s", s =>
        {
            var go = s.CreateObject("ball");
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.Interpolate = interpolate;
            rb.LinearDamping = 0;
            rb.UseGravity = falling;
            if (!falling) rb.Velocity = new Vector3(Speed, 0, 0);
            go.AddComponent<PoseLog>();
            go.AddComponent<OnFrame>();
        }).Load("s");
        return (f, f.Scene.Find("ball")!);
    }

    private static PoseLog Log(GameObject go) => go.GetComponent<PoseLog>()!;

    /// <summary>The largest change from one frame's move to the next one's.</summary>
    private static float Unevenness(List<Vector3> poses, int from)
    {
        var worst = 0f;
        for (var i = from + 2; i < poses.Count; i++)
        {
            var change = (poses[i] - poses[i - 1]) - (poses[i - 1] - poses[i - 2]);
            worst = MathF.Max(worst, change.Length());
        }
        return worst;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInterpolatedBodyMovesEvenlyEveryFrameAndTrailsTheSolvedPoseByLessThanAStep(bool falling)
    {
        var (smooth, smoothBall) = Ball(interpolate: true, falling);
        var (stepped, steppedBall) = Ball(interpolate: false, falling);
        smooth.Step(120);
        stepped.Step(120);
        var shown = Log(smoothBall).Late;
        var solved = Log(steppedBall).Late;

        // 50 steps under 60 frames: five frames in six move the body by a step, the sixth not at all.
        Assert.True(Unevenness(solved, 3) > 0.05f, $"stepped unevenness {Unevenness(solved, 3)}");
        Assert.True(Unevenness(shown, 3) < 0.01f, $"interpolated unevenness {Unevenness(shown, 3)}");

        // Made and solved once: nothing to interpolate from yet, so the true pose.
        Assert.Equal(solved[0], shown[0]);
        Assert.Equal(solved[1], shown[1]);
        var stepTravel = 0f;
        for (var i = 1; i < solved.Count; i++) stepTravel = MathF.Max(stepTravel, Vector3.Distance(solved[i], solved[i - 1]));
        for (var i = 0; i < shown.Count; i++)
        {
            Assert.True(Vector3.Distance(shown[i], solved[i]) <= stepTravel + 1e-4f,
                $"frame {i}: shown {shown[i]}, solved {solved[i]}");
        }
    }

    /// <summary>Moves its object along X at a steady speed, in FixedUpdate or in Update, as game code moves a kinematic body.</summary>
    private sealed class Walker : Component
    {
        public bool InSteps;

        protected internal override void FixedUpdate()
        {
            if (InSteps) Transform.Position += new Vector3(Speed * GameTime.FixedDeltaTime, 0, 0);
        }

        protected internal override void Update()
        {
            if (!InSteps) Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKinematicBodyMovedByCodeIsDrawnEvenlyAndWhereCodeLastPutIt(bool inSteps)
    {
        var f = new FrameStepper().WithScene("s", s =>
        {
            var go = s.CreateObject("walker");
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Walker>().InSteps = inSteps;
            go.AddComponent<PoseLog>();
        }).Load("s");
        var walker = f.Scene.Find("walker")!;
        f.Step(90);
        var log = Log(walker);
        Assert.True(Unevenness(log.Late, 3) < 0.01f, $"unevenness {Unevenness(log.Late, 3)}");
        // Moved every frame, it is drawn where it stands; moved in the steps, up to a step behind.
        var behind = walker.Transform.Position.X - walker.Transform.DrawnPosition.X;
        Assert.InRange(behind, 0, inSteps ? Speed * GameTime.FixedDeltaTime + 1e-4f : 0);
    }

    [Fact]
    public void RulesAndTheSolverSeeTheSolvedPoseOnly()
    {
        var (smooth, smoothBall) = Ball(interpolate: true, falling: true);
        var (stepped, steppedBall) = Ball(interpolate: false, falling: true);
        smooth.Step(90);
        stepped.Step(90);
        Assert.Equal(Log(steppedBall).Fixed, Log(smoothBall).Fixed);
        Assert.Equal(steppedBall.GetComponent<Rigidbody>()!.Velocity, smoothBall.GetComponent<Rigidbody>()!.Velocity);

        // Only the drawing sees the pose in between: the transform, and casts, keep the solved one.
        var solvedY = steppedBall.Transform.Position.Y;
        Assert.Equal(solvedY, smoothBall.Transform.Position.Y);
        Assert.NotEqual(solvedY, smoothBall.Transform.DrawnPosition.Y, 2);
        Assert.True(smooth.Scene.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(solvedY + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void ATeleportByCodeInUpdateWinsOverTheSolvedPose()
    {
        // Every phase of the six-frame beat: some teleports are followed by a frame with no step.
        for (var frame = 30; frame < 36; frame++)
        {
            var (f, ball) = Ball(interpolate: true, falling: false);
            var target = new Vector3(100, 0, 0);
            var act = ball.GetComponent<OnFrame>()!;
            act.Frame = frame;
            act.Act = go => go.Transform.Position = target;
            f.Step(frame + 30);

            var log = Log(ball);
            Assert.Equal(target, log.Late[frame]);
            var fixedBefore = log.Fixed.Count(p => p.X < 100);
            Assert.Equal(target, log.Fixed[fixedBefore]);
            for (var i = frame + 1; i < log.Late.Count; i++)
            {
                // On from the new place, never drawn back towards the old one.
                var travelled = log.Late[i].X - log.Late[i - 1].X;
                Assert.True(travelled >= 0 && travelled <= 2 * Speed * GameTime.FixedDeltaTime,
                    $"teleport at {frame}, frame {i}: {log.Late[i - 1].X} to {log.Late[i].X}");
            }
            Assert.InRange(log.Late[^1].X, 100 + Speed * 29 / 60f - 0.2f, 100 + Speed * 29 / 60f);
        }
    }

    [Fact]
    public void ABodySwitchedKinematicStopsAtItsSolvedPose()
    {
        // Every phase of the beat: some switches are followed by a frame with no step.
        for (var frame = 40; frame < 46; frame++)
        {
            var (smooth, smoothBall) = Ball(interpolate: true, falling: false);
            var (stepped, steppedBall) = Ball(interpolate: false, falling: false);
            foreach (var ball in new[] { smoothBall, steppedBall })
            {
                var act = ball.GetComponent<OnFrame>()!;
                act.Frame = frame;
                act.Act = go => go.GetComponent<Rigidbody>()!.IsKinematic = true;
            }
            smooth.Step(frame + 20);
            stepped.Step(frame + 20);

            var shown = Log(smoothBall).Late;
            var solved = Log(steppedBall).Late;
            for (var i = frame + 1; i < shown.Count; i++) Assert.Equal(solved[frame], shown[i]);
        }
    }

    [Fact]
    public void APausedGameKeepsTheShownPoseStill()
    {
        var (f, ball) = Ball(interpolate: true, falling: false);
        f.Step(40);
        f.Engine.Time.TimeScale = 0;
        f.Step(10);
        var late = Log(ball).Late;
        for (var i = 40; i < late.Count; i++) Assert.Equal(late[39], late[i]);
        f.Engine.Time.TimeScale = 1;
        f.Step(2);
        Assert.True(late[^1].X > late[39].X, "moves on when play goes on");
    }

    [Fact]
    public void InterpolatedFramesAllocateNothing()
    {
        var f = new FrameStepper().WithScene("s", s =>
        {
            for (var i = 0; i < 4; i++)
            {
                var go = s.CreateObject($"crate {i}");
                go.Transform.Position = new Vector3(i * 3f, 1f, 0);
                go.AddComponent<BoxCollider>();
                var rb = go.AddComponent<Rigidbody>();
                rb.IsKinematic = false;
                rb.Interpolate = true;
                rb.LinearDamping = 0;
                rb.UseGravity = false;
                rb.Velocity = new Vector3(0, 0, 4);
            }
        }).Load("s");
        var crate = f.Scene.Find("crate 0")!;
        f.Step(60);
        var start = crate.Transform.Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        var first = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        var second = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(crate.Transform.Position.Z - start.Z > 2f, "the crates slide on");
        // A one-off of the runtime's lands in one stretch; what a frame allocates lands in both.
        Assert.True(first == 0 || second == 0, $"120 frames allocated {first} bytes, the next 120 {second}");
    }
}
