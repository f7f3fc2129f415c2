using System.Diagnostics;
using System.Numerics;
using Deskrunner.Platform.Core;
using Jitter2;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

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
/// the other side's velocity minus the receiver's. A step's contacts go out pair by pair in the order the colliders
/// were registered (by each pair's earlier collider, then its later one), never in the order the library found them.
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
/// <para>
/// Interpolation (<see cref="Rigidbody.Interpolate"/>, on by default): after a frame's steps (<see cref="AfterSteps"/>)
/// every body with a rigidbody, simulated or kinematic, is drawn between its poses at the end of the last two steps
/// (<see cref="Transform.DrawnLocalToWorld"/>); its transform keeps the solved pose, so rules, casts, contacts and
/// triggers never see an in-between one. A body code moves between steps is drawn where code put it, and its next
/// step's motion is drawn from there; a move made in FixedUpdate is drawn as motion.
/// </para>
/// <para>
/// This class owns the Jitter2 world and the order of a step; the work is done by its parts, each with its own
/// state: <see cref="BodySync"/> (the entries of colliders and bodies, bringing them up to date, kinds, kinematic
/// steering, write-back), <see cref="BodyPushes"/> (pending forces and impulses), <see cref="ContactReports"/>,
/// <see cref="TriggerReports"/> (pairs and their reports), <see cref="PhysicsCasts"/> and
/// <see cref="BodyInterpolation"/>. A step: bring up to date, apply pushes, solve (when
/// anything is awake or changed), write back, find trigger pairs, then send contacts and trigger reports.
/// </para>
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>A kinematic body whose transform jumped further than this in one step is teleported, not swept.</summary>
    public const float KinematicTeleportDistance = 5f;

    /// <summary>
    /// The lists of the parts start big enough for a level's worth of pairs and movers, so play never grows them: a
    /// town of thirty cars, each a solid box and a trigger, with a queue of them waiting on the player, is the most.
    /// </summary>
    internal const int ExpectedPairs = 256;

    private const long WorldMemoryPressure = 2L << 20;

    private readonly ContactReports _contacts;
    private readonly TriggerReports _triggers;
    private readonly BodySync _sync;
    private readonly BodyInterpolation _interpolation = new();
    private readonly PhysicsCasts _casts;

    // Forces and impulses game code added since the last step.
    private readonly BodyPushes _pushes = new();

    private World? _world;

    internal PhysicsWorld(Scene scene) : base(scene)
    {
        _contacts = new ContactReports(scene);
        _triggers = new TriggerReports(scene);
        _sync = new BodySync(this, _contacts, _interpolation);
        _casts = new PhysicsCasts(this);
    }

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of Jitter2 bodies (diagnostics and tests).</summary>
    internal int BodyCount => _sync.BodyCount;

    /// <summary>Bodies the library's world holds, whatever the scene's own records say (the state dump's count).</summary>
    internal int WorldBodyCount => _world?.RigidBodies.Count ?? 0;

    /// <summary>What the last step (and any cast since the step before) had to do (diagnostics and tests).</summary>
    internal PhysicsStepWork LastStepWork { get; private set; }

    /// <summary>The Jitter2 world, made at the first step, cast or scene load that needs it; null until then.</summary>
    internal World? Library => _world;

    /// <summary>
    /// Set before the scene adds its first collider when play will have many contacts beginning and ending (traffic
    /// smashed and thrown about): the library's pools and tables are then grown as the world is made, a few
    /// milliseconds of the load, so that play allocates nothing for them. A quiet scene leaves it off and loads faster.
    /// </summary>
    public bool ExpectsBusyContacts { get; set; }

    protected internal override void OnComponentAdded(Component component)
    {
        if (component is Collider collider) _sync.Register(collider);
        else if (component is Rigidbody body) _sync.OnRigidbodyAdded(body);
    }

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component is Collider collider) _sync.Unregister(collider);
    }

    // Casts bring the colliders up to date before they run.
    protected internal override void OnShown(GameObject go) => _sync.OnShownOrHidden(go);

    protected internal override void OnHidden(GameObject go) => _sync.OnShownOrHidden(go);

    internal void OnShapeChanged(Collider collider) => _sync.OnShapeChanged(collider);

    /// <summary>A collider was enabled, disabled or made a trigger or a solid.</summary>
    internal void OnColliderSwitched(Collider collider) => _sync.OnColliderSwitched(collider);

    internal void OnBodyChanged(Rigidbody body) => _sync.OnBodyChanged(body);

    /// <summary>Mass, gravity or a velocity of a rigidbody was set.</summary>
    internal void OnBodySettingChanged(Rigidbody body) => _sync.OnBodySettingChanged(body);

    /// <summary>A rigidbody got its first push since the last step.</summary>
    internal void OnPushed(Rigidbody body) => _pushes.Add(body);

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

    protected internal override void OnDiscarded()
    {
        DisposeWorld();
        _sync.Clear();
        _triggers.Clear();
        _contacts.Clear();
        _interpolation.Clear();
        _pushes.Drop();
    }

    /// <summary>
    /// Draws each interpolated body (<see cref="Rigidbody.Interpolate"/>) <paramref name="stepFraction"/> of the way
    /// (0 to 1) from its pose at the end of the step before the last to that at the end of the last one: after a
    /// frame's steps, with the share of a step the frame's time is past the last one.
    /// </summary>
    protected internal override void AfterSteps(float stepFraction) => _interpolation.Show(stepFraction);

    /// <summary>Before each step's FixedUpdate pass: what code moved since the last step starts its next motion there.</summary>
    protected internal override void BeforeFixedUpdates() => _interpolation.NotePlacedByCode();

    /// <summary>
    /// Makes the world and the shapes of every collider the scene was built with, before its first frame: the
    /// first step of play then finds them made.
    /// </summary>
    protected internal override void OnBuilt()
    {
        if (_sync.ColliderCount == 0) return;
        EnsureWorld();
        _sync.CatchUp();
    }

    /// <summary>The world a cast runs in, brought up to date first when colliders were added or changed since.</summary>
    internal World? CatchUpForCast()
    {
        if (_sync.Dirty)
        {
            EnsureWorld();
            _sync.CatchUp();
        }
        return _world;
    }

    /// <summary>Runs one physics step and reports its trigger and collision contacts.</summary>
    protected internal override void Step(float dt)
    {
        if (dt <= 0) return;
        if (_sync.ColliderCount == 0 && _triggers.PairCount == 0 && _sync.BodyCount == 0)
        {
            // No collider, so no simulated body to take them.
            _pushes.Drop();
            return;
        }
        var started = Stopwatch.GetTimestamp();
        StepCount++;
        var world = EnsureWorld();
        _sync.BeginStep(dt);
        if (_pushes.Apply(_sync, dt)) _sync.WorldChanged = true;

        _contacts.BeginStep();
        var work = default(PhysicsStepWork);
        // With nothing awake and nothing changed, or nothing it simulates, the solver has nothing to do but walk
        // its pair table.
        if (_sync.DynamicBodies > 0 && (_sync.WorldChanged || world.RigidBodies.ActiveCount > 0))
        {
            _sync.NoteAwake(world, StepCount);
            world.Step(dt, false);
            _sync.WorldChanged = false;
            _sync.NoteAwake(world, StepCount);
            work.Solved = true;
        }
        else
        {
            _sync.HoldKinematics();
        }

        _sync.WriteBack();
        _interpolation.NoteStepEnd();
        _triggers.FindPairs(world, _sync);
        // What the calls below set off belongs to the next step.
        _sync.TakeWork(ref work);
        _triggers.TakeWork(ref work);
        _contacts.Dispatch(_sync);
        _triggers.Dispatch();
        work.Ticks = Stopwatch.GetTimestamp() - started;
        LastStepWork = work;
    }

    /// <summary>The first collider a ray from <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool hitTriggers = false) => _casts.Raycast(origin, direction, out hit, maxDistance, hitTriggers);

    /// <summary>The first collider a sphere swept along the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        _casts.SphereCast(origin, radius, direction, out hit, maxDistance, hitTriggers);

    /// <summary>
    /// A sphere cast that passes through the colliders of <paramref name="ignore"/> and of everything under it: a
    /// shot looking ahead past the vehicle that fired it.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        GameObject? ignore, bool hitTriggers = false) =>
        _casts.SphereCast(origin, radius, direction, out hit, maxDistance, hitTriggers, ignore);

    private World EnsureWorld()
    {
        if (_world != null) return _world;
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerBroadPhaseFilter(),
        };
        if (ExpectsBusyContacts) LibraryWarmUp.Exercise(world);
        _world = world;
        GC.AddMemoryPressure(WorldMemoryPressure);
        return world;
    }
}
