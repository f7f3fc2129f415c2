using System.Numerics;
using Deskrunner.Platform.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Keeps the library's bodies and shapes in step with the scene: an entry for every collider and body, brought up
/// to date only when its transform moved or it was changed; the bodies' kinds; kinematic bodies steered towards
/// their transforms; solved bodies written back to theirs. It also notes which colliders moved, for the trigger
/// pass, and which bodies the solver had awake.
/// </summary>
internal sealed class BodySync
{
    private static readonly TimeSpan DynamicRestTime = TimeSpan.FromSeconds(1);

    private readonly PhysicsWorld _physics;
    private readonly ContactReports _contacts;
    private readonly BodyInterpolation _interpolation;

    private readonly List<ColliderEntry> _entries = new();
    private readonly Dictionary<Collider, ColliderEntry> _byCollider = new();
    private readonly Dictionary<ulong, ColliderEntry> _byShapeId = new();
    private readonly List<BodyEntry> _bodies = new();
    private readonly Dictionary<GameObject, BodyEntry> _bodyByOwner = new();

    // What may have changed since it was last brought up to date: everything else is left alone.
    private readonly List<ColliderEntry> _queuedEntries = new(PhysicsWorld.ExpectedPairs);
    private readonly List<BodyEntry> _queuedBodies = new(PhysicsWorld.ExpectedPairs);

    // Kinematic bodies sent off with a velocity: looked at again next step, to steer or stop them.
    private readonly List<BodyEntry> _stillMoving = new(PhysicsWorld.ExpectedPairs);

    // Colliders whose place in the world changed since the last trigger pass, and bodies the solver had awake.
    private readonly List<ColliderEntry> _moved = new(PhysicsWorld.ExpectedPairs);
    private readonly List<BodyEntry> _awake = new(PhysicsWorld.ExpectedPairs);

    private int _nextId;
    private long _nextBodySequence;

    // The step length damping rates were last turned into per-step factors for.
    private float _dampingStep = GameTime.FixedDeltaTime;

    // Read again from the scene since the work was last taken.
    private int _collidersSynced;
    private int _bodiesSynced;

    public BodySync(PhysicsWorld physics, ContactReports contacts, BodyInterpolation interpolation)
    {
        _physics = physics;
        _contacts = contacts;
        _interpolation = interpolation;
    }

    /// <summary>Colliders were added, resized, re-centred, shown or hidden since: casts bring everything up to date first.</summary>
    public bool Dirty { get; set; }

    /// <summary>The library's world was changed since its last step, so the next one must run even with nothing awake.</summary>
    public bool WorldChanged { get; set; }

    /// <summary>Bodies the solver simulates; with none, a step needs no solver.</summary>
    public int DynamicBodies { get; private set; }

