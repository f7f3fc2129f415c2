using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Pooling;

/// <summary>
/// Objects of one template that a scene creates and removes often (projectiles, sparks), kept and used again
/// instead: a returned object is hidden under the pool's own object with its components, colliders and physics
/// shapes, and the next <see cref="Take"/> shows it again where it is wanted. Taking and returning allocate
/// nothing while there are spares. Components that implement <see cref="IPooled"/> hear both moments; a taken
/// object's created hook ran only the first time it was made.
/// </summary>
public sealed class ObjectPool : Component
{
    // Room for a pool's usual few dozen from the start, so that the first takes and returns of play cost nothing.
    private const int ExpectedObjects = 32;

    private readonly Stack<GameObject> _spare = new(ExpectedObjects);
    private readonly List<(GameObject Target, double At)> _returns = new(ExpectedObjects);
    private readonly HashSet<GameObject> _live = new(ExpectedObjects);

    protected internal override void Awake()
    {
        // The spares wait as the pool's children.
        var children = Transform.Children;
        children.Capacity = Math.Max(children.Capacity, ExpectedObjects);
    }

    /// <summary>Makes one more object of the pool's kind (a prefab builder).</summary>
    public Func<Scene, GameObject>? Template { get; set; }

    /// <summary>Objects waiting to be taken.</summary>
    public int SpareCount => _spare.Count;

    /// <summary>Objects taken and not yet returned.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Makes <paramref name="count"/> objects ahead, so that taking them later costs nothing.</summary>
    public void Prewarm(int count)
    {
        _live.EnsureCapacity(_live.Count + _spare.Count + count);
        _returns.Capacity = Math.Max(_returns.Capacity, _live.Count + _spare.Count + count);
        Transform.Children.Capacity = Math.Max(Transform.Children.Capacity, _live.Count + _spare.Count + count);
        for (var i = 0; i < count; i++)
        {
            var go = Make();
            go.SetActive(false);
            go.Transform.SetParent(Transform);
            _spare.Push(go);
        }
    }

    /// <summary>A shown object of the pool's kind at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        GameObject go;
        if (_spare.TryPop(out var spare))
        {
            go = spare;
            go.Transform.SetParent(null);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
        }
        else
        {
            go = Make();
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        _live.Add(go);
        Tell(go, taken: true);
        return go;
    }

    /// <summary>
    /// A shown object for <paramref name="seconds"/> of scaled game time, then back in the pool: what instantiating
    /// and destroying after a delay do, without making anything once the pool has spares.
    /// </summary>
    public GameObject TakeFor(Vector3 position, Quaternion rotation, float seconds)
    {
        var go = Take(position, rotation);
        Return(go, seconds);
        return go;
    }

    /// <summary>Puts a taken object back: hidden under the pool, its routines ended, ready for the next take.</summary>
    public void Return(GameObject go)
    {
        if (go.IsDestroyed || !_live.Remove(go)) return;
        for (var i = _returns.Count - 1; i >= 0; i--)
            if (_returns[i].Target == go) _returns.RemoveAt(i);
        Tell(go, taken: false);
        go.SetActive(false);
        go.Transform.SetParent(Transform);
        _spare.Push(go);
    }

    /// <summary>Puts a taken object back after <paramref name="delaySeconds"/> of scaled game time, as a destroy after a delay would remove it.</summary>
    public void Return(GameObject go, float delaySeconds)
    {
        if (delaySeconds <= 0)
        {
            Return(go);
            return;
        }
        _returns.Add((go, Time.GameTimeExact + delaySeconds));
    }

    protected internal override void Update()
    {
        if (_returns.Count == 0) return;
        var now = Time.GameTimeExact;
        for (var i = _returns.Count - 1; i >= 0; i--)
        {
            if (_returns[i].At > now + 1e-7) continue;
            var target = _returns[i].Target;
            _returns.RemoveAt(i);
            Return(target);
        }
    }

    private GameObject Make()
    {
        var template = Template ?? throw new InvalidOperationException($"The pool '{GameObject.Name}' has no template.");
        return GameObject.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    private static void Tell(GameObject go, bool taken)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPooled pooled) continue;
            if (taken) pooled.OnTakenFromPool();
            else pooled.OnReturnedToPool();
        }
        for (var i = 0; i < go.ChildCount; i++) Tell(go.GetChild(i), taken);
    }
}
