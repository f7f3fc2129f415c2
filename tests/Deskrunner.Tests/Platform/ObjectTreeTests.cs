/*
 * Checks the scene's object tree: finding by tag or name, child order, visibility passed down from
 * parents, copying from templates, and destroying with or without a delay. Most tests start from
 * Empty, build a few objects by hand and compare what the scene reports. Where timing matters,
 * they add probes that write their lifecycle calls to _log, or step an exact number of frames, 60
 * to a second of game time.
 */
using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>The object tree: tags, children, templates and destroying.</summary>
public class ObjectTreeTests
{
    /// <summary>
    /// Probes write entries such as "part.Awake" here. xUnit makes a new instance of the class for
    /// each test, so the log starts empty every time.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Loads a scene with no objects but steps no frame, so a test that needs one calls Step
    /// itself.
    /// </summary>
    private static FrameStepper Empty() => new FrameStepper().WithScene("S", _ => { }).Load("S");

    [Fact]
    public void FindByTagComparesExactTextAndSeesOnlyShownObjects()
    {
        var stepper = Empty();
        var s = stepper.Scene;
        var hiddenParent = s.CreateObject("hiddenParent");
        var underHidden = s.CreateObject("underHidden", hiddenParent);
        underHidden.Tag = "Player";
        hiddenParent.SetActive(false);
        var hidden = s.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        s.CreateObject("lower").Tag = "player";
        s.CreateObject("spaced").Tag = "Player ";
        var holder = s.CreateObject("holder");
        // Sits two levels down under untagged parents, so the search has to go below the roots. It
        // is found before second because results follow the tree, and holder was created earlier.
        var deep = s.CreateObject("deep", s.CreateObject("mid", holder));
        deep.Tag = "Player";
        var second = s.CreateObject("second");
        second.Tag = "Player";

        Assert.Same(deep, s.FindWithTag("Player"));
        Assert.Equal(new[] { deep, second }, s.FindAllWithTag("Player"));
        Assert.Null(s.FindWithTag("PLAYER"));
        Assert.Equal("lower", s.FindWithTag("player")!.Name);
        Assert.Null(s.FindWithTag("Nobody"));
        Assert.Equal(2, s.FindAllWithTag(GameObject.Untagged).Count(o => o.Name is "holder" or "mid"));

        hiddenParent.SetActive(true);
        Assert.Equal(new[] { underHidden, deep, second }, s.FindAllWithTag("Player"));
        // Hiding holder takes deep out of the results, though deep's own flag is untouched.
        holder.SetActive(false);
        Assert.Equal(new[] { underHidden, second }, s.FindAllWithTag("Player"));
    }

    [Fact]
    public void FindByTagSkipsAnObjectDestroyedAtTheEndOfTheFrame()
    {
        var stepper = Empty();
        var go = stepper.Scene.CreateObject("x");
        go.Tag = "T";
        stepper.Scene.Destroy(go);
        Assert.Same(go, stepper.Scene.FindWithTag("T")); // still there until the frame ends
        stepper.Step();
        Assert.Null(stepper.Scene.FindWithTag("T"));
    }