    /// <summary>Trigger shapes taking part; with none, the trigger pass looks nothing up.</summary>
    public int TriggersInWorld { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _entries.Count;

    /// <summary>Colliders whose place in the world changed since the last trigger pass.</summary>
    public List<ColliderEntry> Moved => _moved;

    private World World => _physics.Library!;

    public bool TryGetShape(ulong shapeId, out ColliderEntry entry) => _byShapeId.TryGetValue(shapeId, out entry!);

    public bool TryGetBody(GameObject owner, out BodyEntry be) => _bodyByOwner.TryGetValue(owner, out be!);

    public void TakeWork(ref PhysicsStepWork work)
    {
        work.CollidersSynced += _collidersSynced;
        work.BodiesSynced += _bodiesSynced;
        _collidersSynced = 0;
        _bodiesSynced = 0;
    }

    public void Register(Collider collider)
    {
        if (_byCollider.ContainsKey(collider)) return;
        var watch = WatchOf(collider.Transform);
        var entry = new ColliderEntry(collider, ++_nextId, watch);
        watch.Entries.Add(entry);
        _entries.Add(entry);
        _byCollider.Add(collider, entry);
        Enqueue(entry, forced: true);
        Dirty = true;
    }

    public void Unregister(Collider collider)
    {
        if (!_byCollider.Remove(collider, out var entry)) return;
        entry.Removed = true;
        DestroyShape(entry);
        DetachFromBody(entry);
        _entries.Remove(entry);
        entry.Watch.Entries.Remove(entry);
        ReleaseWatch(entry.Watch);
        MarkMoved(entry);
        Dirty = true;
        WorldChanged = true;
    }

    public void OnShapeChanged(Collider collider)
    {
        Dirty = true;
        if (_byCollider.TryGetValue(collider, out var entry)) Enqueue(entry, forced: true);
    }

    public void OnColliderSwitched(Collider collider)
    {
        if (_byCollider.TryGetValue(collider, out var entry)) Enqueue(entry, forced: true);
    }

    public void OnBodyChanged(Rigidbody body)
    {
        Dirty = true;
        OnBodySettingChanged(body);
    }

    public void OnBodySettingChanged(Rigidbody body)
    {
        if (_bodyByOwner.TryGetValue(body.GameObject, out var be)) Enqueue(be, forced: true);
    }

    public void OnRigidbodyAdded(Rigidbody body) => ForceSubtree(body.GameObject);

    public void OnShownOrHidden(GameObject go)
    {
        Dirty = true;
        ForceSubtree(go);
    }

    /// <summary>A watched transform (or a parent) was moved, turned, scaled or re-parented.</summary>
    public void OnMoved(TransformWatch watch)
    {
        var entries = watch.Entries;
        for (var i = 0; i < entries.Count; i++) Enqueue(entries[i], forced: false);
        if (watch.Body != null) Enqueue(watch.Body, forced: false);
    }

    /// <summary>Forgets every entry; the library's world is gone already.</summary>
    public void Clear()
    {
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
        TriggersInWorld = 0;
        DynamicBodies = 0;
        Dirty = false;
        WorldChanged = false;
    }

    /// <summary>Brings everything that may have changed up to date for a step of <paramref name="dt"/>.</summary>
    public void BeginStep(float dt)
    {
        if (dt != _dampingStep) RetuneDamping(dt);
        BringUpToDate(dt, forStep: true);
        Dirty = false;
    }

    /// <summary>Brings everything up to date outside a step (before a cast, when the scene is loaded).</summary>
    public void CatchUp()
    {
        BringUpToDate(0, forStep: false);
        Dirty = false;
    }

    /// <summary>Ends the glide of kinematic bodies sent off with a velocity, in a step the solver sits out.</summary>
    public void HoldKinematics()
    {
        // Where the solver would have carried the kinematic bodies sent off with a velocity (queued again for the
        // next step, to be steered or stopped).
        for (var i = 0; i < _queuedBodies.Count; i++)
        {
            var be = _queuedBodies[i];
            if (be.Motion != MotionType.Kinematic || be.Body.Velocity.LengthSquared() == 0) continue;
            be.Body.Velocity = JVector.Zero;
            Place(be, be.SyncedPosition, be.SyncedRotation, true);
        }
    }

    // Only the physics puts a watcher on a transform.
    private TransformWatch WatchOf(Transform t) => (TransformWatch)(t.Watcher ??= new TransformWatch(this, t));

    private static void ReleaseWatch(TransformWatch watch)
    {
        if (watch.IsEmpty && watch.Transform.Watcher == watch) watch.Transform.Watcher = null;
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
        if (go.Transform.Watcher is TransformWatch watch && watch.Sync == this)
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

    /// <summary>The trigger pass has looked at every collider that moved.</summary>
    public void ClearMoved()
    {
        for (var i = 0; i < _moved.Count; i++) _moved[i].Moved = false;
        _moved.Clear();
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
                _collidersSynced++;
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
                _bodiesSynced++;
            }
            _queuedBodies.Clear();
        }

        for (var i = 0; i < _stillMoving.Count; i++) Enqueue(_stillMoving[i], forced: true);
        _stillMoving.Clear();
    }

