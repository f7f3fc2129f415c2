using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deskrunner.Platform;

/// <summary>
/// The physics of one scene: trigger volumes and their contacts, solid colliders and rigidbodies, ray and sphere
/// casts. Runs on Jitter2 (deterministic solver, single-threaded, gravity (0, -9.81, 0)).
/// <para>
/// Bodies: colliders under a <see cref="Rigidbody"/> (on the same object or a parent) form one body at the
/// rigidbody's object; any other collider is static on its own object. A kinematic body follows its transform (it
/// is steered with a velocity towards the transform's pose at the start of each step, so it pushes simulated
/// bodies; a jump of more than <see cref="KinematicTeleportDistance"/> in one step teleports it, and while the
/// scene has no simulated body, with nothing to push, it is placed there directly); its rotation is taken over
/// directly. A simulated body (<see cref="Rigidbody.IsKinematic"/> false) is moved by the solver and its
/// pose and velocities are written back to the transform and the rigidbody after each step; setting the transform
/// or <see cref="Rigidbody.Velocity"/> from code teleports it or overrides its speed. The kind can be switched at
/// any time. A simulated body with no taking-part collider, or whose object is hidden, is frozen.
/// Static colliders moved by code are moved along.
/// </para>
/// <para>
/// Scale: the collider centre is placed by the collider object's full local-to-world matrix (parents and
/// non-uniform scale included). Sizes use the lossy scale (length of each local axis in world space): a box's size
/// is scaled per axis, a sphere's radius by the largest axis, a capsule's radius by the larger of X and Z and its
/// height by Y. Shear is ignored. Changing a scale rebuilds the shape (allocates); moving a centre does not.
/// </para>
/// <para>
/// Triggers never collide. After each step a trigger is paired with every other collider it overlaps; a pair
/// counts only when at least one side has a rigidbody (kinematic counts), never within one body, and a static
/// trigger against a static collider reports nothing. <c>OnTriggerEnter</c> goes out on the step the overlap
/// begins, <c>OnTriggerStay</c> on every later step it lasts, <c>OnTriggerExit</c> on the first step it no longer
/// holds. Colliders that are disabled, on hidden objects or destroyed take part in nothing, so a pair with such a
/// side reports exit on the next step. Calls go to every active and enabled component of both sides' objects (and
/// of the object of the side's rigidbody when that is a parent): the trigger's side gets the other collider, the
/// other side gets the trigger. Hidden or destroyed objects get no calls. Exits of a step are sent before its
/// enters and stays, each by trigger and then by the other side, in the order the colliders were registered.
/// </para>
/// <para>
/// Solid contacts: <c>OnCollisionEnter</c> goes to both sides on the step a contact between two shapes begins (at
/// least one side simulated; kinematic or static against static produces no contact). The <see cref="Collision"/>
/// carries the other collider, a contact point, the normal pointing from the other side towards the receiver, and
/// the other side's velocity minus the receiver's.
/// </para>
/// <para>
/// Casts: the direction is normalised and <see cref="RaycastHit.Distance"/> is the distance along it. Casts hit
/// solid colliders only unless <c>hitTriggers</c> is set; disabled and hidden colliders are never hit; a collider
/// that already contains the ray origin (or overlaps the sphere at its start) is not hit. Casts see the poses of the
/// last step; when colliders were added, resized, re-centred, shown or hidden since, everything is first brought up
/// to date with the transforms. A collider disabled since is skipped at once; one re-enabled since is hit only from
/// the next step on.
/// </para>
/// <para>
/// Cost: a step reads again from the scene only the colliders and bodies that moved (their transform's
/// <see cref="Transform.WorldVersion"/> changed) or were changed, shown, hidden, added or removed, and looks trigger
/// overlaps up only for those and for the simulated bodies the solver has awake; a pair of two still sides keeps its
/// state. A step with nothing awake, nothing changed and no push to apply (forces and impulses, see
/// <see cref="Rigidbody"/>) leaves the solver out, and so does every step of a scene
/// without simulated bodies, where the solver would only walk its pair table: it makes no contact between two
/// bodies neither of which is simulated. A static or kinematic body rests the
/// step it stands still, a simulated one after a second below the solver's resting speeds. A scene's colliders get
/// their shapes when it is loaded, hidden ones included, so that showing one in play makes none.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A kinematic body whose transform jumped further than this in one step is teleported, not swept.</summary>
    public const float KinematicTeleportDistance = 5f;

    private const long WorldMemoryPressure = 2L << 20;

    private static readonly TimeSpan DynamicRestTime = TimeSpan.FromSeconds(1);

    private static readonly Action<Component, Collider> TriggerEnterHook = static (c, o) => c.OnTriggerEnter(o);
    private static readonly Action<Component, Collider> TriggerStayHook = static (c, o) => c.OnTriggerStay(o);
    private static readonly Action<Component, Collider> TriggerExitHook = static (c, o) => c.OnTriggerExit(o);
    private static readonly Action<Component, Collision> CollisionEnterHook = static (c, o) => c.OnCollisionEnter(o);

    private readonly Scene _scene;
    private readonly List<ColliderEntry> _entries = new();
    private readonly Dictionary<Collider, ColliderEntry> _byCollider = new();
    private readonly Dictionary<ulong, ColliderEntry> _byShapeId = new();
    private readonly List<BodyEntry> _bodies = new();
    private readonly Dictionary<GameObject, BodyEntry> _bodyByOwner = new();

    // What may have changed since it was last brought up to date: everything else is left alone. The lists start
    // big enough for a level's worth of pairs and movers, so that play never grows them.
    private const int ExpectedPairs = 64;

    private readonly List<ColliderEntry> _queuedEntries = new(ExpectedPairs);
    private readonly List<BodyEntry> _queuedBodies = new(ExpectedPairs);

    // Kinematic bodies sent off with a velocity: looked at again next step, to steer or stop them.
    private readonly List<BodyEntry> _stillMoving = new(ExpectedPairs);

    // Colliders whose place in the world changed since the last trigger pass, and bodies the solver had awake.
    private readonly List<ColliderEntry> _moved = new(ExpectedPairs);
    private readonly List<BodyEntry> _awake = new(ExpectedPairs);

    private readonly List<IDynamicTreeProxy> _candidates = new(ExpectedPairs);
    private int _triggersInWorld;

    private List<TriggerPair> _pairs = new(ExpectedPairs);
    private HashSet<long> _pairKeys = new(ExpectedPairs);
    private List<TriggerPair> _previousPairs = new(ExpectedPairs);
    private HashSet<long> _previousPairKeys = new(ExpectedPairs);
    private readonly List<TriggerEvent> _triggerEvents = new(ExpectedPairs);
    private readonly List<ContactEvent> _contactEvents = new(ExpectedPairs);

    private readonly DynamicTree.RayCastFilterPre _rayPreSolid;
    private readonly DynamicTree.RayCastFilterPre _rayPreAll;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPreSolid;
    private readonly DynamicTree.SweepCastFilterPre _sweepPreAll;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    private World? _world;
    private int _nextId;
    private long _nextBodySequence;

    // Casts bring everything up to date first when colliders were added, resized, shown or hidden since.
    private bool _dirty;

    // The Jitter2 world was changed since its last step, so the next one must run even with nothing awake.
    private bool _worldChanged;

    // Bodies the solver simulates; with none, a step needs no solver.
    private int _dynamicBodies;

    private PhysicsStepWork _work;

    // Forces and impulses game code added since the last step.
    private readonly BodyPushes _pushes = new();

    // The step length damping rates were last turned into per-step factors for.
    private float _dampingStep = GameTime.FixedDeltaTime;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _rayPreSolid = static p => AcceptProxy(p, false);
        _rayPreAll = static p => AcceptProxy(p, true);
        _rayPost = static r => r.Lambda > 0 || r.Normal.LengthSquared() > 1e-12f;
        _sweepPreSolid = static p => AcceptProxy(p, false);
        _sweepPreAll = static p => AcceptProxy(p, true);
        _sweepPost = static r => r.Lambda > 0;
    }

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of Jitter2 bodies (diagnostics and tests).</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>What the last step (and any cast since the step before) had to do (diagnostics and tests).</summary>
    internal PhysicsStepWork LastStepWork { get; private set; }

    internal void Register(Collider collider)
    {
        if (_byCollider.ContainsKey(collider)) return;
        var watch = WatchOf(collider.Transform);
        var entry = new ColliderEntry(collider, ++_nextId, watch);
        watch.Entries.Add(entry);
        _entries.Add(entry);
        _byCollider.Add(collider, entry);
        Enqueue(entry, forced: true);
        _dirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!_byCollider.Remove(collider, out var entry)) return;
        entry.Removed = true;
        DestroyShape(entry);
        DetachFromBody(entry);
        _entries.Remove(entry);
        entry.Watch.Entries.Remove(entry);
        ReleaseWatch(entry.Watch);
        MarkMoved(entry);
        _dirty = true;
        _worldChanged = true;
    }

    internal void OnShapeChanged(Collider collider)
    {
        _dirty = true;
        if (_byCollider.TryGetValue(collider, out var entry)) Enqueue(entry, forced: true);
    }

    /// <summary>A collider was enabled, disabled or made a trigger or a solid.</summary>
    internal void OnColliderSwitched(Collider collider)
    {
        if (_byCollider.TryGetValue(collider, out var entry)) Enqueue(entry, forced: true);
    }

    internal void OnBodyChanged(Rigidbody body)
    {
        _dirty = true;
        OnBodySettingChanged(body);
    }

    /// <summary>Mass, gravity or a velocity of a rigidbody was set.</summary>
    internal void OnBodySettingChanged(Rigidbody body)
    {
        if (_bodyByOwner.TryGetValue(body.GameObject, out var be)) Enqueue(be, forced: true);
    }

    /// <summary>A rigidbody got its first push since the last step.</summary>
    internal void OnPushed(Rigidbody body) => _pushes.Add(body);

    /// <summary>A rigidbody may now own colliders on its object and below that were static or another body's.</summary>
    internal void OnRigidbodyAdded(Rigidbody body) => ForceSubtree(body.GameObject);

    /// <summary>An object was shown or hidden: casts bring the colliders up to date before they run.</summary>
    internal void OnShownOrHidden(GameObject go)
    {
        _dirty = true;
        ForceSubtree(go);
    }

    /// <summary>A watched transform (or a parent) was moved, turned, scaled or re-parented.</summary>
    internal void OnMoved(TransformWatch watch)
    {
        var entries = watch.Entries;
        for (var i = 0; i < entries.Count; i++) Enqueue(entries[i], forced: false);
        if (watch.Body != null) Enqueue(watch.Body, forced: false);
    }

    /// <summary>
    /// A Jitter2 world holds about 2 MB of unmanaged memory and has no finalizer of its own; scenes that are never
    /// discarded (tests, tools) release it here.
    /// </summary>
    ~PhysicsWorld() => DisposeWorld();

    private void DisposeWorld()
    {
        if (_world == null) return;
        _world.Dispose();
        _world = null;
        GC.RemoveMemoryPressure(WorldMemoryPressure);
    }

    internal void Clear()
    {
        DisposeWorld();
        foreach (var entry in _entries)
        {
            entry.Removed = true;
            entry.Watch.Entries.Clear();
            ReleaseWatch(entry.Watch);
        }
        foreach (var be in _bodies)
        {
            be.Removed = true;
            be.Watch.Body = null;
            ReleaseWatch(be.Watch);
        }
        _entries.Clear();
        _byCollider.Clear();
        _byShapeId.Clear();
        _bodies.Clear();
        _bodyByOwner.Clear();
        _queuedEntries.Clear();
        _queuedBodies.Clear();
        _stillMoving.Clear();
        _moved.Clear();
        _awake.Clear();
        _candidates.Clear();
        _triggersInWorld = 0;
        _dynamicBodies = 0;
        _pairs.Clear();
        _pairKeys.Clear();
        _previousPairs.Clear();
        _previousPairKeys.Clear();
        _triggerEvents.Clear();
        _contactEvents.Clear();
        _pushes.Drop();
        _dirty = false;
        _worldChanged = false;
    }

    /// <summary>Runs one physics step and reports its trigger and collision contacts.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        if (_entries.Count == 0 && _pairs.Count == 0 && _bodies.Count == 0)
        {
            // No collider, so no simulated body to take them.
            _pushes.Drop();
            return;
        }
        var started = Stopwatch.GetTimestamp();
        StepCount++;
        var world = EnsureWorld();
        if (dt != _dampingStep) RetuneDamping(dt);
        BringUpToDate(dt, forStep: true);
        _dirty = false;
        if (_pushes.Apply(_bodyByOwner, dt)) _worldChanged = true;

        _contactEvents.Clear();
        // With nothing awake and nothing changed, or nothing it simulates, the solver has nothing to do but walk
        // its pair table.
        if (_dynamicBodies > 0 && (_worldChanged || world.RigidBodies.ActiveCount > 0))
        {
            NoteAwake(world);
            world.Step(dt, false);
            _worldChanged = false;
            NoteAwake(world);
            _work.Solved = true;
        }
        else
        {
            // Where the solver would have carried the kinematic bodies sent off with a velocity (queued again
            // for the next step, to be steered or stopped).
            for (var i = 0; i < _queuedBodies.Count; i++)
            {
                var be = _queuedBodies[i];
                if (be.Motion != MotionType.Kinematic || be.Body.Velocity.LengthSquared() == 0) continue;
                be.Body.Velocity = JVector.Zero;
                Place(be, be.SyncedPosition, be.SyncedRotation, true);
            }
        }

        WriteBack();
        FindTriggerPairs();
        // What the calls below set off belongs to the next step.
        var work = _work;
        _work = default;
        DispatchContacts();
        DispatchTriggers();
        work.Ticks = Stopwatch.GetTimestamp() - started;
        LastStepWork = work;
    }

    /// <summary>The first collider a ray from <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareCast(direction, maxDistance, out var dir)) return false;
        var tree = _world!.DynamicTree;
        var pre = hitTriggers ? _rayPreAll : _rayPreSolid;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, pre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(o, d, maxDistance, pre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        hit = new RaycastHit(shape.Entry.Collider, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>The first collider a sphere swept along the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0)) return Raycast(origin, direction, out hit, maxDistance, hitTriggers);
        if (!PrepareCast(direction, maxDistance, out var dir)) return false;
        var tree = _world!.DynamicTree;
        var pre = hitTriggers ? _sweepPreAll : _sweepPreSolid;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, pre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, pre, _sweepPost, out proxy, out pointA, out pointB,
                out normal, out lambda);
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        var n = -normal.ToV();
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit(shape.Entry.Collider, pointB.ToV(), n, lambda);
        return true;
    }

    // ----------------------------------------------------------------------------------------------------------
    // Casts

    private bool PrepareCast(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!(maxDistance > 0)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        dir = direction / len;
        if (_dirty)
        {
            EnsureWorld();
            BringUpToDate(0, forStep: false);
            _dirty = false;
        }
        return _world != null;
    }

    private static bool AcceptProxy(IDynamicTreeProxy proxy, bool hitTriggers)
    {
        if (proxy is not ColliderShape shape) return false;
        var entry = shape.Entry;
        if (!entry.InWorld || !entry.IsLive) return false;
        return hitTriggers || !entry.Collider.IsTrigger;
    }

    // ----------------------------------------------------------------------------------------------------------
    // Bringing colliders and bodies up to date with the scene

    private World EnsureWorld()
    {
        if (_world != null) return _world;
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerBroadPhaseFilter(),
        };
        _world = world;
        GC.AddMemoryPressure(WorldMemoryPressure);
        return world;
    }

    private TransformWatch WatchOf(Transform t) => t.PhysicsWatch ??= new TransformWatch(this, t);

    private static void ReleaseWatch(TransformWatch watch)
    {
        if (watch.IsEmpty && watch.Transform.PhysicsWatch == watch) watch.Transform.PhysicsWatch = null;
    }

    private void Enqueue(ColliderEntry entry, bool forced)
    {
        if (entry.Removed) return;
        if (forced) entry.Forced = true;
        if (entry.Queued) return;
        entry.Queued = true;
        _queuedEntries.Add(entry);
    }

    private void Enqueue(BodyEntry be, bool forced)
    {
        if (be.Removed) return;
        if (forced) be.Forced = true;
        if (be.Queued) return;
        be.Queued = true;
        _queuedBodies.Add(be);
    }

    /// <summary>Every collider and body on the object and below it, whether or not their transforms moved.</summary>
    private void ForceSubtree(GameObject go)
    {
        var watch = go.Transform.PhysicsWatch;
        if (watch != null && watch.World == this)
        {
            for (var i = 0; i < watch.Entries.Count; i++) Enqueue(watch.Entries[i], forced: true);
            if (watch.Body != null) Enqueue(watch.Body, forced: true);
        }
        for (var i = 0; i < go.ChildCount; i++) ForceSubtree(go.GetChild(i));
    }

    private void MarkMoved(ColliderEntry entry)
    {
        if (entry.Moved) return;
        entry.Moved = true;
        _moved.Add(entry);
    }

    private void MarkMoved(BodyEntry be)
    {
        for (var i = 0; i < be.Entries.Count; i++) MarkMoved(be.Entries[i]);
    }

    /// <summary>
    /// Brings the queued colliders, then the queued bodies, up to date, in the order a walk of them all would
    /// take (colliders by registration, bodies newest first), so a run repeats exactly.
    /// </summary>
    private void BringUpToDate(float dt, bool forStep)
    {
        if (_queuedEntries.Count > 0)
        {
            SortById(_queuedEntries);
            for (var i = 0; i < _queuedEntries.Count; i++)
            {
                var entry = _queuedEntries[i];
                entry.Queued = false;
                if (entry.Removed) continue;
                var forced = entry.Forced;
                entry.Forced = false;
                if (!forced && entry.SyncedVersion == entry.Collider.Transform.WorldVersion) continue;
                SyncEntry(entry);
                _work.CollidersSynced++;
            }
            _queuedEntries.Clear();
        }

        if (_queuedBodies.Count > 0)
        {
            SortBySequence(_queuedBodies);
            for (var i = _queuedBodies.Count - 1; i >= 0; i--)
            {
                var be = _queuedBodies[i];
                be.Queued = false;
                if (be.Removed) continue;
                var forced = be.Forced;
                be.Forced = false;
                if (be.Entries.Count == 0)
                {
                    RemoveBody(be);
                    continue;
                }
                if (!forced && be.SyncedVersion == be.Owner.Transform.WorldVersion) continue;
                SyncBody(be, dt, forStep);
                _work.BodiesSynced++;
            }
            _queuedBodies.Clear();
        }

        for (var i = 0; i < _stillMoving.Count; i++) Enqueue(_stillMoving[i], forced: true);
        _stillMoving.Clear();
    }

    private void SyncEntry(ColliderEntry entry)
    {
        _worldChanged = true;
        var world = _world!;
        var collider = entry.Collider;
        var rb = collider.AttachedRigidbody;
        var owner = rb?.GameObject ?? collider.GameObject;
        entry.SyncedVersion = collider.Transform.WorldVersion;
        var moved = false;

        if (entry.Body == null || entry.Body.Owner != owner)
        {
            DestroyShape(entry);
            DetachFromBody(entry);
            var body = GetOrCreateBody(owner);
            entry.Body = body;
            body.Entries.Add(entry);
            Enqueue(body, forced: true);
            moved = true;
        }
        var be = entry.Body;
        if (be.Rb != rb)
        {
            // Whether a pair counts depends on it, for every collider of the body.
            be.Rb = rb;
            Enqueue(be, forced: true);
            MarkMoved(be);
        }

        var live = entry.IsLive;
        var isTrigger = collider.IsTrigger;
        if (!ComputeDims(collider, out var dims))
        {
            DestroyShape(entry);
            if (moved) MarkMoved(entry);
            return;
        }
        if (entry.Shape != null && (!SameDims(dims, entry.Dims) || isTrigger != entry.IsTrigger))
        {
            DestroyShape(entry);
            moved = true;
        }
        entry.IsTrigger = isTrigger;

        // A collider not yet in play gets its shape all the same, kept out of the world: showing it later (the
        // laser at the first inspection) then costs no new shape in the middle of play.
        ComputeOffset(entry, owner, out var offset, out var turn);
        if (entry.Shape == null)
        {
            var inner = CreateInnerShape(collider, dims);
            var shape = IsIdentity(turn)
                ? new ColliderShape(entry, inner, offset.ToJ())
                : new ColliderShape(entry, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(turn.ToJ()));
            entry.Shape = shape;
            entry.Dims = dims;
            entry.Offset = offset;
            entry.Turn = turn;
            _byShapeId[shape.ShapeId] = entry;
            moved = true;
        }
        else if (Vector3.DistanceSquared(offset, entry.Offset) > 1e-10f || !SameTurn(turn, entry.Turn))
        {
            entry.Shape.Translation = offset.ToJ();
            if (!SameTurn(turn, entry.Turn)) entry.Shape.Transformation = JMatrix.CreateFromQuaternion(turn.ToJ());
            entry.Offset = offset;
            entry.Turn = turn;
            if (entry.InWorld) world.DynamicTree.Update(entry.Shape);
            moved = true;
        }

        if (!live) RemoveShape(entry);
        else if (!entry.InWorld) AddShape(entry);
        if (moved) MarkMoved(entry);
    }

    /// <summary>
    /// Makes the world and the shapes of every collider the scene was built with, before its first frame: the
    /// first step of play then finds them made.
    /// </summary>
    internal void Prepare()
    {
        if (_entries.Count == 0) return;
        EnsureWorld();
        BringUpToDate(0, forStep: false);
        _dirty = false;
    }

    private void SyncBody(BodyEntry be, float dt, bool forStep)
    {
        _worldChanged = true;
        var body = be.Body;
        var rb = be.Rb;
        var rbLive = rb != null && !rb.Destroyed && rb.GameObject.ActiveInHierarchy;
        var desired = rb == null ? MotionType.Static
            : rbLive && !rb.IsKinematic && be.ShapesInWorld > 0 ? MotionType.Dynamic
            : MotionType.Kinematic;
        var t = be.Owner.Transform;
        be.SyncedVersion = t.WorldVersion;
        var pos = t.Position;
        var rot = t.Rotation;
        var teleport = be.Fresh;

        if (be.Motion != desired)
        {
            if (be.Motion != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            if (be.Motion == MotionType.Dynamic) _dynamicBodies--;
            if (desired == MotionType.Dynamic) _dynamicBodies++;
            body.MotionType = desired;
            body.DeactivationTime = desired == MotionType.Dynamic ? DynamicRestTime : TimeSpan.Zero;
            if (desired == MotionType.Dynamic)
            {
                be.SyncedMass = float.NaN;
                be.SyncedVelocity = new Vector3(float.NaN);
                be.SyncedAngularVelocity = new Vector3(float.NaN);
                teleport = true;
            }
            be.Motion = desired;
            if (desired != MotionType.Static) body.SetActivationState(true);
            MarkMoved(be);
        }

        switch (desired)
        {
            case MotionType.Static:
                if (teleport || pos != be.SyncedPosition || rot != be.SyncedRotation) Place(be, pos, rot, true);
                break;

            case MotionType.Kinematic:
                if (!rbLive || be.ShapesInWorld == 0)
                {
                    // Frozen: nothing of it takes part; it is placed afresh when it comes back.
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    be.Fresh = true;
                    return;
                }
                if (rot != be.SyncedRotation || teleport)
                {
                    body.Orientation = rot.ToJ();
                    be.SyncedRotation = rot;
                    MarkMoved(be);
                }
                body.AngularVelocity = JVector.Zero;
                var delta = pos - body.Position.ToV();
                if (teleport || !forStep || delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
                {
                    body.Velocity = JVector.Zero;
                    Place(be, pos, rot, true);
                }
                else if (delta.LengthSquared() > 0)
                {
                    body.Velocity = (delta / dt).ToJ();
                    body.SetActivationState(true);
                    MarkMoved(be);
                    _stillMoving.Add(be);
                }
                else if (body.Velocity.LengthSquared() > 0)
                {
                    body.Velocity = JVector.Zero;
                }
                be.SyncedPosition = pos;
                break;

            case MotionType.Dynamic:
                var mass = MathF.Max(rb!.Mass, 1e-4f);
                if (be.ShapesChanged || mass != be.SyncedMass)
                {
                    body.SetMassInertia(mass);
                    be.SyncedMass = mass;
                    body.SetActivationState(true);
                }
                if (rb.LinearDamping != be.SyncedLinearDamping || rb.AngularDamping != be.SyncedAngularDamping
                    || be.SyncedDampingStep != _dampingStep)
                {
                    body.Damping = (BodyPushes.DampingPerStep(rb.LinearDamping, _dampingStep),
                        BodyPushes.DampingPerStep(rb.AngularDamping, _dampingStep));
                    be.SyncedLinearDamping = rb.LinearDamping;
                    be.SyncedAngularDamping = rb.AngularDamping;
                    be.SyncedDampingStep = _dampingStep;
                }
                if (body.AffectedByGravity != rb.UseGravity)
                {
                    body.AffectedByGravity = rb.UseGravity;
                    body.SetActivationState(true);
                }
                if (teleport || pos != be.SyncedPosition || rot != be.SyncedRotation)
                {
                    Place(be, pos, rot, false);
                    body.SetActivationState(true);
                }
                if (rb.Velocity != be.SyncedVelocity)
                {
                    body.Velocity = rb.Velocity.ToJ();
                    be.SyncedVelocity = rb.Velocity;
                    body.SetActivationState(true);
                }
                if (rb.AngularVelocity != be.SyncedAngularVelocity)
                {
                    body.AngularVelocity = rb.AngularVelocity.ToJ();
                    be.SyncedAngularVelocity = rb.AngularVelocity;
                    body.SetActivationState(true);
                }
                break;
        }
        be.ShapesChanged = false;
        be.Fresh = false;
    }

    /// <summary>Damping is a rate per second; the solver's factor is per step, so a new step length redoes it.</summary>
    private void RetuneDamping(float dt)
    {
        _dampingStep = dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Motion == MotionType.Dynamic) Enqueue(_bodies[i], forced: true);
        }
    }

    private void Place(BodyEntry be, Vector3 pos, Quaternion rot, bool updateTree)
    {
        be.Body.Position = pos.ToJ();
        be.Body.Orientation = rot.ToJ();
        be.SyncedPosition = pos;
        be.SyncedRotation = rot;
        MarkMoved(be);
        if (!updateTree) return;
        var tree = _world!.DynamicTree;
        for (var i = 0; i < be.Entries.Count; i++)
        {
            var e = be.Entries[i];
            if (e.InWorld) tree.Update(e.Shape!);
        }
    }

    /// <summary>Notes the bodies the solver has awake; called before and after its step.</summary>
    private void NoteAwake(World world)
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyEntry be || be.AwakeInStep == StepCount) continue;
            be.AwakeInStep = StepCount;
            _awake.Add(be);
        }
    }

    /// <summary>
    /// Hands what the solver did to the simulated bodies it had awake back to their transforms, and notes all it
    /// moved for the trigger pass.
    /// </summary>
    private void WriteBack()
    {
        SortBySequence(_awake);
        for (var i = 0; i < _awake.Count; i++)
        {
            var be = _awake[i];
            if (be.Removed) continue;
            if (be.Motion != MotionType.Dynamic || be.Rb == null)
            {
                // A kinematic body only moves under a velocity of its own.
                if (be.Body.Velocity.LengthSquared() > 0) MarkMoved(be);
                continue;
            }
            var body = be.Body;
            var t = be.Owner.Transform;
            t.Position = body.Position.ToV();
            t.Rotation = body.Orientation.ToQ();
            // Keep what reading the transform gives back, so that the next step sees no teleport.
            be.SyncedPosition = t.Position;
            be.SyncedRotation = t.Rotation;
            var v = body.Velocity.ToV();
            var w = body.AngularVelocity.ToV();
            be.Rb.SetSolvedVelocities(v, w);
            be.SyncedVelocity = v;
            be.SyncedAngularVelocity = w;
            // Nothing but this write moved the body's transforms since they were brought up to date.
            be.SyncedVersion = t.WorldVersion;
            for (var j = 0; j < be.Entries.Count; j++)
            {
                var e = be.Entries[j];
                if (!e.Forced) e.SyncedVersion = e.Collider.Transform.WorldVersion;
            }
            MarkMoved(be);
        }
        _awake.Clear();
    }

    private BodyEntry GetOrCreateBody(GameObject owner)
    {
        if (_bodyByOwner.TryGetValue(owner, out var existing)) return existing;
        var body = _world!.CreateRigidBody();
        body.MotionType = MotionType.Static;
        // A static or kinematic body rests the step it stands still rather than a second later: a new room's
        // bodies then go to sleep in its first step, not all together a second into play.
        body.DeactivationTime = TimeSpan.Zero;
        var watch = WatchOf(owner.Transform);
        var be = new BodyEntry(owner, body, _nextBodySequence++, watch);
        watch.Body = be;
        body.Tag = be;
        body.BeginCollide += arbiter => OnBeginCollide(be, arbiter);
        _bodies.Add(be);
        _bodyByOwner.Add(owner, be);
        return be;
    }

    private void RemoveBody(BodyEntry be)
    {
        be.Removed = true;
        if (be.Motion == MotionType.Dynamic) _dynamicBodies--;
        _bodies.Remove(be);
        _bodyByOwner.Remove(be.Owner);
        be.Watch.Body = null;
        ReleaseWatch(be.Watch);
        _world?.Remove(be.Body);
        _worldChanged = true;
    }

    private void DetachFromBody(ColliderEntry entry)
    {
        var be = entry.Body;
        if (be == null) return;
        be.Entries.Remove(entry);
        entry.Body = null;
        // Its mass changes, or it is left empty and goes.
        Enqueue(be, forced: true);
    }

    private void AddShape(ColliderEntry entry)
    {
        var be = entry.Body!;
        be.Body.AddShape(entry.Shape!, MassInertiaUpdateMode.Preserve);
        entry.InWorld = true;
        be.ShapesInWorld++;
        be.ShapesChanged = true;
        if (entry.IsTrigger) _triggersInWorld++;
        Enqueue(be, forced: true);
        MarkMoved(entry);
    }

    private void RemoveShape(ColliderEntry entry)
    {
        if (!entry.InWorld) return;
        var be = entry.Body!;
        be.Body.RemoveShape(entry.Shape!, MassInertiaUpdateMode.Preserve);
        entry.InWorld = false;
        be.ShapesInWorld--;
        be.ShapesChanged = true;
        if (entry.IsTrigger) _triggersInWorld--;
        Enqueue(be, forced: true);
        MarkMoved(entry);
        _worldChanged = true;
    }

    private void DestroyShape(ColliderEntry entry)
    {
        if (entry.Shape == null) return;
        RemoveShape(entry);
        _byShapeId.Remove(entry.Shape.ShapeId);
        entry.Shape = null;
    }

    // The queues are short and mostly in order already; a sort of the library's would allocate a comparison.
    private static void SortById(List<ColliderEntry> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            if (list[j].Id <= item.Id) continue;
            for (; j >= 0 && list[j].Id > item.Id; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    private static void SortBySequence(List<BodyEntry> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            if (list[j].Sequence <= item.Sequence) continue;
            for (; j >= 0 && list[j].Sequence > item.Sequence; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    private static bool ComputeDims(Collider collider, out Vector3 dims)
    {
        var m = collider.Transform.LocalToWorld;
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        const float min = 1e-4f;
        switch (collider)
        {
            case BoxCollider box:
                var s = box.Size;
                dims = new Vector3(MathF.Max(MathF.Abs(s.X) * sx, min), MathF.Max(MathF.Abs(s.Y) * sy, min),
                    MathF.Max(MathF.Abs(s.Z) * sz, min));
                return true;
            case SphereCollider sphere:
                dims = new Vector3(MathF.Max(MathF.Abs(sphere.Radius) * MathF.Max(sx, MathF.Max(sy, sz)), min), 0, 0);
                return true;
            case CapsuleCollider capsule:
                var r = MathF.Max(MathF.Abs(capsule.Radius) * MathF.Max(sx, sz), min);
                var h = MathF.Max(MathF.Abs(capsule.Height) * sy, 2 * r);
                dims = new Vector3(r, h, 0);
                return true;
            default:
                dims = default;
                return false;
        }
    }

    private static RigidBodyShape CreateInnerShape(Collider collider, Vector3 dims)
    {
        switch (collider)
        {
            case BoxCollider:
                return new BoxShape(dims.X, dims.Y, dims.Z);
            case CapsuleCollider:
                var length = dims.Y - 2 * dims.X;
                return length > 1e-4f ? new CapsuleShape(dims.X, length) : new SphereShape(dims.X);
            default:
                return new SphereShape(dims.X);
        }
    }

    private static void ComputeOffset(ColliderEntry entry, GameObject owner, out Vector3 offset, out Quaternion turn)
    {
        var ct = entry.Collider.Transform;
        var ot = owner.Transform;
        var centre = Vector3.Transform(entry.Collider.Center, ct.LocalToWorld);
        var inv = Quaternion.Conjugate(ot.Rotation);
        offset = Vector3.Transform(centre - ot.Position, inv);
        turn = ct == ot ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }

    /// <summary>Sizes equal up to rounding (a turning body's axis lengths wobble in the last bits).</summary>
    private static bool SameDims(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        var tolerance = 1e-5f * MathF.Max(1f, MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        return d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance;
    }

    private static bool IsIdentity(Quaternion q) => SameTurn(q, Quaternion.Identity);

    private static bool SameTurn(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-7f;

    // ----------------------------------------------------------------------------------------------------------
    // Contacts

    private void OnBeginCollide(BodyEntry receiver, Arbiter arbiter)
    {
        // Raised for both bodies of a pair; keep one.
        if (arbiter.Body1 != receiver.Body) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        JVector r1, r2, n;
        if ((mask & ContactData.MaskContact0) != 0) (r1, r2, n) = (data.Contact0.RelativePosition1, data.Contact0.RelativePosition2, data.Contact0.Normal);
        else if ((mask & ContactData.MaskContact1) != 0) (r1, r2, n) = (data.Contact1.RelativePosition1, data.Contact1.RelativePosition2, data.Contact1.Normal);
        else if ((mask & ContactData.MaskContact2) != 0) (r1, r2, n) = (data.Contact2.RelativePosition1, data.Contact2.RelativePosition2, data.Contact2.Normal);
        else if ((mask & ContactData.MaskContact3) != 0) (r1, r2, n) = (data.Contact3.RelativePosition1, data.Contact3.RelativePosition2, data.Contact3.Normal);
        else
        {
            r1 = JVector.Zero;
            r2 = JVector.Zero;
            n = b2.Position - b1.Position;
            if (n.LengthSquared() > 1e-12f) n = JVector.Normalize(n);
        }
        var point = ((b1.Position + r1).ToV() + (b2.Position + r2).ToV()) * 0.5f;
        _contactEvents.Add(new ContactEvent(data.Key.Key1, data.Key.Key2, point, n.ToV(), b1.Velocity.ToV(),
            b2.Velocity.ToV()));
    }

    private void DispatchContacts()
    {
        for (var i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            if (!_byShapeId.TryGetValue(e.ShapeId1, out var a) || !_byShapeId.TryGetValue(e.ShapeId2, out var b)) continue;
            if (!a.IsLive || !b.IsLive) continue;
            Send(a, CollisionEnterHook, new Collision(b.Collider, e.Point, -e.Normal, e.Velocity2 - e.Velocity1));
            Send(b, CollisionEnterHook, new Collision(a.Collider, e.Point, e.Normal, e.Velocity1 - e.Velocity2));
        }
        _contactEvents.Clear();
    }

    // ----------------------------------------------------------------------------------------------------------
    // Triggers

    /// <summary>
    /// A pair whose sides both stayed where they were keeps its state; only colliders that moved (or were
    /// changed, shown, hidden or removed) are looked up again, against everything that overlaps them.
    /// </summary>
    private void FindTriggerPairs()
    {
        // The current set becomes the previous one; the new current set starts with the pairs nothing touched.
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        for (var i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (pair.Trigger.Moved || pair.Other.Moved) continue;
            _pairs.Add(pair);
            _pairKeys.Add(pair.Key);
        }

        if (_triggersInWorld > 0)
        {
            var tree = _world!.DynamicTree;
            for (var i = 0; i < _moved.Count; i++)
            {
                var entry = _moved[i];
                if (!entry.InWorld) continue;
                _work.TriggerQueries++;
                var box = entry.Shape!.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, in box);
                for (var j = 0; j < _candidates.Count; j++)
                {
                    if (_candidates[j] is not ColliderShape candidate || candidate == entry.Shape) continue;
                    var other = candidate.Entry;
                    if (!other.InWorld) continue;
                    // Of two triggers the older one is the pair's trigger.
                    if (entry.IsTrigger && (!other.IsTrigger || entry.Id < other.Id)) TryAddPair(entry, other);
                    else if (other.IsTrigger) TryAddPair(other, entry);
                }
            }
            _candidates.Clear();
        }
        for (var i = 0; i < _moved.Count; i++) _moved[i].Moved = false;
        _moved.Clear();

        _triggerEvents.Clear();
        for (var i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (!_pairKeys.Contains(pair.Key)) _triggerEvents.Add(new TriggerEvent(TriggerEventKind.Exit, pair));
        }
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            var kind = _previousPairKeys.Contains(pair.Key) ? TriggerEventKind.Stay : TriggerEventKind.Enter;
            _triggerEvents.Add(new TriggerEvent(kind, pair));
        }
    }

    private void TryAddPair(ColliderEntry trigger, ColliderEntry other)
    {
        var key = TriggerPair.MakeKey(trigger.Id, other.Id);
        if (_pairKeys.Contains(key)) return;
        var bodyA = trigger.Body;
        var bodyB = other.Body;
        if (bodyA == null || bodyB == null || bodyA == bodyB) return;
        if (bodyA.Rb == null && bodyB.Rb == null) return;
        var shapeA = (RigidBodyShape)trigger.Shape!;
        var shapeB = (RigidBodyShape)other.Shape!;
        var oriA = bodyA.Body.Orientation;
        var oriB = bodyB.Body.Orientation;
        var posA = bodyA.Body.Position;
        var posB = bodyB.Body.Position;
        if (!NarrowPhase.Overlap(in shapeA, in shapeB, in oriA, in oriB, in posA, in posB)) return;
        _pairKeys.Add(key);

        // Reports go out by trigger, then by the other side, in the order the colliders were registered.
        var pair = new TriggerPair(trigger, other);
        var order = pair.Order;
        var index = _pairs.Count;
        while (index > 0 && _pairs[index - 1].Order > order) index--;
        _pairs.Insert(index, pair);
    }

    private void DispatchTriggers()
    {
        for (var i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            var hook = e.Kind switch
            {
                TriggerEventKind.Enter => TriggerEnterHook,
                TriggerEventKind.Stay => TriggerStayHook,
                _ => TriggerExitHook,
            };
            Send(e.Pair.Trigger, hook, e.Pair.Other.Collider);
            Send(e.Pair.Other, hook, e.Pair.Trigger.Collider);
        }
        _triggerEvents.Clear();
    }

    /// <summary>Calls a contact hook on the collider's object and, when it is a parent, its rigidbody's object.</summary>
    private void Send<TArg>(ColliderEntry self, Action<Component, TArg> hook, TArg arg)
    {
        var go = self.Collider.GameObject;
        SendTo(go, hook, arg);
        var owner = self.Body?.Owner;
        if (owner != null && owner != go) SendTo(owner, hook, arg);
    }

    private void SendTo<TArg>(GameObject go, Action<Component, TArg> hook, TArg arg)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled) _scene.Engine.Invoke(c, hook, arg);
        }
    }
}