    [Fact]
    public void ChildrenAreKeptByIndexInTheOrderTheyWereAttached()
    {
        var s = Empty().Scene;
        var parent = s.CreateObject("parent");
        var c0 = s.CreateObject("c0", parent);
        var c1 = s.CreateObject("c1", parent);
        var c2 = s.CreateObject("c2");
        // Made as a root and attached last, so it takes index 2.
        c2.Transform.SetParent(parent.Transform);
        Assert.Equal(3, parent.ChildCount);
        Assert.Same(c0, parent.GetChild(0));
        Assert.Same(c1, parent.GetChild(1));
        Assert.Same(c2, parent.GetChild(2));
        Assert.Same(parent, c1.Parent);
        Assert.Same(c1, parent.FindChild("c1"));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));

        // Detaching the first child moves the others down by one, so an index holds only until the
        // children change.
        c0.Transform.SetParent(null);
        Assert.Same(c1, parent.GetChild(0));
        Assert.Null(c0.Parent);
        // c1 is a child of parent, so this would close the tree into a loop, and it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(c1.Transform));
    }

    [Fact]
    public void ReParentingKeepsTheRootsOfTheSceneRight()
    {
        var s = Empty().Scene;
        var a = s.CreateObject("a");
        var b = s.CreateObject("b");
        var child = s.CreateObject("child", a);
        child.Tag = "C";

        b.Transform.SetParent(a.Transform); // b is no root any more
        Assert.Equal(new[] { a }, s.Roots);
        var walked = new List<string>();
        s.Walk(o => walked.Add(o.Name));
        // child comes before b because it was attached to a first, though b was created earlier.
        Assert.Equal(new[] { "a", "child", "b" }, walked);

        child.Transform.SetParent(null); // child becomes a root
        Assert.Equal(new[] { a, child }, s.Roots);
        Assert.Same(child, s.FindWithTag("C"));
        Assert.Same(child, s.Find("child"));
    }

    [Fact]
    public void ActiveInHierarchyNeedsEveryParentShown()
    {
        var s = Empty().Scene;
        var top = s.CreateObject("top");
        var mid = s.CreateObject("mid", top);
        var leaf = s.CreateObject("leaf", mid);
        Assert.True(leaf.ActiveInHierarchy);
        top.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and stays true under a hidden parent;
        // ActiveInHierarchy also takes in the objects above.
        Assert.True(leaf.ActiveSelf);
        Assert.False(top.ActiveSelf);
        top.SetActive(true);
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(top.ActiveInHierarchy);
    }

    [Fact]
    public void InstantiatePlacesTheCopyAndCallsItsCreatedHooksBeforeItReturns()
    {
        var stepper = Empty();
        stepper.Step();
        var seen = Vector3.Zero;
        GameObject Template(Scene s)
        {
            var root = s.CreateObject("boom");
            var p = s.AddProbe("part", _log, s.CreateObject("part", root));
            p.Value = 9;
            // The hook runs on the child and reads its parent's position, so seen holds (1, 2, 3)
            // only if the copy was placed before its hooks ran. Value is set after the probe is
            // added and must still be there at Awake, so Awake has to wait until the template has
            // finished.
            p.OnAwake = self => seen = self.GameObject.Parent!.Transform.Position;
            return root;
        }

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var copy = stepper.Scene.Instantiate(Template, new Vector3(1, 2, 3), rotation);
        // No Start is logged yet: it comes with the next frame.
        Assert.Equal(new[] { "part.Awake" }, _log);
        Assert.Equal(new Vector3(1, 2, 3), seen);
        Assert.Equal(9, copy.GetComponentInChildren<Probe>()!.ValueAtAwake);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // A dot product near 1 means the same rotation, give or take rounding.
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.99999f);

        var second = stepper.Scene.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, second);
        Assert.Equal(2, stepper.Scene.Roots.Count(r => r.Name == "boom"));
        stepper.Step();
        Assert.Equal(2, _log.Count(l => l == "part.Start"));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameForTheObjectAndItsChildren()
    {
        Probe? victim = null, child = null, killer = null;
        var stepper = new FrameStepper().WithScene("S", s =>
        {
            victim = s.AddProbe("victim", _log);
            child = s.AddProbe("child", _log, victim.GameObject);
            killer = s.AddProbe("killer", _log);
        }).Load("S");
        stepper.Step();
        // The destroy is asked for from inside an update, so the frame is already under way when
        // it comes.
        killer!.OnUpdate = self => self.GameObject.Scene.Destroy(victim!.GameObject);
        // Cleared so that the entries checked next come only from the frame of the destroy.
        _log.Clear();
        stepper.Step();
        // The frame carries on: the victim still gets its late update.
        Assert.Contains("victim.Late", _log);
        Assert.Contains("child.Late", _log);
        Assert.True(victim!.GameObject.IsDestroyed);
        Assert.True(child!.GameObject.IsDestroyed);
        Assert.False(victim.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(victim.GameObject, stepper.Scene.Roots);
        Assert.Null(stepper.Scene.Find("victim"));
        _log.Clear();
        killer.OnUpdate = null;
        stepper.Step(3);
        Assert.All(_log, l => Assert.StartsWith("killer.", l));
        Assert.Null(victim.GameObject.GetComponent<Probe>());
    }

    [Fact]
    public void DestroyingAChildDetachesItFromItsParent()
    {
        var stepper = Empty();
        var parent = stepper.Scene.CreateObject("parent");
        var child = stepper.Scene.CreateObject("child", parent);
        stepper.Scene.Destroy(child);
        stepper.Scene.Destroy(child); // twice is harmless
        stepper.Step();
        Assert.Equal(0, parent.ChildCount);
        Assert.Equal(new[] { parent }, stepper.Scene.Roots);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void DestroyWithADelayCountsScaledGameTime()
    {
        var stepper = Empty();
        var go = stepper.Scene.CreateObject("x");
        stepper.Scene.Destroy(go, 1f);
        // One second is 60 frames: after 59 the object is still there, and the 60th takes it.
        stepper.Step(59);
        Assert.False(go.IsDestroyed);
        stepper.Step();
        Assert.True(go.IsDestroyed);

        var frozen = stepper.Scene.CreateObject("y");
        stepper.Scene.Destroy(frozen, 0.5f);
        // Ten of the 30 frames in half a second pass here and the 600 frozen ones add nothing. At
        // double speed the 20 left take ten frames, so nine leave the object standing and the
        // tenth destroys it.
        stepper.Step(10);
        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(600);
        Assert.False(frozen.IsDestroyed);
        stepper.Engine.Time.TimeScale = 2;
        stepper.Step(9);
        Assert.False(frozen.IsDestroyed);
        stepper.Step();
        Assert.True(frozen.IsDestroyed);
    }

    [Fact]
    public void DestroyWithNoDelayIsAnEndOfFrameDestroy()
    {
        var stepper = Empty();
        var go = stepper.Scene.CreateObject("x");
        stepper.Scene.Destroy(go, 0f);
        // A zero delay does not act at once: the object lasts until the frame ends.
        Assert.False(go.IsDestroyed);
        stepper.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void GetComponentFindsTheFirstOfATypeOnTheObjectOrBelow()
    {
        var s = Empty().Scene;
        var root = s.CreateObject("root");
        var leaf = s.CreateObject("leaf", s.CreateObject("mid", root));
        var src = leaf.AddComponent<AudioSource>();
        // GetComponent looks at the object alone, while GetComponentInChildren goes down through
        // mid to the leaf.
        Assert.Null(root.GetComponent<AudioSource>());
        Assert.Same(src, root.GetComponentInChildren<AudioSource>());
        Assert.Same(src, leaf.GetComponent<Component>());
    }
}
