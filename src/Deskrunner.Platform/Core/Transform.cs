using System.Numerics;

namespace Deskrunner.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. The world is right-handed with +Y up;
/// an object's forward axis is -Z, its right axis +X and its up axis +Y (the same convention as the drawing layer).
/// Angles given in Euler form are in degrees: yaw about Y, then pitch about X, then roll about Z.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The world's forward axis.</summary>
    public static readonly Vector3 WorldForward = -Vector3.UnitZ;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose is worked out when it is asked for and kept until this transform or a parent changes.
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>
    /// Grows every time the world pose of this transform may have changed (it, or a parent, was moved, turned,
    /// scaled or re-parented): whoever mirrors the pose elsewhere (the physics) re-reads it only when this moved.
    /// </summary>
    public int WorldVersion { get; private set; }

    /// <summary>The mirror of this transform elsewhere (the physics), told of every change so that it need not look at still ones.</summary>
    internal PoseWatcher? Watcher;

    // Where the drawing shows it instead, while nothing moved it since: a body between two physics steps.
    private ShownPose? _shown;

    private void MarkWorldDirty() => MarkSubtree(this);

    // Every change counts in the whole subtree, read or not in between, so a version seen once and seen again
    // later always means nothing moved.
    private static void MarkSubtree(Transform t)
    {
        t._worldDirty = true;
        t.WorldVersion++;
        t.Watcher?.OnMoved();
        var children = t._children;
        for (var i = 0; i < children.Count; i++) MarkSubtree(children[i]);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>Child by index, in the order the children were attached.</summary>
    public Transform GetChild(int index) => _children[index];

    internal List<Transform> Children => _children;

    /// <summary>Re-parents this transform; the world pose is kept when <paramref name="keepWorldPose"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        MarkWorldDirty();
        GameObject.OnReparented();
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Where the drawing shows it: <see cref="LocalToWorld"/>, unless it or a parent is a body shown between two
    /// physics steps, which then carries it along. Only for what is drawn and looked at (cameras); rules read the
    /// true pose, so that what happens never depends on the frame rate.
    /// </summary>
    public Matrix4x4 DrawnLocalToWorld => ShownAbove() is { } s ? LocalToWorld * s.Correction : LocalToWorld;

    /// <summary>World position as drawn (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Vector3 DrawnPosition => ShownAbove() is { } s ? Vector3.Transform(Position, s.Correction) : Position;

    /// <summary>World rotation as drawn (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Quaternion DrawnRotation => ShownAbove() is { } s ? Quaternion.Normalize(s.Turn * Rotation) : Rotation;

    /// <summary>Forward axis as drawn.</summary>
    public Vector3 DrawnForward => Vector3.Transform(WorldForward, DrawnRotation);

    /// <summary>
    /// Draws this transform, and everything under it, at a world pose other than its own until it or a parent
    /// is next moved.
    /// </summary>
    internal void ShowAt(Vector3 position, Quaternion rotation)
    {
        var s = _shown ??= new ShownPose();
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(Rotation));
        s.Turn = turn;
        s.Correction = Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(turn) *
                       Matrix4x4.CreateTranslation(position);
        s.Version = WorldVersion;
        s.On = true;
    }

    /// <summary>Makes what <see cref="ShowAt"/> needs now, so that showing it in play allocates nothing.</summary>
    internal void PrepareToShow() => _shown ??= new ShownPose();

    /// <summary>Draws it where it stands again.</summary>
    internal void ShowAsIs()
    {
        if (_shown != null) _shown.On = false;
    }

    private ShownPose? ShownAbove()
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t._shown is { On: true } s && s.Version == t.WorldVersion) return s;
        }
        return null;
    }

    // What takes the true world pose to the drawn one: a move and a turn about the true position.
    private sealed class ShownPose
    {
        public Matrix4x4 Correction;
        public Quaternion Turn;
        public int Version;
        public bool On;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World rotation in Euler degrees (yaw about Y, pitch about X, roll about Z).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Local rotation in Euler degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(WorldForward, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/> with the given up.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Turns a local point into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Turns a local direction into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
