using System.Runtime.CompilerServices;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Combat;

/// <summary>A pool of one template in one scene, and how long one of its effects plays.</summary>
internal sealed class SharedPool
{
    public SharedPool(ObjectPool pool, float seconds)
    {
        Pool = pool;
        Seconds = seconds;
    }

    public ObjectPool Pool { get; }

    /// <summary>How long a taken effect stays out: its longest particle effect, or a second.</summary>
    public float Seconds { get; }

    public int Ahead;

    public bool IsLive => !Pool.GameObject.IsDestroyed;
}

/// <summary>
/// One pool per template per scene, at the scene's root: the projectiles of every launcher carrying a weapon, and
/// the explosions and deaths that many objects share, come from it. Kept apart from the shooters so that a shot or
/// a blast outlives the object that made it.
/// </summary>
internal static class SharedPools
{
    private static readonly ConditionalWeakTable<Scene, Dictionary<Func<Scene, GameObject>, SharedPool>> ByScene = new();

    /// <summary>The scene's pool of <paramref name="template"/>, with at least <paramref name="ahead"/> made ahead in all.</summary>
    public static SharedPool For(Scene scene, Func<Scene, GameObject> template, int ahead, string name)
    {
        var pools = ByScene.GetOrCreateValue(scene);
        if (!pools.TryGetValue(template, out var shared) || !shared.IsLive)
        {
            var pool = scene.CreateObject("Pool " + name).AddComponent<ObjectPool>();
            pool.Template = template;
            pool.Prewarm(1);
            shared = new SharedPool(pool, LongestEffect(pool.GameObject.GetChild(0)));
            shared.Ahead = 1;
            pools[template] = shared;
        }
        if (ahead > shared.Ahead)
        {
            shared.Pool.Prewarm(ahead - shared.Ahead);
            shared.Ahead = ahead;
        }
        return shared;
    }

    private static float LongestEffect(GameObject go)
    {
        var longest = 0f;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleEffect effect) longest = MathF.Max(longest, effect.Duration);
        for (var i = 0; i < go.ChildCount; i++) longest = MathF.Max(longest, LongestEffect(go.GetChild(i)));
        return longest > 0 ? longest : 1f;
    }
}
