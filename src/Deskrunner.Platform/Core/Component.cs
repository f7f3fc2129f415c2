using System.Collections;

namespace Deskrunner.Platform.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks in this order:
/// <see cref="Awake"/> once when the object first takes part in a live scene, <see cref="Start"/> before the first
/// <see cref="Update"/>, then every frame <see cref="Update"/> and <see cref="LateUpdate"/>, and
/// <see cref="FixedUpdate"/> on every physics step. Hidden objects (or hidden parents) get no calls; a disabled
/// component gets no per-frame calls but keeps its routines.
/// </summary>
public abstract class Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;

    /// <summary>Order of creation in its scene: the passes and first-frame calls keep it.</summary>
    internal long Sequence;

    /// <summary>
    /// A small number of the component's type, the same for every component of the type: where the engine's parts
    /// keep what they learnt of the type in tables of their own, rather than asking the type again and again.
    /// </summary>
    internal int TypeSlot;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The engine that runs the component's scene.</summary>
    public Engine Engine => GameObject.Scene.Engine;

    /// <summary>Short-cut to the engine clock.</summary>
    public GameTime Time => GameObject.Scene.Engine.Time;

    private bool _enabled = true;

    /// <summary>A disabled component gets no per-frame calls; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EnabledChanged();
        }
    }

    /// <summary>For engine parts that mirror a component elsewhere (a collider in the physics).</summary>
    internal virtual void EnabledChanged() { }

    /// <summary>True when the component is enabled and its object is shown in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Called when the game's window loses (false) or regains (true) the player's attention, at the start of the
    /// next frame, after its first-frame calls. Only started, enabled components of shown objects hear it.
    /// </summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>
    /// Called once when the component goes away: its object is destroyed, or its scene is discarded by a load.
    /// Only for a component that had its created hook; the place to let go of what it holds on long-lived
    /// services (event handlers on the advertising service, for one).
    /// </summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a delayed routine owned by this component. Its first step runs at once; a yielded
    /// <c>null</c> (or <see cref="Wait.Seconds"/> of 0) resumes on the next frame, <see cref="Wait.Seconds"/>
    /// after that much scaled game time. The routine ends when this object (or a parent) is hidden or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => GameObject.Scene.Routines.Start(this, steps);

    /// <summary>
    /// Starts a delayed routine written as a step method (see <see cref="RoutineStep"/>), with the same timing as an
    /// iterator routine. Starting it allocates nothing when the delegate is kept, so it is the form for routines a
    /// running game starts often; it gives no handle, and ends only by itself or with its object.
    /// </summary>
    public void StartRoutine(RoutineStep step) => GameObject.Scene.Routines.Start(this, step);

    /// <summary>Ends one routine of this component.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Ends every routine of this component.</summary>
    public void StopAllRoutines() => GameObject.Scene.Routines.StopAllOf(this);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
