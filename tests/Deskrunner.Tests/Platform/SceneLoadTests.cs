/*
 * Checks when a scene load takes effect and what crosses over from the old scene to the new. Setup
 * registers two small scenes, A and B, and loads A; a test then asks for a load, inside a callback
 * or between frames, and steps until the switch. Load and LoadInBackground only record the request
 * and a later frame carries it out, so the old scene finishes its frame first. Both scenes write
 * to one log and tag their object alike, so a lookup after the switch shows which scene answered.
 */
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Scene loads: when the switch happens and what survives it.</summary>
public class SceneLoadTests
{
    /// <summary>
    /// Static, so it belongs to no scene and outlives a test instance; the test that uses it resets
    /// it first.
    /// </summary>
    private static int _classWide;

    private readonly List<string> _log = new();
    /// <summary>
    /// Points at the probe of the newest build of A, since the builder assigns it on each load. A
    /// test that reloads A must keep the old reference itself.
    /// </summary>
    private Probe? _a;
    /// <summary>
    /// Counts runs of B's builder, which tells a single switch from a repeated one.
    /// </summary>
    private int _builtB;

    private FrameStepper Setup()
    {
        return new FrameStepper()
            .WithScene("A", s =>
            {
                _a = s.AddProbe("a", _log);
                _a.GameObject.Tag = "Thing";
            })
            .WithScene("B", s =>
            {
                _builtB++;
                s.AddProbe("b", _log).GameObject.Tag = "Thing";
            })
            .Load("A");
    }

    /// <summary>
    /// The request comes from Update in frame 2. That frame still ends in A, with the name held in
    /// PendingLoad, and frame 3 opens by building B. Because the switch waits, the probe does not
    /// vanish while its own Update is running.
    /// </summary>
    [Fact]
    public void ALoadAskedForDuringAFrameSwitchesAtTheStartOfTheNextFrame()
    {
        var stepper = Setup();
        stepper.Step();
        _a!.OnUpdate = self => self.Engine.Scenes.Load("B");
        _log.Clear();
        stepper.Step();
        Assert.Equal("A", stepper.Scene.Name);
        Assert.Equal("B", stepper.Engine.Scenes.PendingLoad);
        Assert.Contains("a.Late", _log); // the rest of the frame still runs in the old scene
        _log.Clear();
        stepper.Step();
        Assert.Equal("B", stepper.Scene.Name);
        Assert.Null(stepper.Engine.Scenes.PendingLoad);
        // The new scene is built at the start of the frame and takes part in that whole frame.
        Assert.Equal(new[] { "b.Awake", "b.Start", "b.Fixed", "b.Update", "b.Late" }, _log);
    }

    /// <summary>
    /// Asking outside a frame gets no shortcut: the request waits for the next Step, just as one
    /// made in Update does.
    /// </summary>
    [Fact]
    public void ALoadAskedForBetweenFramesSwitchesOnTheNextFrame()
    {
        var stepper = Setup();
        stepper.Step(3);
        stepper.Engine.Scenes.Load("B");
        Assert.Equal("A", stepper.Scene.Name);
        stepper.Step();
        Assert.Equal("B", stepper.Scene.Name);
        Assert.Equal(1, _builtB);
    }

    /// <summary>
    /// The exact frame of the switch is left open, so the test runs until it happens and accepts 2
    /// to 30 frames. Ten further frames would then reveal a second switch, through the Loaded event
    /// or the build count.
    /// </summary>
    [Fact]
    public void ABackgroundLoadSwitchesAFrameOrMoreLaterAndOnlyOnce()
    {
        var stepper = Setup();
        stepper.Step();
        var loaded = new List<string>();
        stepper.Engine.Scenes.Loaded += s => loaded.Add(s.Name);
        stepper.Engine.Scenes.LoadInBackground("B");
        stepper.Step();
        Assert.Equal("A", stepper.Scene.Name); // not on the very next frame
        // The 1 is the frame stepped just above.
        var frames = 1 + stepper.RunUntil(() => stepper.Scene.Name == "B", 30);
        Assert.InRange(frames, 2, 30);
        stepper.Step(10);
        Assert.Equal(new[] { "B" }, loaded);
        Assert.Equal(1, _builtB);
    }

