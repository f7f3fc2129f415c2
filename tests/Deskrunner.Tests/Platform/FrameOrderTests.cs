/*
 * Pins down when the engine calls Awake, Start, FixedUpdate, Update, LateUpdate, the focus hooks,
 * button presses and routines, and for which components. Each test builds a small scene of Probe
 * components, runs frames through a FrameStepper, and compares the entries the probes log, such as
 * "a.Update", or their counters with what is expected. Loading a scene already runs Awake, so
 * several tests clear the log before they step. Whether a frame logs FixedUpdate depends on the
 * time owed since loading: Step advances 1/60 s while a physics step takes 0.02 s, so the first
 * frame has none.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The order of component calls within and across frames (design.md, "Frame order and timing details").</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Loads a scene made by the given builder. The builder's batch ends before this returns, so
    /// shown components have had Awake, but no frame has run and Start is still to come.
    /// </summary>
    private static FrameStepper One(Action<Scene> build)
    {
        return new FrameStepper().WithScene("S", build).Load("S");
    }

    [Fact]
    public void AwakeRunsWhenTheBuilderIsDoneSoItSeesTheFieldsTheBuilderSet()
    {
        var log = new List<string>();
        Probe? p = null;
        One(s =>
        {
            p = s.AddProbe("a", log);
            Assert.Empty(log); // not yet: the scene builder runs inside a batch
            // Set after AddProbe has returned, so ValueAtAwake can be 7 only if Awake waited for
            // the builder to finish.
            p.Value = 7;
        });
        Assert.Equal(new[] { "a.Awake" }, log);
        Assert.Equal(7, p!.ValueAtAwake);
        Assert.Equal(0, p.Starts);
    }

    [Fact]
    public void AwakesFollowCreationOrderAndStartComesBeforeTheFirstUpdate()
    {
        var log = new List<string>();
        var stepper = One(s =>
        {
            s.AddProbe("a", log);
            s.AddProbe("b", log);
        });
        Assert.Equal(new[] { "a.Awake", "b.Awake" }, log);
        log.Clear();
        stepper.Step();
        // 1/60 s is less than one physics step, so frame 1 has no FixedUpdate.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.Late", "b.Late" }, log);
        log.Clear();
        // Now 2/60 = 0.033 s is owed: one physics step of 0.02 fits and 0.013 s carries over.
        // Start must not come again.
        stepper.Step();
        Assert.Equal(new[] { "a.Fixed", "b.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, log);
    }

    [Fact]
    public void OneFrameRunsPhysicsStepsThenButtonsThenUpdatesThenDueRoutinesThenLateUpdates()
    {
        var log = new List<string>();
        var stepper = One(s =>
        {
            var p = s.AddProbe("a", log);
            // Started from within Start, so step 0 is logged before the first Update. Step 1 has
            // to wait for the routines' slot after Update in the next frame.
            p.OnStart = self => self.StartRoutine(self.NullSteps("r", 5));
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = s.CreateObject("Button", canvas);
            b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnPress = new ButtonBinding("Go", () => log.Add("button.press"));
        });
        log.Clear();
        stepper.Step(); // frame 1: Start (routine step 0 runs at once), Update, Late
        Assert.Equal(new[] { "a.Start", "a.r:0", "a.Update", "a.Late" }, log);
        log.Clear();

        // Press finds the button by the name of its binding and runs a frame, so the press lands
        // between the physics step and Update.
        stepper.Press("Go"); // frame 2: 2/60 s owed, one physics step
        Assert.Equal(new[] { "a.Fixed", "button.press", "a.Update", "a.r:1", "a.Late" }, log);
    }

    [Fact]
    public void AFocusChangeIsHeardOnceAtTheStartOfTheNextFrameByStartedShownComponents()
    {
        var log = new List<string>();
        var stepper = One(s =>
        {
            s.AddProbe("a", log);
            // Hidden while the batch is still open, so it is never awoken or started. An entry
            // from it would break the exact comparison below.
            s.AddProbe("hidden", log).GameObject.SetActive(false);
        });
        stepper.Step();
        log.Clear();

        // Calls no hook by itself: the change waits for the next frame, where Blur comes even
        // before the physics step.
        stepper.Engine.SetFocus(false);
        Assert.Empty(log);
        stepper.Step();
        Assert.Equal(new[] { "a.Blur", "a.Fixed", "a.Update", "a.Late" }, log);

        log.Clear();
        // The focus is already lost, so this repeat must not cause a second Blur. The filter below
        // therefore finds just the one Focus.
        stepper.Engine.SetFocus(false);
        stepper.Step();
        stepper.Engine.SetFocus(true);
        stepper.Step();
        Assert.Equal(new[] { "a.Focus" }, log.Where(l => l.EndsWith("Focus") || l.EndsWith("Blur")));

        // Lost and back before a frame saw it: nothing happened as far as the game can tell.
        log.Clear();
        stepper.Engine.SetFocus(false);
        stepper.Engine.SetFocus(true);
        stepper.Step();
        Assert.DoesNotContain("a.Blur", log);
    }

    [Fact]
    public void SeveralPhysicsStepsInOneFrameEachCallFixedUpdateBeforeUpdate()
    {
        var log = new List<string>();
        var stepper = One(s => s.AddProbe("a", log));
        stepper.Step();
        log.Clear();
        stepper.Engine.RunFrame(0.05f); // 0.05 + 1/60 owed: three steps of 0.02
        Assert.Equal(new[] { "a.Fixed", "a.Fixed", "a.Fixed", "a.Update", "a.Late" }, log);
    }

    [Fact]
    public void AnObjectCreatedDuringUpdateIsAwokenAtOnceAndStartedOnTheNextFrame()
    {
        var log = new List<string>();
        var created = 0;
        var stepper = One(s =>
        {
            var spawner = s.AddProbe("a", log);
            spawner.OnUpdate = self =>
            {
                // The old value is compared: the first Update sees 0 and goes on to spawn, each
                // later one sees 1 or more and returns.
                if (created++ > 0) return;
                // Build is a batch of its own, and Awake runs as it ends, before "spawned" is
                // logged. The new probe gets no Start, Update or LateUpdate in the frame that made
                // it.
                self.GameObject.Scene.Build(sc => sc.AddProbe("new", log));
                log.Add("spawned");
            };
        });
        log.Clear();
        stepper.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "new.Awake", "spawned", "a.Late" }, log);
        log.Clear();
        stepper.Step();
        Assert.Equal(new[] { "new.Start", "a.Fixed", "new.Fixed", "a.Update", "new.Update", "a.Late", "new.Late" }, log);
    }

    [Fact]
    public void AnObjectCreatedDuringLateUpdateOrFixedUpdateGetsStartOnTheNextFrameBeforeItsFirstUpdate()
    {
        var log = new List<string>();
        var stepper = One(s =>
        {
            var spawner = s.AddProbe("a", log);
            spawner.OnFixedUpdate = self =>
            {
                // The counter already includes the running call, so 1 means the first FixedUpdate,
                // which falls in frame 2.
                if (self.FixedUpdates == 1) self.GameObject.Scene.Build(sc => sc.AddProbe("f", log));
            };
            spawner.OnLateUpdate = self =>
            {
                if (self.LateUpdates == 1) self.GameObject.Scene.Build(sc => sc.AddProbe("l", log));
            };
        });
        // Frame 1 has no physics step, and its LateUpdate creates "l". Frame 2 starts "l" first,
        // then its physics step creates "f", which must stay at Awake until frame 3.
        stepper.Step(2);
        var f = log.IndexOf("f.Awake");
        // IndexOf gives -1 for a missing entry, so this also proves that "f" was created at all.
        Assert.True(f > 0);
        Assert.DoesNotContain("f.Update", log);
        Assert.DoesNotContain("f.Fixed", log);
        Assert.DoesNotContain("f.Late", log);
        Assert.Equal(1, log.Count(x => x == "l.Start"));
        Assert.True(log.IndexOf("l.Start") < log.IndexOf("l.Update"));
        log.Clear();
        stepper.Step();
        // The log was cleared before frame 3, so Start comes ahead of everything else in that
        // frame, its physics step included.
        Assert.Equal("f.Start", log[0]);
        Assert.True(log.IndexOf("f.Start") < log.IndexOf("f.Update"));
    }

    [Fact]
    public void AComponentAddedOutsideABatchIsAwokenInsideAddComponent()
    {
        Probe.Ambient = new List<string>();
        var stepper = One(_ => { });
        // No Build call surrounds this, so there is no batch end to wait for and Awake has run by
        // the time AddComponent returns.
        var go = stepper.Scene.CreateObject("x");
        var p = go.AddComponent<Probe>();
        Assert.Equal(1, p.Awakes);
        stepper.Step();
        Assert.Equal(1, p.Starts);
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void HiddenObjectsAndChildrenOfHiddenObjectsGetNoCallsAtAll()
    {
        var log = new List<string>();
        Probe? hidden = null, child = null, shown = null;
        var stepper = One(s =>
        {
            hidden = s.AddProbe("hidden", log);
            // Hiding after adding is early enough, because Awake would only come at the end of the
            // builder's batch.
            hidden.GameObject.SetActive(false);
            var parent = s.CreateObject("parent");
            child = s.AddProbe("child", log, parent);
            parent.SetActive(false);
            shown = s.AddProbe("shown", log);
        });
        stepper.Step(10);
        Assert.All(log, line => Assert.StartsWith("shown.", line));
        // One sum stands for all five counters: as counts can't be negative, 0 means that each of
        // them is 0.
        Assert.Equal(0, hidden!.Awakes + hidden.Starts + hidden.Updates + hidden.FixedUpdates + hidden.LateUpdates);
        Assert.Equal(0, child!.Awakes + child.Starts + child.Updates + child.FixedUpdates + child.LateUpdates);
        // The child was never hidden itself; it is inactive through its parent alone.
        Assert.False(child.IsActiveAndEnabled);
        Assert.Equal(10, shown!.Updates);
    }

    [Fact]
    public void AComponentBuiltHiddenIsAwokenWhenFirstShownAndStartedOnTheNextFrame()
    {
        var log = new List<string>();
        Probe? child = null;
        GameObject? parent = null;
        var stepper = One(s =>
        {
            parent = s.CreateObject("parent");
            parent.SetActive(false);
            child = s.AddProbe("child", log, parent);
            child.Value = 3;
        });
        stepper.Step(3);
        Assert.Empty(log);

        // Outside a batch, showing the parent awakes the child at once, without a frame. Only
        // Start waits for the next frame.
        parent!.SetActive(true);
        Assert.Equal(new[] { "child.Awake" }, log);
        Assert.Equal(3, child!.ValueAtAwake);
        stepper.Step();
        Assert.Equal(new[] { "child.Awake", "child.Start", "child.Fixed", "child.Update", "child.Late" }, log);

        // Hiding and showing again never repeats Awake or Start.
        parent.SetActive(false);
        stepper.Step(2);
        parent.SetActive(true);
        stepper.Step();
        Assert.Equal(1, child.Awakes);
        Assert.Equal(1, child.Starts);
        // One Update came before hiding and one after showing again; the two hidden frames add
        // nothing.
        Assert.Equal(2, child.Updates);
    }

    [Fact]
    public void AnObjectHiddenInsideABatchAndShownLaterGetsAwakeOnceOnShowing()
    {
        var stepper = One(_ => { });
        Probe.Ambient = new List<string>();
        Probe? p = null;
        stepper.Scene.Build(s =>
        {
            p = s.AddProbe("x");
            // Hidden before the batch ends, so the end of the batch passes the probe over and
            // leaves its Awake owing.
            p.GameObject.SetActive(false);
            return 0;
        });
        Assert.Equal(0, p!.Awakes);
        // Shown inside another batch: the created hook comes when that batch ends.
        stepper.Scene.Build(_ =>
        {
            p.GameObject.SetActive(true);
            Assert.Equal(0, p.Awakes);
            return 0;
        });
        Assert.Equal(1, p.Awakes);
    }

    [Fact]
    public void HidingARunningObjectStopsItsCallsAndShowingItResumesThemWithoutASecondStart()
    {
        var log = new List<string>();
        Probe? p = null;
        var stepper = One(s => p = s.AddProbe("a", log));
        stepper.Step(5);
        // Taken as a tuple so that one comparison shows that none of the three counters moved
        // during the 30 hidden frames.
        var before = (p!.Updates, p.FixedUpdates, p.LateUpdates);
        p.GameObject.SetActive(false);
        stepper.Step(30);
        Assert.Equal(before, (p.Updates, p.FixedUpdates, p.LateUpdates));
        p.GameObject.SetActive(true);
        stepper.Step();
        Assert.Equal(before.Updates + 1, p.Updates);
        Assert.Equal(1, p.Starts);
    }

    [Fact]
    public void ADisabledComponentGetsNoFrameCallsWhileOthersOnItsObjectDo()
    {
        var log = new List<string>();
        Probe? a = null, b = null;
        var stepper = One(s =>
        {
            a = s.AddProbe("a", log);
            // AddComponent takes no id or log, so both are set by hand. That is in time for Awake,
            // since the batch is still open.
            b = a.GameObject.AddComponent<Probe>();
            b.Id = "b";
            b.Log = log;
        });
        stepper.Step(2);
        a!.Enabled = false;
        log.Clear();
        stepper.Step(10);
        Assert.All(log, line => Assert.StartsWith("b.", line));
        // Two updates came from the frames before "a" was disabled, which leaves 10 for the frames
        // after it.
        Assert.Equal(10, b!.Updates - 2);
        a.Enabled = true;
        stepper.Step();
        // Two updates before disabling and one after enabling. The 10 frames between are not made
        // up for.
        Assert.Equal(3, a.Updates);
        Assert.Equal(1, a.Starts);
    }

    [Fact]
    public void AComponentDisabledBeforeItsFirstFrameIsStartedWhenEnabledAndBeforeItsFirstUpdate()
    {
        var log = new List<string>();
        Probe? a = null;
        var stepper = One(s =>
        {
            a = s.AddProbe("a", log);
            // Unlike hiding the object, disabling the component does not hold back Awake; only
            // Start and the frame calls wait.
            a.Enabled = false;
        });
        stepper.Step(3);
        Assert.Equal(new[] { "a.Awake" }, log);
        a!.Enabled = true;
        stepper.Step();
        Assert.Equal(new[] { "a.Awake", "a.Start", "a.Fixed", "a.Update", "a.Late" }, log);
    }

    [Fact]
    public void InstantiateInsideAnAwakeOfASceneBuildAwakesTheNewObjectBeforeItReturns()
    {
        var log = new List<string>();
        One(s =>
        {
            var a = s.AddProbe("a", log);
            a.OnAwake = self =>
            {
                // Instantiate awakes what it makes before it returns, even while the outer batch
                // is handing out Awakes. "b" belongs to that batch and keeps its place after "a".
                var made = self.GameObject.Scene.Instantiate(sc => sc.AddProbe("t", log).GameObject, Vector3.One,
                    Quaternion.Identity);
                log.Add("instantiated");
                Assert.Equal(1, made.GetComponent<Probe>()!.Awakes);
            };
            s.AddProbe("b", log);
        });
        // The scene's other components are not awoken from inside a's Awake; the template's is, at once.
        Assert.Equal(new[] { "a.Awake", "t.Awake", "instantiated", "b.Awake" }, log);
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheFrameGoesOnWhenErrorsAreNotRethrown()
    {
        var log = new List<string>();
        Probe? bad = null, good = null;
        var stepper = One(s =>
        {
            bad = s.AddProbe("bad", log);
            // Throws on every Update. "good" was created later and so is updated later, which
            // makes its count show that the loop survives the exception.
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            good = s.AddProbe("good", log);
        });
        stepper.Engine.ThrowOnComponentError = false;
        stepper.Step(3);
        Assert.Equal(3, good!.Updates);
        Assert.Equal(3, good.LateUpdates);
        // Failing in Update costs the component no other calls: it still gets LateUpdate in all
        // three frames, and it is called again each frame, hence three errors.
        Assert.Equal(3, bad!.LateUpdates);
        Assert.Equal(3, stepper.Engine.ComponentErrors);
        Assert.Contains(stepper.Log.Lines, l => l.Contains("Probe on 'bad' failed") && l.Contains("boom"));
    }
}
