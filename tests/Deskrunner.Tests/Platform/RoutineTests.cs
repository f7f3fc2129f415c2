/*
 * Checks when a component's delayed routines run, resume and end, by stepping a small scene one
 * sixtieth of a second at a time. Most tests take a loaded but unstepped scene and its probe from
 * Setup, start a helper iterator between frames or from a probe callback, step a counted number of
 * frames, then compare the log or a captured frame number. A wait counts from the game time at its
 * start, so the expected frame is usually the start frame plus 60 per second waited. The probe's
 * hooks and the helper iterators share one log, so assertions filter it by prefix or suffix.
 */
using System.Collections;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Delayed routines: waits in scaled game time, next-frame resumes, and when routines end.</summary>
public class RoutineTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log starts empty without
    /// a reset.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Load builds the scene at once, which is why the probe can be returned as non-null with no
    /// frame stepped. Clearing the log drops the line Awake wrote while loading, so a test sees
    /// just what follows, and its first Step is frame 1.
    /// </summary>
    private (FrameStepper Stepper, Probe Probe) Setup(Action<Probe>? configure = null)
    {
        Probe? p = null;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            p = s.AddProbe("a", _log);
            configure?.Invoke(p);
        }).Load("S");
        _log.Clear();
        return (stepper, p!);
    }

    /// <summary>
    /// The begin line is written during StartRoutine itself, the resumed line in the frame the wait
    /// ends. The names carry no "a." prefix, which keeps them apart from the probe's own lines.
    /// </summary>
    private static IEnumerator Marker(List<string> log, string name, object? wait)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":resumed");
    }

    /// <summary>
    /// Calling NullSteps runs none of its body, so the line proves that StartRoutine advanced the
    /// iterator to its first yield before returning.
    /// </summary>
    [Fact]
    public void TheFirstStepRunsAtOnce()
    {
        var (_, p) = Setup();
        p.StartRoutine(p.NullSteps("r", 3));
        Assert.Equal(new[] { "a.r:0" }, _log);
    }

    /// <summary>
    /// A wait of zero or less behaves like yield null. The routine begins inside frame 2, must
    /// still be waiting when that frame ends, and resumes in frame 3.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANullOrZeroWaitResumesOnTheNextFrame(float? seconds)
    {
        var (stepper, p) = Setup();
        stepper.Step();
        object? wait = seconds is { } s ? Wait.Seconds(s) : null;
        p.OnUpdate = self =>
        {
            // The equality makes the start happen once, though the callback runs again in frame 3.
            if (self.Updates == 2) self.StartRoutine(Marker(_log, "r", wait));
        };
        stepper.Step(); // frame 2: started in Update; not resumed in the same frame
        Assert.Equal(new[] { "r:begin" }, _log.Where(l => l.StartsWith("r:")));
        stepper.Step(); // frame 3
        Assert.Equal(new[] { "r:begin", "r:resumed" }, _log.Where(l => l.StartsWith("r:")));
    }

    [Fact]
    public void ARoutineStartedInLateUpdateResumesOnTheNextFrame()
    {
        var (stepper, p) = Setup();
        p.OnLateUpdate = self =>
        {
            if (self.LateUpdates == 1) self.StartRoutine(Marker(_log, "r", null));
        };
        stepper.Step();
        Assert.DoesNotContain("r:resumed", _log);
        stepper.Step();
        Assert.Contains("r:resumed", _log);
    }

    /// <summary>
    /// Two seconds are 120 frames, so a start in frame 37 must fire in frame 157. Checking after
    /// 119 frames rules out an early resume, and the different start frames show that rounding in
    /// the clock does not move the result by a frame.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(37)]
    public void ATwoSecondWaitResumesExactly120FramesAfterItBegan(int startFrame)
    {
        var (stepper, p) = Setup();
        // Minus one cannot be a frame number, so it marks a wait that has not ended.
        var fired = -1L;
        p.OnUpdate = self =>
        {
            if (self.Updates == startFrame) self.StartRoutine(Timer(self, 2f, () => fired = self.Time.FrameCount));
        };
        stepper.Step(startFrame);
        stepper.Step(119);
        Assert.Equal(-1, fired);
        stepper.Step();
        Assert.Equal(startFrame + 120, fired);
    }

    /// <summary>
    /// Runs the callback in the frame the wait ends, so that a test can capture FrameCount there.
    /// </summary>
    private static IEnumerator Timer(Component c, float seconds, Action done)
    {
        yield return Wait.Seconds(seconds);
        done();
    }

    /// <summary>
    /// Thirty seconds of half-second waits must give 60 fires, on frames 31, 61 and so on up to
    /// 1801. If each wait were rounded up by a frame, the error would grow along the list. The
    /// extra 1 in the step count is frame 1, in which the routine starts.
    /// </summary>
    [Fact]
    public void ChainedWaitsAddUpWithoutDrift()
    {
        var (stepper, p) = Setup();
        var fires = new List<long>();
        p.OnStart = self => self.StartRoutine(Repeat(self, fires));
        stepper.Step(1 + 60 * 30);
        // Started on frame 1; every half second (30 frames) after that.
        Assert.Equal(Enumerable.Range(1, 60).Select(n => 1L + 30 * n), fires);
    }

    /// <summary>
    /// Each new wait begins in the very frame the previous one ended, which is what would let an
    /// error add up.
    /// </summary>
    private static IEnumerator Repeat(Component c, List<long> fires)
    {
        while (true)
        {
            yield return Wait.Seconds(0.5f);
            fires.Add(c.Time.FrameCount);
        }
    }

    /// <summary>
    /// Frame 11 is both the frame in which B wakes and the first one its wait counts, so 120 frames
    /// end on frame 130. A start in Update of frame 11 would end on 131, because the clock has
    /// already moved by then.
    /// </summary>
    [Fact]
    public void AWaitStartedInAwakeOfASceneThatWasSwitchedToCountsThatFrameAsTheFirstSceneCountsFrameOne()
    {
        long fired = -1, nextFrame = -1, awakeFrame = -1;
        var stepper = new FrameStepper()
            .WithScene("A", s => s.AddProbe("a", _log))
            .WithScene("B", s =>
            {
                var p = s.AddProbe("b", _log);
                p.OnAwake = self =>
                {
                    awakeFrame = self.Time.FrameCount;
                    self.StartRoutine(Timer(self, 2f, () => fired = self.Time.FrameCount));
                    self.StartRoutine(Timer(self, 0f, () => nextFrame = self.Time.FrameCount));
                };
            })
            .Load("A");
        stepper.Step(10);
        stepper.Engine.Scenes.Load("B");
        stepper.Step(); // frame 11: the switch happens at its start
        Assert.Equal("B", stepper.Scene.Name);
        Assert.Equal(11, awakeFrame);
        Assert.Equal(-1, nextFrame); // a wait of 0 never resumes in the frame it began
        stepper.Step();
        Assert.Equal(12, nextFrame);
        // The scaled clock moves after the switch, so frame 11's own time counts: 120 frames are 11 to 130.
        stepper.Step(117);
        // 12 + 117 = 129, one frame short of the end.
        Assert.Equal(-1, fired);
        stepper.Step();
        Assert.Equal(11 + 119, fired);
    }

    /// <summary>
    /// Awake runs during Load with the clock at zero, so frame 1 is the first whole frame of the
    /// wait and one second ends on frame 60.
    /// </summary>
    [Fact]
    public void ARoutineStartedBeforeTheFirstFrameResumesOnFrameOneAndCountsFromTimeZero()
    {
        long fired = -1, next = -1;
        new FrameStepper().WithScene("S", s =>
        {
            var p = s.AddProbe("a", _log);
            p.OnAwake = self =>
            {
                self.StartRoutine(Timer(self, 0f, () => next = self.Time.FrameCount));
                self.StartRoutine(Timer(self, 1f, () => fired = self.Time.FrameCount));
            };
        }).Load("S").Step(60);
        Assert.Equal(1, next);
        Assert.Equal(60, fired);
    }

    /// <summary>
    /// Started in frame 1, the wait needs 60 more scaled frames: 30 pass by frame 31, the 605
    /// frozen ones count for nothing, and the last 30 end it on frame 666.
    /// </summary>
    [Fact]
    public void WaitsFreezeWhileTheTimeScaleIsZero()
    {
        var (stepper, p) = Setup();
        var fired = -1L;
        p.OnStart = self => self.StartRoutine(Timer(self, 1f, () => fired = self.Time.FrameCount));
        stepper.Step(31); // started on frame 1: half the wait has passed
        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(600);
        Assert.Equal(-1, fired);
        var nullResumes = 0;
        // A yield null still resumes every frame while frozen.
        p.StartRoutine(EveryFrame(() => nullResumes++));
        stepper.Step(5);
        Assert.Equal(5, nullResumes);
        stepper.Engine.Time.TimeScale = 1;
        stepper.Step(29);
        Assert.Equal(-1, fired);
        stepper.Step();
        Assert.Equal(31 + 600 + 5 + 30, fired);
    }

    /// <summary>
    /// The tick sits after the yield, so the step that StartRoutine runs adds nothing and the count
    /// equals the number of resumes.
    /// </summary>
    private static IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    /// <summary>
    /// x begins at time zero and is due on frame 30. y and z begin after frame 10 and wait 0.5 -
    /// 10/60 s, which is 20 frames, so all three fall due together and the start order alone
    /// decides. Their second waits end on frame 50 for y and z and on frame 60 for x, which the
    /// final 30 steps cover.
    /// </summary>
    [Fact]
    public void SeveralInstancesOfOneRoutineRunSideBySideAndResumeInStartOrder()
    {
        var (stepper, p) = Setup();
        p.StartRoutine(p.Steps("x", 2, 0.5f));
        stepper.Step(10);
        p.StartRoutine(p.Steps("y", 2, 0.5f - 10f / 60));
        p.StartRoutine(p.Steps("z", 2, 0.5f - 10f / 60));
        var routines = _log.Where(l => !l.EndsWith("Update") && !l.EndsWith("Late") && !l.EndsWith("Fixed")
                                       && !l.EndsWith("Start")).ToList();
        Assert.Equal(new[] { "a.x:0", "a.y:0", "a.z:0" }, routines);
        Assert.Equal(3, stepper.Scene.Routines.Count);
        stepper.Step(20); // all three are due on the same frame: in the order they were started
        routines = _log.Where(l => l.Contains(':')).ToList();
        Assert.Equal(new[] { "a.x:0", "a.y:0", "a.z:0", "a.x:1", "a.y:1", "a.z:1" }, routines);
        stepper.Step(30);
        Assert.Equal(3, _log.Count(l => l.EndsWith(":end")));
        Assert.Equal(0, stepper.Scene.Routines.Count);
    }

    /// <summary>
    /// Step 0 is written at the start and steps 1 to 3 by the three frames. Deactivating the object
    /// ends the routine at once, without waiting for a frame, and the 13 frames that follow add
    /// nothing.
    /// </summary>
    [Fact]
    public void HidingTheOwnerEndsItsRoutinesAndShowingItAgainDoesNotRestartThem()
    {
        var (stepper, p) = Setup();
        var r = p.StartRoutine(p.NullSteps("r", 100));
        stepper.Step(3);
        p.GameObject.SetActive(false);
        Assert.False(r.IsRunning);
        stepper.Step(3);
        p.GameObject.SetActive(true);
        stepper.Step(10);
        Assert.Equal(new[] { "a.r:0", "a.r:1", "a.r:2", "a.r:3" }, _log.Where(l => l.Contains(':')));
        Assert.Equal(0, stepper.Scene.Routines.Count);
    }

    /// <summary>
    /// The child sits two levels below the hidden parent, under mid, so the effect has to travel
    /// down the hierarchy. It logs 1 line at the start and 2 from frames, while the unrelated probe
    /// runs through all 6 frames for 1 + 6 = 7.
    /// </summary>
    [Fact]
    public void HidingAParentEndsTheRoutinesOfItsChildrensComponentsOnly()
    {
        var log = new List<string>();
        Probe? child = null, other = null;
        GameObject? parent = null;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            parent = s.CreateObject("parent");
            child = s.AddProbe("child", log, s.CreateObject("mid", parent));
            other = s.AddProbe("other", log);
        }).Load("S");
        var a = child!.StartRoutine(child.NullSteps("r", 100));
        var b = other!.StartRoutine(other.NullSteps("r", 100));
        stepper.Step(2);
        parent!.SetActive(false);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        stepper.Step(2);
        parent.SetActive(true);
        stepper.Step(2);
        Assert.False(a.IsRunning);
        Assert.Equal(3, log.Count(l => l.StartsWith("child.r:")));
        Assert.Equal(7, log.Count(l => l.StartsWith("other.r:")));
    }

    /// <summary>
    /// The object is hidden from within its own routine, while that iterator is still running. The
    /// step goes on to its next yield and is then not resumed, so "after" is never written.
    /// </summary>
    [Fact]
    public void HidingTheOwnerDuringARoutineStepEndsItAfterThatStep()
    {
        var (stepper, p) = Setup();
        var r = p.StartRoutine(HideSelf(p));
        stepper.Step(5);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "hide" }, _log.Where(l => l == "hide" || l == "after"));
    }

    private IEnumerator HideSelf(Component c)
    {
        yield return null;
        _log.Add("hide");
        c.GameObject.SetActive(false);
        yield return null;
        _log.Add("after");
    }

    /// <summary>
    /// Routines depend on the object being active, not on the component being enabled: the wait
    /// still ends on frame 60, although Update was not called once.
    /// </summary>
    [Fact]
    public void DisablingTheComponentDoesNotEndItsRoutines()
    {
        var (stepper, p) = Setup();
        var fired = -1L;
        p.StartRoutine(Timer(p, 1f, () => fired = p.Time.FrameCount));
        p.Enabled = false;
        stepper.Step(60);
        Assert.Equal(60, fired);
        Assert.Equal(0, p.Updates);
    }

    /// <summary>
    /// Frames 1 and 2 write steps 1 and 2, and frame 3 writes step 3 although an Update in that
    /// frame asked for the destroy. With step 0 that makes 4 lines.
    /// </summary>
    [Fact]
    public void DestroyingTheOwnerEndsItsRoutinesAtTheEndOfTheFrame()
    {
        var (stepper, p) = Setup();
        var r = p.StartRoutine(p.NullSteps("r", 100));
        stepper.Step(2);
        p.OnUpdate = self => self.GameObject.Scene.Destroy(self.GameObject);
        stepper.Step(); // destroy takes effect at the end of this frame: its due step still runs
        Assert.False(r.IsRunning);
        stepper.Step(5);
        Assert.Equal(4, _log.Count(l => l.StartsWith("a.r:")));
        Assert.Equal(0, stepper.Scene.Routines.Count);
    }

    /// <summary>
    /// x is stopped before a frame passes and keeps just its first line; y gets two frames more and
    /// ends with 3.
    /// </summary>
    [Fact]
    public void StoppingOneRoutineOrAllOfAComponentEndsThem()
    {
        var (stepper, p) = Setup();
        var x = p.StartRoutine(p.NullSteps("x", 100));
        var y = p.StartRoutine(p.NullSteps("y", 100));
        var z = p.StartRoutine(p.NullSteps("z", 100));
        p.StopRoutine(x);
        stepper.Step(2);
        Assert.False(x.IsRunning);
        Assert.True(y.IsRunning);
        p.StopAllRoutines();
        stepper.Step(2);
        Assert.False(y.IsRunning);
        Assert.False(z.IsRunning);
        Assert.Equal(1, _log.Count(l => l.StartsWith("a.x:")));
        Assert.Equal(3, _log.Count(l => l.StartsWith("a.y:")));
    }

    /// <summary>
    /// With rethrowing off, a failure ends its own routine only: the good one, started after the
    /// bad one, still gets its step in each frame, and LateUpdate still follows. The error count of
    /// 2 covers the failed resume and the failed first step.
    /// </summary>
    [Fact]
    public void AThrowingRoutineIsLoggedAndStoppedWithoutBreakingTheFrame()
    {
        var (stepper, p) = Setup();
        stepper.Engine.ThrowOnComponentError = false;
        var bad = p.StartRoutine(Throwing(p));
        var good = p.StartRoutine(p.NullSteps("good", 10));
        stepper.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(3, p.LateUpdates);
        Assert.Equal(4, _log.Count(l => l.StartsWith("a.good:")));
        Assert.Single(stepper.Log.Lines, l => l.Contains("Routine of Probe on 'a' failed") && l.Contains("kaput"));

        // A routine that throws on its very first step does not throw out of StartRoutine either.
        var first = p.StartRoutine(ThrowingAtOnce());
        Assert.False(first.IsRunning);
        Assert.Equal(2, stepper.Log.Lines.Count(l => l.Contains("kaput")));
        Assert.Equal(2, stepper.Engine.ComponentErrors);
    }

    /// <summary>
    /// The exception leaves through whichever call was advancing the routine, Step for a resume and
    /// StartRoutine for a first step. A routine that failed in a resume has ended all the same.
    /// </summary>
    [Fact]
    public void AThrowingRoutineSurfacesWhenComponentErrorsAreRethrown()
    {
        var (stepper, p) = Setup();
        Assert.True(stepper.Engine.ThrowOnComponentError); // the frame stepper's default
        var bad = p.StartRoutine(Throwing(p));
        Assert.Throws<InvalidOperationException>(() => stepper.Step());
        Assert.False(bad.IsRunning);
        Assert.Throws<InvalidOperationException>(() => p.StartRoutine(ThrowingAtOnce()));
    }

    private static IEnumerator Throwing(Component c)
    {
        yield return null;
        throw new InvalidOperationException("kaput");
    }

    /// <summary>
    /// The unreachable yield break makes this method an iterator. Without it the call itself would
    /// throw, before StartRoutine was entered, and a failing first step would no longer be covered.
    /// </summary>
    private static IEnumerator ThrowingAtOnce()
    {
        throw new InvalidOperationException("kaput");
#pragma warning disable CS0162
        yield break;
#pragma warning restore CS0162
    }

    /// <summary>
    /// The child starts while the frame's due routines are being resumed. Its first step runs at
    /// once, but its null wait must not be served in that same frame, or child:resumed would
    /// already appear in frame 1.
    /// </summary>
    [Fact]
    public void ARoutineStartedFromARoutineStepWaitsForALaterFrame()
    {
        var (stepper, p) = Setup();
        p.StartRoutine(Spawner(p));
        stepper.Step();
        Assert.Equal(new[] { "spawner", "child:begin" }, _log.Where(l => !l.StartsWith("a.")));
        stepper.Step();
        Assert.Equal(new[] { "spawner", "child:begin", "child:resumed" }, _log.Where(l => !l.StartsWith("a.")));
    }

    private IEnumerator Spawner(Component c)
    {
        yield return null;
        _log.Add("spawner");
        c.StartRoutine(Marker(_log, "child", null));
    }

    /// <summary>
    /// A routine written as a step function in place of an iterator. It is called with a step
    /// number counting from 0 and returns the seconds to wait before the next call; 0 means the
    /// next frame, and Routine.Done ends it.
    /// </summary>
    private sealed class Stepper : Component
    {
        public readonly List<string> Seen = new();
        public readonly RoutineStep Steps;
        /// <summary>
        /// Building the log string allocates, so the measured part of the test turns it off.
        /// </summary>
        public bool Quiet;

        /// <summary>
        /// Keeping one delegate matters to the allocation check, since passing the instance method
        /// itself to StartRoutine would create a new delegate for each start.
        /// </summary>
        public Stepper() => Steps = Step;

        // Waits 0.5 s, then the next frame, then 1 s, noting the frame of each step.
        private float Step(int step)
        {
            if (!Quiet) Seen.Add($"{step}@{Time.FrameCount}");
            return step switch
            {
                0 => 0.5f,
                1 => 0,
                2 => 1,
                _ => Routine.Done,
            };
        }
    }

    /// <summary>
    /// Has the same waits in the same order as Stepper.Step, so the two lists must match entry for
    /// entry.
    /// </summary>
    private static IEnumerator SameAsIterator(Component c, List<string> seen)
    {
        seen.Add($"0@{c.Time.FrameCount}");
        yield return Wait.Seconds(0.5f);
        seen.Add($"1@{c.Time.FrameCount}");
        yield return null;
        seen.Add($"2@{c.Time.FrameCount}");
        yield return Wait.Seconds(1);
        seen.Add($"3@{c.Time.FrameCount}");
    }

    /// <summary>
    /// Started after frame 5, both forms log frames 5, 35, 36 and 96, which is 30, 1 and 60 frames
    /// of waiting. Those 91 frames fit within the 120 stepped.
    /// </summary>
    [Fact]
    public void AStepRoutineKeepsAnIteratorsTimingEndsWithItsObjectAndStartsWithoutAllocating()
    {
        Stepper owner = null!;
        var stepper = new FrameStepper().WithScene("S", s => owner = s.CreateObject("owner").AddComponent<Stepper>()).Load("S");
        stepper.Step(5);
        var iterated = new List<string>();
        owner.StartRoutine(owner.Steps);
        owner.StartRoutine(SameAsIterator(owner, iterated));
        stepper.Step(120);
        Assert.Equal(iterated, owner.Seen);
        Assert.Equal(4, owner.Seen.Count);

        // Started again and again, as a game does with its short waits: the entries are reused.
        owner.Quiet = true;
        // A run lasts 91 frames and a new one starts every 10, so about ten overlap. These 200
        // frames let that number settle before bytes are counted.
        for (var i = 0; i < 20; i++)
        {
            owner.StartRoutine(owner.Steps);
            stepper.Step(10);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            owner.StartRoutine(owner.Steps);
            stepper.Step(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        stepper.Step(120);
        Assert.Equal(0, stepper.Scene.Routines.Count);

        // Step 0 is logged by the start itself. Hiding then ends the routine and showing does not
        // bring it back, so one entry remains.
        owner.Quiet = false;
        owner.Seen.Clear();
        owner.StartRoutine(owner.Steps);
        owner.GameObject.SetActive(false);
        owner.GameObject.SetActive(true);
        stepper.Step(120);
        Assert.Single(owner.Seen);
    }
}