    /// <summary>
    /// One routine resumes every frame and the other sits in a half-second wait due on frame 30, so
    /// both kinds of pending work must be discarded. Counts noted at the switch are compared 60
    /// frames later, when that wait would long have ended.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BothLoadsDiscardEveryObjectAndRoutineOfTheOldScene(bool background)
    {
        var stepper = Setup();
        var oldScene = stepper.Scene;
        var child = oldScene.CreateObject("child", _a!.GameObject);
        var r = _a.StartRoutine(_a.NullSteps("r", 1000));
        var waiting = _a.StartRoutine(_a.Steps("w", 2, 0.5f));
        stepper.Step(2);
        if (background) stepper.Engine.Scenes.LoadInBackground("B");
        else stepper.Engine.Scenes.Load("B");
        stepper.RunUntil(() => stepper.Scene.Name == "B", 30);
        var updatesAtSwitch = _a.Updates;
        var stepsAtSwitch = _log.Count(l => l.StartsWith("a.r:"));

        stepper.Step(60);
        Assert.NotSame(oldScene, stepper.Scene);
        Assert.True(_a.GameObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(oldScene.Roots);
        Assert.False(r.IsRunning);
        Assert.False(waiting.IsRunning);
        Assert.Equal(0, oldScene.Routines.Count);
        Assert.Equal(updatesAtSwitch, _a.Updates);
        Assert.Equal(stepsAtSwitch, _log.Count(l => l.StartsWith("a.r:")));
        Assert.DoesNotContain("a.w:1", _log);
        Assert.Equal("b", stepper.Scene.FindWithTag("Thing")!.Name);
        Assert.Single(stepper.Scene.FindAllWithTag("Thing"));
        Assert.Null(stepper.Scene.Find("a"));
    }

    /// <summary>
    /// Frames 1 to 5 add one each. The callback sits on A's probe and goes with it, so the value
    /// stays 5 through B's frames.
    /// </summary>
    [Fact]
    public void ClassWideValuesSurviveALoad()
    {
        var stepper = Setup();
        _classWide = 0;
        _a!.OnUpdate = _ => _classWide++;
        stepper.Step(5);
        stepper.Engine.Scenes.Load("B");
        stepper.Step(5);
        Assert.Equal(5, _classWide);
    }

    /// <summary>
    /// The two deferred calls log one line each and leave no pending load, so A runs on for all 10
    /// frames. LoadNow reports the same mistake by throwing.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownNameLogsAndChangesNothing()
    {
        var stepper = Setup();
        var scene = stepper.Scene;
        stepper.Engine.Scenes.Load("Nowhere");
        stepper.Engine.Scenes.LoadInBackground("Nowhere");
        Assert.Null(stepper.Engine.Scenes.PendingLoad);
        stepper.Step(10);
        Assert.Same(scene, stepper.Scene);
        Assert.False(_a!.GameObject.IsDestroyed);
        Assert.Equal(10, _a.Updates);
        Assert.Equal(2, stepper.Log.Lines.Count(l => l.Contains("'Nowhere'")));
        Assert.Throws<ArgumentException>(() => stepper.Engine.Scenes.LoadNow("Nowhere"));
    }

    /// <summary>
    /// The old probe is kept in a local because the rebuild overwrites _a. One start and one root
    /// show that the load replaced the old copy and did not add to it.
    /// </summary>
    [Fact]
    public void LoadingTheSameSceneAgainBuildsAFreshCopy()
    {
        var stepper = Setup();
        var first = _a!;
        stepper.Step();
        stepper.Engine.Scenes.Load("A");
        stepper.Step();
        Assert.NotSame(first, _a);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Equal(1, _a!.Starts);
        Assert.Single(stepper.Scene.Roots);
    }

    /// <summary>
    /// The destroy falls due after 30 frames, when B is already running. Sixty frames go past that
    /// moment, and B's object must still be there.
    /// </summary>
    [Fact]
    public void DelayedDestroysOfTheOldSceneDoNotReachIntoTheNewOne()
    {
        var stepper = Setup();
        stepper.Scene.Destroy(_a!.GameObject, 0.5f);
        stepper.Engine.Scenes.Load("B");
        stepper.Step(60);
        Assert.Single(stepper.Scene.Roots);
        Assert.False(stepper.Scene.Roots[0].IsDestroyed);
    }

    /// <summary>
    /// The clip loops, so it would not end by itself and the stop line has to come from the switch.
    /// </summary>
    [Fact]
    public void ALoopingSoundOfTheOldSceneStopsOnALoad()
    {
        AudioSource? music = null;
        var stepper = new FrameStepper()
            .WithScene("A", s =>
            {
                music = s.CreateObject("Music").AddComponent<AudioSource>();
                music.Clip = new AudioClip("menu", SoundKind.MenuMusic, 10);
                music.Loop = true;
                music.PlayOnAwake = true;
            })
            .WithScene("B", _ => { })
            .Load("A");
        stepper.Step();
        Assert.Equal(new[] { "Music: play menu" }, stepper.Audio.Lines());
        stepper.Engine.Scenes.Load("B");
        stepper.Step();
        Assert.Equal(new[] { "Music: play menu", "Music: stop" }, stepper.Audio.Lines());
        Assert.False(music!.IsPlaying);
    }

    /// <summary>
    /// The list is static so that it can be read after the objects are gone, and a repeated call
    /// would show up as a repeated name.
    /// </summary>
    private sealed class Goodbye : Component
    {
        public static readonly List<string> Said = new();

        protected internal override void OnDestroy() => Said.Add(GameObject.Name);
    }

    /// <summary>
    /// Destroy takes effect later: the list is empty right after the call and filled by the next
    /// frame. "kept" follows on the switch to B, and the extra frames there would reveal a second
    /// call.
    /// </summary>
    [Fact]
    public void EveryComponentThatWasCreatedSaysGoodbyeOnceWhenDestroyedOrWhenItsSceneGoes()
    {
        Goodbye.Said.Clear();
        GameObject destroyed = null!;
        var stepper = new FrameStepper()
            .WithScene("A", s =>
            {
                destroyed = s.CreateObject("destroyed");
                destroyed.AddComponent<Goodbye>();
                s.CreateObject("kept").AddComponent<Goodbye>();
                // Never shown, so never created: it has nothing to let go of.
                var hidden = s.CreateObject("hidden");
                hidden.SetActive(false);
                hidden.AddComponent<Goodbye>();
            })
            .WithScene("B", _ => { })
            .Load("A");
        stepper.Step();
        stepper.Scene.Destroy(destroyed);
        Assert.Empty(Goodbye.Said);
        stepper.Step();
        Assert.Equal(["destroyed"], Goodbye.Said);

        stepper.Engine.Scenes.Load("B");
        stepper.Step(3);
        Assert.Equal(["destroyed", "kept"], Goodbye.Said);
    }
}
