using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// A collision shape on an object. A trigger volume reports enter, stay and leave instead of colliding; a pair is
/// reported only when at least one side has a <see cref="Rigidbody"/> (kinematic ones included). A disabled
/// collider takes part in nothing.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (GameObject != null) GameObject.Scene.Physics.OnColliderSwitched(this);
        }
    }

    /// <summary>
    /// Colliders of one group (any but 0, the default) pass through each other and collide with everything else. Set
    /// before the collider first takes part: a contact already made lasts until the two part.
    /// </summary>
    public int PassThroughGroup { get; set; }

    /// <summary>Centre of the shape in the object's local coordinates; can be moved at run time.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var o = GameObject; o != null; o = o.Parent)
            {
                var rb = o.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    internal override void EnabledChanged()
    {
        if (GameObject != null) GameObject.Scene.Physics.OnColliderSwitched(this);
    }

    /// <summary>Tells the physics world that the shape's size or centre changed.</summary>
    protected void ShapeChanged()
    {
        if (GameObject != null) GameObject.Scene.Physics.OnShapeChanged(this);
    }
}
