using System.Numerics;

namespace Deskrunner.Platform.Core;

/// <summary>
/// One loaded scene: its object tree, its delayed routines and its systems (<see cref="SceneSystem"/>: its physics
/// world, its interface, its look, ...). A scene is discarded whole when another one is loaded.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _focusWatchers = new();

    // Created but not yet started, in creation order: the first-frame pass looks at these only.
    private readonly List<Component> _unstarted = new();
    private bool _unstartedUnordered;
    private long _nextSequence;
    private readonly List<Component> _pendingAwake = new();
    private readonly List<(GameObject Target, double At)> _delayedDestroys = new();
    private readonly List<GameObject> _destroyAtFrameEnd = new();
    private int _batchDepth;

    private readonly SceneSystems _systems;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Routines = new RoutineScheduler(this);
        _systems = new SceneSystems(this, engine.SceneSystems);
    }

    public string Name { get; }
    public Engine Engine { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>The scene's system of type <typeparamref name="T"/>; each subsystem offers its own as a property of the scene.</summary>
    public T GetSystem<T>() where T : SceneSystem => _systems.Get<T>();

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// True once the game has begun to leave this scene for another (its loading pause is running). A scene is
    /// never un-left: the load that follows discards it.
    /// </summary>
    public bool IsLeaving { get; private set; }

    /// <summary>Marks the scene as being left; see <see cref="IsLeaving"/>.</summary>
    public void BeginLeaving() => IsLeaving = true;

    /// <summary>How many components the frame, physics-step and after-update passes call (tests and diagnostics).</summary>
    internal (int Updates, int FixedUpdates, int LateUpdates) PassSizes => (_updates.Count, _fixedUpdates.Count, _lateUpdates.Count);

    /// <summary>Every live component, in creation order.</summary>
    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an empty object, optionally under a parent.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>Keeps <see cref="Roots"/> to the objects without a parent when one is re-parented.</summary>
    internal void OnReparented(GameObject go)
    {
        var isRoot = go.Transform.Parent == null && !go.IsDestroyed;
        if (!isRoot) _roots.Remove(go);
        else if (!_roots.Contains(go)) _roots.Add(go);
    }

    /// <summary>
    /// Creates objects in one batch: created hooks of the components added meanwhile run once the batch ends, so
    /// that they see every reference the builder set. Scene builders and templates run inside a batch.
    /// </summary>
    public T Build<T>(Func<Scene, T> builder)
    {
        _batchDepth++;
        try
        {
            return builder(this);
        }
        finally
        {
            _batchDepth--;
            if (_batchDepth == 0) FlushAwake();
        }
    }

    /// <summary>Creates an object from a template; its components' created hooks run before this returns.</summary>
    public GameObject Instantiate(Func<Scene, GameObject> template, Vector3 position, Quaternion rotation)
    {
        return Build(s =>
        {
            var go = template(s);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        });
    }

    /// <summary>Destroys an object at the end of the current frame.</summary>
    public void Destroy(GameObject target)
    {
        if (!target.IsDestroyed && !_destroyAtFrameEnd.Contains(target)) _destroyAtFrameEnd.Add(target);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of scaled game time.</summary>
    public void Destroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds <= 0)
        {
            Destroy(target);
            return;
        }
        _delayedDestroys.Add((target, Engine.Time.GameTimeExact + delaySeconds));
    }

    /// <summary>The first shown object with exactly this tag, in tree order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every shown object with exactly this tag, in tree order.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in _roots) CollectWithTag(root, tag, list);
        return list;
    }

    /// <summary>The first object with this name anywhere in the tree (shown or hidden), or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            var found = root.FindChild(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls <paramref name="visit"/> for every object in tree order (parents before children).</summary>
    public void Walk(Action<GameObject> visit)
    {
        for (var i = 0; i < _roots.Count; i++) Walk(_roots[i], visit);
    }

    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        for (var i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i), visit);
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.Tag == tag) return go;
        for (var i = 0; i < go.ChildCount; i++)
        {
            var found = FindWithTag(go.GetChild(i), tag);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectWithTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.Tag == tag) into.Add(go);
        for (var i = 0; i < go.ChildCount; i++) CollectWithTag(go.GetChild(i), tag, into);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = _nextSequence++;
        c.TypeSlot = TypeSlots.Of(c.GetType());
        _components.Add(c);
        var hooks = ComponentHooks.Of(c.GetType());
        if ((hooks & ComponentHooks.Hook.Update) != 0) _updates.Add(c);
        if ((hooks & ComponentHooks.Hook.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((hooks & ComponentHooks.Hook.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((hooks & ComponentHooks.Hook.ApplicationFocus) != 0) _focusWatchers.Add(c);
        _systems.ComponentAdded(c);
        if (_batchDepth > 0) _pendingAwake.Add(c);
        else TryAwake(c);
    }

    internal void OnHidden(GameObject go)
    {
        Routines.StopAllUnder(go);
        _systems.Hidden(go);
    }

    internal void OnShown(GameObject go)
    {
        _systems.Shown(go);
        // Components that waited for their object to be shown get their created hook now (inside a batch: when
        // the batch ends), in creation order, as a walk of the whole scene would find them. Most objects shown
        // again have none waiting, and those cost no list.
        if (!HasUnawoken(go)) return;
        // A created hook may show objects in turn, so each showing takes a list of its own from the spares.
        var waiting = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>();
        CollectUnawoken(go, waiting);
        waiting.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var c in waiting)
        {
            if (_batchDepth > 0)
            {
                if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c);
            }
            else TryAwake(c);
        }
        waiting.Clear();
        _spareLists.Push(waiting);
    }

    private readonly Stack<List<Component>> _spareLists = new();

    private static bool HasUnawoken(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].Awoken && !components[i].Destroyed) return true;
        for (var i = 0; i < go.ChildCount; i++)
            if (HasUnawoken(go.GetChild(i))) return true;
        return false;
    }

    private static void CollectUnawoken(GameObject go, List<Component> into)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].Awoken && !components[i].Destroyed) into.Add(components[i]);
        for (var i = 0; i < go.ChildCount; i++) CollectUnawoken(go.GetChild(i), into);
    }

    private void FlushAwake()
    {
        // An Awake may build objects itself (Instantiate): that nested batch flushes only its own components,
        // so the pending list is taken whole before any hook runs.
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var c in batch) TryAwake(c);
        }
    }

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        c.Awoken = true;
        if (_unstarted.Count > 0 && _unstarted[^1].Sequence > c.Sequence) _unstartedUnordered = true;
        _unstarted.Add(c);
        Engine.Invoke(c, static x => x.Awake(), Engine.ComponentFailed);
    }

    // First-frame calls in creation order; a component whose object is hidden waits for a later frame.
    internal void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        if (_unstartedUnordered)
        {
            _unstarted.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
            _unstartedUnordered = false;
        }
        // Components created by a first-frame call wait for the next frame, as they would in a walk of them all.
        var count = _unstarted.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _unstarted[i];
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Engine.Invoke(c, static x => x.Start(), Engine.ComponentFailed);
        }
        _unstarted.RemoveAll(static c => c.Started || c.Destroyed);
    }

    internal void RunUpdates() => RunPass(_updates, static x => x.Update());

    internal void RunFocusChanged(bool hasFocus)
    {
        var count = _focusWatchers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _focusWatchers[i];
            if (c.Started && c.IsActiveAndEnabled)
                Engine.Invoke((Component: c, HasFocus: hasFocus), static s => s.Component.OnApplicationFocus(s.HasFocus),
                    static s => Engine.FailureOf(s.Component));
        }
    }

    internal void RunFixedUpdates() => RunPass(_fixedUpdates, static x => x.FixedUpdate());

    internal void RunLateUpdates() => RunPass(_lateUpdates, static x => x.LateUpdate());

    // Components added during the pass wait for their first frame, so the count is taken first.
    private void RunPass(List<Component> pass, Action<Component> hook)
    {
        var count = pass.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pass[i];
            if (c.Started && c.IsActiveAndEnabled) Engine.Invoke(c, hook, Engine.ComponentFailed);
        }
    }

    /// <summary>Carries out destroys that are due: delayed ones whose time has come, then this frame's.</summary>
    internal void RunDestroys()
    {
        var now = Engine.Time.GameTimeExact;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At > now + 1e-7) continue;
            Destroy(_delayedDestroys[i].Target);
            _delayedDestroys.RemoveAt(i);
        }
        if (_destroyAtFrameEnd.Count == 0) return;
        for (var i = 0; i < _destroyAtFrameEnd.Count; i++) DestroyNow(_destroyAtFrameEnd[i]);
        _destroyAtFrameEnd.Clear();
        _components.RemoveAll(static c => c.Destroyed);
        _updates.RemoveAll(static c => c.Destroyed);
        _fixedUpdates.RemoveAll(static c => c.Destroyed);
        _lateUpdates.RemoveAll(static c => c.Destroyed);
        _focusWatchers.RemoveAll(static c => c.Destroyed);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        Routines.StopAllUnder(go);
        MarkDestroyed(go);
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        _roots.Remove(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            if (c.Destroyed) continue;
            c.Destroyed = true;
            _systems.ComponentDestroyed(c);
            if (c.Awoken) Engine.Invoke(c, static x => x.OnDestroy(), Engine.ComponentFailed);
        }
        for (var i = 0; i < go.ChildCount; i++) MarkDestroyed(go.GetChild(i));
    }

    internal void Discard()
    {
        Routines.StopAll();
        foreach (var root in _roots) MarkDestroyed(root);
        _roots.Clear();
        _components.Clear();
        _updates.Clear();
        _fixedUpdates.Clear();
        _lateUpdates.Clear();
        _focusWatchers.Clear();
        _unstarted.Clear();
        _systems.Discarded();
    }

    /// <summary>The scene's builder has run: its systems make ready for play (the physics makes its shapes).</summary>
    internal void RunBuilt() => _systems.Built();

    internal void RunBeforeFixedUpdates() => _systems.BeforeFixedUpdates();

    internal void RunStep(float deltaTime) => _systems.Step(deltaTime);

    internal void RunAfterSteps(float stepFraction) => _systems.AfterSteps(stepFraction);

    internal void RunProcessInput() => _systems.ProcessInput();

    internal void RunAfterUpdates(float deltaTime) => _systems.AfterUpdates(deltaTime);
}
