using System.Runtime.CompilerServices;
using Deskrunner.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Trigger pairs: after each step, finds which triggers overlap which colliders, turns the change since the step
/// before into enter, stay and exit reports, and sends them.
/// </summary>
internal sealed class TriggerReports
{
    private static readonly ContactHook<Collider> TriggerEnterHook = new(ContactHandlers.Kind.TriggerEnter,
        static s => Unsafe.As<ITriggerEnterHandler>(s.Component).OnTriggerEnter(s.Arg));

    private static readonly ContactHook<Collider> TriggerStayHook = new(ContactHandlers.Kind.TriggerStay,
        static s => Unsafe.As<ITriggerStayHandler>(s.Component).OnTriggerStay(s.Arg));

    private static readonly ContactHook<Collider> TriggerExitHook = new(ContactHandlers.Kind.TriggerExit,
        static s => Unsafe.As<ITriggerExitHandler>(s.Component).OnTriggerExit(s.Arg));

    private readonly Scene _scene;
    private readonly List<IDynamicTreeProxy> _candidates = new(PhysicsWorld.ExpectedPairs);

    private List<TriggerPair> _pairs = new(PhysicsWorld.ExpectedPairs);
    private HashSet<long> _pairKeys = new(PhysicsWorld.ExpectedPairs);
    private List<TriggerPair> _previousPairs = new(PhysicsWorld.ExpectedPairs);
    private HashSet<long> _previousPairKeys = new(PhysicsWorld.ExpectedPairs);
    private readonly List<TriggerEvent> _events = new(PhysicsWorld.ExpectedPairs);

    // Colliders looked up since the work was last taken.
    private int _queries;

    public TriggerReports(Scene scene) => _scene = scene;

    /// <summary>Pairs that held at the last step (an empty scene still owes them their exits).</summary>
    public int PairCount => _pairs.Count;

    public void Clear()
    {
        _candidates.Clear();
        _pairs.Clear();
        _pairKeys.Clear();
        _previousPairs.Clear();
        _previousPairKeys.Clear();
        _events.Clear();
    }

    public void TakeWork(ref PhysicsStepWork work)
    {
        work.TriggerQueries += _queries;
        _queries = 0;
    }

    /// <summary>
    /// A pair whose sides both stayed where they were keeps its state; only colliders that moved (or were
    /// changed, shown, hidden or removed) are looked up again, against everything that overlaps them.
    /// </summary>
    public void FindPairs(World world, BodySync sync)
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

        var moved = sync.Moved;
        if (sync.TriggersInWorld > 0)
        {
            var tree = world.DynamicTree;
            for (var i = 0; i < moved.Count; i++)
            {
                var entry = moved[i];
                if (!entry.InWorld) continue;
                _queries++;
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
        sync.ClearMoved();

        _events.Clear();
        for (var i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (!_pairKeys.Contains(pair.Key)) _events.Add(new TriggerEvent(TriggerEventKind.Exit, pair));
        }
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            var kind = _previousPairKeys.Contains(pair.Key) ? TriggerEventKind.Stay : TriggerEventKind.Enter;
            _events.Add(new TriggerEvent(kind, pair));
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

    /// <summary>Sends the reports the last <see cref="FindPairs"/> made: exits first, then enters and stays.</summary>
    public void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var hook = e.Kind switch
            {
                TriggerEventKind.Enter => TriggerEnterHook,
                TriggerEventKind.Stay => TriggerStayHook,
                _ => TriggerExitHook,
            };
            ContactCalls.Send(_scene, e.Pair.Trigger, hook, e.Pair.Other.Collider);
            ContactCalls.Send(_scene, e.Pair.Other, hook, e.Pair.Trigger.Collider);
        }
        _events.Clear();
    }
}
