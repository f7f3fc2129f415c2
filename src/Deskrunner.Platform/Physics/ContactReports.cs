using System.Runtime.CompilerServices;
using Deskrunner.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Solid contacts: notes each contact the solver begins during a step, copied out of its arbiter, and after the
/// step hands <c>OnCollisionEnter</c> to both sides.
/// </summary>
internal sealed class ContactReports
{
    private static readonly ContactHook<Collision> CollisionEnterHook = new(ContactHandlers.Kind.CollisionEnter,
        static s => Unsafe.As<ICollisionEnterHandler>(s.Component).OnCollisionEnter(s.Arg));

    private static readonly Comparison<ContactEvent> ByOrder = static (x, y) => x.Order.CompareTo(y.Order);

    private readonly Scene _scene;
    private readonly List<ContactEvent> _events = new(PhysicsWorld.ExpectedPairs);

    public ContactReports(Scene scene) => _scene = scene;

    /// <summary>Hears the contacts the body begins from now on.</summary>
    public void Listen(BodyEntry be) => be.Body.BeginCollide += arbiter => OnBeginCollide(be, arbiter);

    /// <summary>Forgets what an earlier step left unsent: only the contacts of the coming solve count.</summary>
    public void BeginStep() => _events.Clear();

    public void Clear() => _events.Clear();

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
        _events.Add(new ContactEvent(data.Key.Key1, data.Key.Key2, point, n.ToV(), b1.Velocity.ToV(),
            b2.Velocity.ToV()));
    }

    /// <summary>
    /// Sends the step's contacts between colliders that still take part, in the order the colliders were registered
    /// (by the earlier side, then the other). The library begins them in the order of a hash set of its own, and its
    /// hash codes are seeded afresh in every process: handed on in that order, one seeded run would not repeat.
    /// </summary>
    public void Dispatch(BodySync sync)
    {
        if (_events.Count > 1) SortByColliders(sync);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!sync.TryGetShape(e.ShapeId1, out var a) || !sync.TryGetShape(e.ShapeId2, out var b)) continue;
            if (!a.IsLive || !b.IsLive) continue;
            ContactCalls.Send(_scene, a, CollisionEnterHook,
                new Collision(b.Collider, e.Point, -e.Normal, e.Velocity2 - e.Velocity1));
            ContactCalls.Send(_scene, b, CollisionEnterHook,
                new Collision(a.Collider, e.Point, e.Normal, e.Velocity1 - e.Velocity2));
        }
        _events.Clear();
    }

    private void SortByColliders(BodySync sync)
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // One whose collider is gone is not sent: it may go anywhere.
            var order = sync.TryGetShape(e.ShapeId1, out var a) && sync.TryGetShape(e.ShapeId2, out var b)
                ? TriggerPair.MakeKey(a.Id, b.Id)
                : long.MaxValue;
            _events[i] = e with { Order = order };
        }
        _events.Sort(ByOrder);
    }
}
