/*
 * Checks the game clock by stepping a scene with one probe and comparing the clock's values with
 * the probe's call counts. Each frame adds 1/60 s of real time; the time scale turns that into
 * game time, and physics steps of 0.02 s are paid out of game time. Setup gives each case its own
 * engine, so counts and clocks start from zero.
 */
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The clock: scaled frame time, game time, the fixed physics step and the time scale.</summary>
public class TimeTests
{
    private static (FrameStepper Stepper, Probe Probe) Setup()
    {
        Probe? p = null;
        var stepper = new FrameStepper().WithScene("S", s => p = s.AddProbe("a", new List<string>())).Load("S");
        return (stepper, p!);
    }

    /// <summary>
    /// A frame brings 1/60 s and a step costs 1/50 s, so 6 frames pay for 5 steps. The 6000-frame
    /// case would show a lost or extra step if rounding built up in the time owed.
    /// </summary>
    [Theory]
    [InlineData(60, 50)]
    [InlineData(120, 100)]
    [InlineData(600, 500)]
    [InlineData(6000, 5000)]
    public void ThePhysicsStepsFiftyTimesPerSecondOfGameTimeAtSixtyFramesPerSecond(int frames, int steps)
    {
        var (stepper, p) = Setup();
        stepper.Step(frames);
        Assert.Equal(steps, p.FixedUpdates);
        Assert.Equal(frames, p.Updates);
    }

    /// <summary>
    /// At scale 2 a frame brings 1/30 s, more than one step, so some frames run two. At 0.25, 60
    /// frames bring 0.25 s, which is 12 steps with 0.01 s left over.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 25)]
    [InlineData(2f, 100)]
    [InlineData(0.25f, 12)] // 12.5 steps owed after one second: the half step waits
    public void ThePhysicsFollowsTheTimeScale(float scale, int stepsPerSecond)
    {
        var (stepper, p) = Setup();
        stepper.Engine.Time.TimeScale = scale;
        stepper.Step(60);
        Assert.Equal(stepsPerSecond, p.FixedUpdates);
    }

    [Fact]
    public void FrameTimeIsTheRealFrameTimeAndGameTimeAddsUp()
    {
        var (stepper, _) = Setup();
        var time = stepper.Engine.Time;
        stepper.Step(60);
        Assert.Equal(1f / 60, time.DeltaTime, 6);
        Assert.Equal(1f / 60, time.UnscaledDeltaTime, 6);
        Assert.Equal(1.0, time.GameTimeExact, 5);
        Assert.Equal(1.0, time.RealTime, 5);
        Assert.Equal(60, time.FrameCount);
    }

    [Fact]
    public void AtTimeScaleZeroFrameTimeIsZeroGameTimeStandsStillAndThereAreNoPhysicsSteps()
    {
        var (stepper, p) = Setup();
        var time = stepper.Engine.Time;
        stepper.Step(30);
        var gameTime = time.GameTimeExact;
        var fixedCalls = p.FixedUpdates;
        var deltas = new List<float>();
        p.OnUpdate = self => deltas.Add(self.Time.DeltaTime);

        time.TimeScale = 0;
        stepper.Step(120);
        Assert.All(deltas, d => Assert.Equal(0f, d));
        Assert.Equal(120, deltas.Count); // frame updates still run: unscaled per-frame rules depend on it
        Assert.Equal(gameTime, time.GameTimeExact);
        Assert.Equal(fixedCalls, p.FixedUpdates);
        Assert.Equal(1f / 60, time.UnscaledDeltaTime, 6);
        // 30 + 120 frames are 150 / 60 = 2.5 s, because real time runs on through the freeze.
        Assert.Equal(2.5, time.RealTime, 5);
        Assert.Equal(150, time.FrameCount);

        // Unfreezing picks up where it stopped: 30 + 30 scaled frames = one second = 50 steps in all.
        time.TimeScale = 1;
        stepper.Step(30);
        Assert.Equal(50, p.FixedUpdates);
        Assert.Equal(1.0, time.GameTimeExact, 5);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a check such as "below zero" alone would let it
    /// through; that is why it has its own case.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.001f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void ANegativeOrUndefinedTimeScaleIsTakenAsZero(float scale)
    {
        var (stepper, p) = Setup();
        var time = stepper.Engine.Time;
        time.TimeScale = scale;
        Assert.Equal(0f, time.TimeScale);
        stepper.Step(60);
        Assert.Equal(0.0, time.GameTimeExact);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0, p.FixedUpdates);
    }

    [Fact]
    public void TheFixedStepAndFrameRateAreTheDocumentedConstants()
    {
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
        Assert.Equal(60, GameTime.FramesPerSecond);
        Assert.Equal(1f / 60, FrameStepper.FrameSeconds);
    }
}
