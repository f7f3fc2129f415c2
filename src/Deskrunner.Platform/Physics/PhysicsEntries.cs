using System.Numerics;
using Deskrunner.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>The Jitter2 shape of one collider: the collider's shape, offset (and turned) within its body.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(ColliderEntry entry, RigidBodyShape inner, JVector translation)
        : base(inner, translation) => Entry = entry;

    public ColliderShape(ColliderEntry entry, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) => Entry = entry;

    public ColliderEntry Entry { get; }
}

/// <summary>What the physics world keeps about one registered collider.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, int id, TransformWatch watch)
    {
        Collider = collider;
        Id = id;
        Watch = watch;
    }

    public readonly Collider Collider;

    /// <summary>Registration number; orders pairs and reports.</summary>
    public readonly int Id;

    /// <summary>The watch on the collider's own transform.</summary>
    public readonly TransformWatch Watch;

    /// <summary>The body the shape belongs to (the rigidbody's object, or the collider's own object).</summary>
    public BodyEntry? Body;

    public ColliderShape? Shape;

    /// <summary>True while <see cref="Shape"/> is added to its body (the collider takes part).</summary>
    public bool InWorld;

    public bool IsTrigger;

    /// <summary>Scaled shape dimensions the current shape was built with (meaning depends on the collider kind).</summary>
    public Vector3 Dims;

    /// <summary>Offset and turn of the shape within its body, as last applied.</summary>
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;

    /// <summary>The collider transform's world version when the entry was last brought up to date.</summary>
    public int SyncedVersion = -1;

    /// <summary>Waiting to be brought up to date; <see cref="Forced"/> when more than its pose may have changed.</summary>
    public bool Queued;
    public bool Forced;

    /// <summary>Its place in the world changed since the last trigger pass, so its pairs are looked at again.</summary>
    public bool Moved;

    public bool Removed;

    /// <summary>True when the collider takes part in physics right now (enabled, shown, not destroyed).</summary>
    public bool IsLive => !Removed && Collider.Enabled && !Collider.Destroyed && Collider.GameObject.ActiveInHierarchy;
}

/// <summary>One Jitter2 body: the object that owns it and the colliders whose shapes it carries.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(GameObject owner, RigidBody body, long sequence, TransformWatch watch)
    {
        Owner = owner;
        Body = body;
        Sequence = sequence;
        Watch = watch;
    }

    public readonly GameObject Owner;
    public readonly RigidBody Body;
    public readonly List<ColliderEntry> Entries = new();

    /// <summary>Order of creation: bodies are brought up to date in a fixed order, so runs repeat exactly.</summary>
    public readonly long Sequence;

    /// <summary>The watch on the owner's transform.</summary>
    public readonly TransformWatch Watch;

    /// <summary>The rigidbody on <see cref="Owner"/>, as found by the last sync; null for a static body.</summary>
    public Rigidbody? Rb;

    /// <summary>The kind the body was last given.</summary>
    public MotionType Motion = MotionType.Static;

    /// <summary>True until the body has been placed once.</summary>
    public bool Fresh = true;

    /// <summary>Set when shapes were added or removed since the mass was last set.</summary>
    public bool ShapesChanged;

    public int ShapesInWorld;

    /// <summary>Pose and velocities as last written to (or read from) the transform and rigidbody.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 SyncedVelocity;
    public Vector3 SyncedAngularVelocity;
    public float SyncedMass = float.NaN;
    public bool SyncedFreezeRotation;

    /// <summary>Damping as last given to the solver; a new body has the solver's own, which the defaults match.</summary>
    public float SyncedLinearDamping = Rigidbody.DefaultLinearDamping;
    public float SyncedAngularDamping = Rigidbody.DefaultAngularDamping;
    public float SyncedDampingStep = GameTime.FixedDeltaTime;

    /// <summary>The owner transform's world version when the body was last brought up to date.</summary>
    public int SyncedVersion = -1;

    /// <summary>Waiting to be brought up to date; <see cref="Forced"/> when more than its pose may have changed.</summary>
    public bool Queued;
    public bool Forced;

    /// <summary>The step in which the solver last had it awake.</summary>
    public long AwakeInStep = -1;

    /// <summary>In the interpolation's list: it has (or had) a rigidbody.</summary>
    public bool Tracked;

    /// <summary>The owner transform's world version at the end of the last step; -1 before its first.</summary>
    public int EndVersion = -1;

    /// <summary>Whether it was kinematic at the end of the last step.</summary>
    public bool EndKinematic;

    /// <summary>Drawn from here to there over the time after the last step, while the end is known.</summary>
    public Vector3 FromPosition;
    public Quaternion FromRotation = Quaternion.Identity;
    public Vector3 ToPosition;
    public Quaternion ToRotation = Quaternion.Identity;
    public bool ToKnown;

    /// <summary>
    /// Moved by code between two steps, at this world version, to this pose (when it was read), where the next
    /// step's motion starts.
    /// </summary>
    public bool Placed;
    public int PlacedVersion;
    public bool PlacedPoseKnown;
    public Vector3 PlacedPosition;
    public Quaternion PlacedRotation = Quaternion.Identity;

    public bool Removed;
}