    private void SyncEntry(ColliderEntry entry)
    {
        WorldChanged = true;
        var world = World;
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
        if (!ColliderGeometry.ComputeDims(collider, out var dims))
        {
            DestroyShape(entry);
            if (moved) MarkMoved(entry);
            return;
        }
        if (entry.Shape != null && (!ColliderGeometry.SameDims(dims, entry.Dims) || isTrigger != entry.IsTrigger))
        {
            DestroyShape(entry);
            moved = true;
        }
        entry.IsTrigger = isTrigger;

        // A collider not yet in play gets its shape all the same, kept out of the world: showing it later (the
        // laser at the first inspection) then costs no new shape in the middle of play.
        ColliderGeometry.ComputeOffset(entry, owner, out var offset, out var turn);
        if (entry.Shape == null)
        {
            var inner = ColliderGeometry.CreateInnerShape(collider, dims);
            var shape = ColliderGeometry.IsIdentity(turn)
                ? new ColliderShape(entry, inner, offset.ToJ())
                : new ColliderShape(entry, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(turn.ToJ()));
            entry.Shape = shape;
            entry.Dims = dims;
            entry.Offset = offset;
            entry.Turn = turn;
            _byShapeId[shape.ShapeId] = entry;
            moved = true;
        }
        else if (Vector3.DistanceSquared(offset, entry.Offset) > 1e-10f || !ColliderGeometry.SameTurn(turn, entry.Turn))
        {
            entry.Shape.Translation = offset.ToJ();
            if (!ColliderGeometry.SameTurn(turn, entry.Turn)) entry.Shape.Transformation = JMatrix.CreateFromQuaternion(turn.ToJ());
            entry.Offset = offset;
            entry.Turn = turn;
            if (entry.InWorld) world.DynamicTree.Update(entry.Shape);
            moved = true;
        }

        if (!live) RemoveShape(entry);
        else if (!entry.InWorld) AddShape(entry);
        if (moved) MarkMoved(entry);
    }

    private void SyncBody(BodyEntry be, float dt, bool forStep)
    {
        WorldChanged = true;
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
            if (be.Motion == MotionType.Dynamic) DynamicBodies--;
            if (desired == MotionType.Dynamic) DynamicBodies++;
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
        if (rb != null) _interpolation.Track(be);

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
                const float jump = PhysicsWorld.KinematicTeleportDistance;
                if (teleport || !forStep || delta.LengthSquared() > jump * jump)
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
                if (be.ShapesChanged || mass != be.SyncedMass || rb.FreezeRotation != be.SyncedFreezeRotation)
                {
                    body.SetMassInertia(mass);
                    // No inverse inertia: no contact can turn it.
                    if (rb.FreezeRotation) body.SetMassInertia(default, 1f / mass, setAsInverse: true);
                    be.SyncedMass = mass;
                    be.SyncedFreezeRotation = rb.FreezeRotation;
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
        var tree = World.DynamicTree;
        for (var i = 0; i < be.Entries.Count; i++)
        {
            var e = be.Entries[i];
            if (e.InWorld) tree.Update(e.Shape!);
        }
    }

    /// <summary>Notes the bodies the solver has awake; called before and after its step.</summary>
    public void NoteAwake(World world, long step)
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyEntry be || be.AwakeInStep == step) continue;
            be.AwakeInStep = step;
            _awake.Add(be);
        }
    }

    /// <summary>
    /// Hands what the solver did to the simulated bodies it had awake back to their transforms, and notes all it
    /// moved for the trigger pass.
    /// </summary>
    public void WriteBack()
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
        var body = World.CreateRigidBody();
        LibraryWarmUp.Prepare(body);
        body.MotionType = MotionType.Static;
        // A static or kinematic body rests the step it stands still rather than a second later: a new room's
        // bodies then go to sleep in its first step, not all together a second into play.
        body.DeactivationTime = TimeSpan.Zero;
        var watch = WatchOf(owner.Transform);
        var be = new BodyEntry(owner, body, _nextBodySequence++, watch);
        watch.Body = be;
        body.Tag = be;
        _contacts.Listen(be);
        _bodies.Add(be);
        _bodyByOwner.Add(owner, be);
        return be;
    }

    private void RemoveBody(BodyEntry be)
    {
        be.Removed = true;
        if (be.Motion == MotionType.Dynamic) DynamicBodies--;
        _bodies.Remove(be);
        _bodyByOwner.Remove(be.Owner);
        be.Watch.Body = null;
        ReleaseWatch(be.Watch);
        _physics.Library?.Remove(be.Body);
        WorldChanged = true;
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
        if (entry.IsTrigger) TriggersInWorld++;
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
        if (entry.IsTrigger) TriggersInWorld--;
        Enqueue(be, forced: true);
        MarkMoved(entry);
        WorldChanged = true;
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
}
