/*
 * Finds the first collider that a ray or a swept sphere meets in the physics library's tree. A
 * cast first goes through Prepare, which refuses unusable arguments, scales the direction to unit
 * length and gets an up-to-date world from PhysicsWorld. The tree then runs a pre filter on
 * candidate shapes and a post filter on their hits, and the result is turned into a RaycastHit.
 * The object to pass through reaches the filters by a field, so casts on one instance must not
 * overlap.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

/// <summary>Ray and sphere casts against the library's tree, with the filters that keep out what takes no part.</summary>
internal sealed class PhysicsCasts
{
    private readonly PhysicsWorld _physics;

    // Made once: a filter made per cast would allocate.
    private readonly DynamicTree.RayCastFilterPre _rayPreSolid;
    private readonly DynamicTree.RayCastFilterPre _rayPreAll;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPreSolid;
    private readonly DynamicTree.SweepCastFilterPre _sweepPreAll;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    // The object whose colliders (its own and those below it) the cast under way passes through; casts never nest.
    private GameObject? _ignore;

    public PhysicsCasts(PhysicsWorld physics)
    {
        _physics = physics;
        // AcceptProxy must come first: it turns away anything but a ColliderShape, and Ignored
        // casts to that type unchecked.
        _rayPreSolid = p => AcceptProxy(p, false) && !Ignored(p);
        _rayPreAll = p => AcceptProxy(p, true) && !Ignored(p);
        // A hit at distance 0 with no normal is a shape that already holds the origin.
        _rayPost = static r => r.Lambda > 0 || r.Normal.LengthSquared() > 1e-12f;
        _sweepPreSolid = p => AcceptProxy(p, false) && !Ignored(p);
        _sweepPreAll = p => AcceptProxy(p, true) && !Ignored(p);
        // Stricter than the ray's filter: a hit at distance 0 is dropped whatever its normal.
        _sweepPost = static r => r.Lambda > 0;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers,
        GameObject? ignore = null)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out var dir, out var tree)) return false;
        var pre = hitTriggers ? _rayPreAll : _rayPreSolid;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        _ignore = ignore;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? tree.RayCast(o, d, pre, _rayPost, out proxy, out normal, out lambda)
                : tree.RayCast(o, d, maxDistance, pre, _rayPost, out proxy, out normal, out lambda);
        }
        finally
        {
            // Cleared even when the library throws, so the object is not held on to between casts.
            _ignore = null;
        }
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        // As dir has unit length, lambda is a distance: from (0, 1, 0) along (0, 0, 5), lambda 3
        // gives the point (0, 1, 3).
        hit = new RaycastHit(shape.Entry.Collider, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        bool hitTriggers, GameObject? ignore = null)
    {
        hit = default;
        // A radius of zero, below zero or NaN falls back to a plain ray.
        if (!(radius > 0)) return Raycast(origin, direction, out hit, maxDistance, hitTriggers, ignore);
        if (!Prepare(direction, maxDistance, out var dir, out var tree)) return false;
        var pre = hitTriggers ? _sweepPreAll : _sweepPreSolid;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        bool found;
        _ignore = ignore;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? tree.SweepCastSphere(radius, o, d, pre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
                : tree.SweepCastSphere(radius, o, d, maxDistance, pre, _sweepPost, out proxy, out pointA, out pointB,
                    out normal, out lambda);
        }
        finally
        {
            _ignore = null;
        }
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        // The sweep's normal is turned round, unlike the ray's, and scaled to unit length unless
        // it is near zero, where dividing by its length could give NaN.
        var n = -normal.ToV();
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        hit = new RaycastHit(shape.Entry.Collider, pointB.ToV(), n, lambda);
        return true;
    }

    /// <summary>Checks the arguments, then has the world brought up to date if anything was added or changed since.</summary>
    private bool Prepare(Vector3 direction, float maxDistance, out Vector3 dir, out DynamicTree tree)
    {
        dir = default;
        tree = null!;
        // Written as a negated comparison so that NaN is refused too; the length check below does
        // the same.
        if (!(maxDistance > 0)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        dir = direction / len;
        // Comes after the argument checks, so a refused cast brings nothing up to date. Null means
        // no world has been made yet and nothing waits to enter one, so the cast misses.
        var world = _physics.CatchUpForCast();
        if (world == null) return false;
        tree = world.DynamicTree;
        return true;
    }

    private bool Ignored(IDynamicTreeProxy proxy) =>
        _ignore != null && ((ColliderShape)proxy).Entry.Collider.GameObject.IsSelfOrDescendantOf(_ignore);

    private static bool AcceptProxy(IDynamicTreeProxy proxy, bool hitTriggers)
    {
        if (proxy is not ColliderShape shape) return false;
        var entry = shape.Entry;
        // InWorld dates from the last sync while IsLive is read now, so a collider disabled since
        // then is skipped without a new sync.
        if (!entry.InWorld || !entry.IsLive) return false;
        return hitTriggers || !entry.Collider.IsTrigger;
    }
}