/// <summary>
/// Sits on a transform that colliders or a body depend on and hears every change of its world pose, so a step
/// brings up to date only what moved.
/// </summary>
internal sealed class TransformWatch : PoseWatcher
{
    public TransformWatch(BodySync sync, Transform transform)
    {
        Sync = sync;
        Transform = transform;
    }

    public readonly BodySync Sync;
    public readonly Transform Transform;

    /// <summary>Colliders on this transform's object.</summary>
    public readonly List<ColliderEntry> Entries = new();

    /// <summary>The body this transform's object owns, if any.</summary>
    public BodyEntry? Body;

    public bool IsEmpty => Entries.Count == 0 && Body == null;

    public override void OnMoved() => Sync.OnMoved(this);
}

/// <summary>
/// Lets nothing collide with a trigger shape (triggers are found by overlap queries after each step), nor two shapes
/// of one pass-through group.
/// </summary>
internal sealed class TriggerBroadPhaseFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && a.Entry.IsTrigger) return false;
        if (proxyB is ColliderShape b && b.Entry.IsTrigger) return false;
        if (proxyA is ColliderShape first && proxyB is ColliderShape second)
        {
            var group = first.Entry.Collider.PassThroughGroup;
            if (group != 0 && group == second.Entry.Collider.PassThroughGroup) return false;
        }
        return true;
    }
}

/// <summary>A trigger pair: a trigger and the collider overlapping it (for two triggers, the lower id first).</summary>
internal readonly record struct TriggerPair(ColliderEntry Trigger, ColliderEntry Other)
{
    public long Key => MakeKey(Trigger.Id, Other.Id);

    /// <summary>Sorts by trigger, then by the other side.</summary>
    public long Order => ((long)Trigger.Id << 32) | (uint)Other.Id;

    public static long MakeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}

internal enum TriggerEventKind
{
    Enter,
    Stay,
    Exit,
}

/// <summary>What one step (and any cast since the step before) had to do.</summary>
internal struct PhysicsStepWork
{
    /// <summary>Colliders whose shape, place or state was read again from the scene.</summary>
    public int CollidersSynced;

    /// <summary>Bodies whose pose, kind or settings were read again from the scene.</summary>
    public int BodiesSynced;

    /// <summary>Colliders looked up in the tree for trigger overlaps.</summary>
    public int TriggerQueries;

    /// <summary>Whether the solver ran (it is left out when nothing is awake and nothing changed).</summary>
    public bool Solved;

    /// <summary>Stopwatch ticks the whole step took, its contact calls included.</summary>
    public long Ticks;
}

internal readonly record struct TriggerEvent(TriggerEventKind Kind, TriggerPair Pair);

/// <summary>A contact begun during the step, copied out of its arbiter (arbiters are recycled).</summary>
internal readonly record struct ContactEvent(
    ulong ShapeId1,
    ulong ShapeId2,
    Vector3 Point,
    Vector3 Normal,
    Vector3 Velocity1,
    Vector3 Velocity2)
{
    /// <summary>Where the contact goes out among the step's others: by its colliders' ids, the lower first.</summary>
    public long Order { get; init; }
}
