/*
 * Finds by reflection which SceneSystem hooks a system type overrides and returns them as flags.
 * Of goes through the Methods table, which pairs each flag with a method name, and keeps the
 * answer in Known, so a type is examined once. The lock covers both lookup and fill, as a
 * Dictionary does not allow reads during a write.
 */
using System.Reflection;

namespace Deskrunner.Platform.Core;

/// <summary>Which hooks a scene system type has code in, found once per type, so that a scene calls only those.</summary>
internal static class SceneSystemHooks
{
    [Flags]
    public enum Hook
    {
        None = 0,
        ComponentAdded = 1 << 0,
        ComponentDestroyed = 1 << 1,
        Shown = 1 << 2,
        Hidden = 1 << 3,
        Built = 1 << 4,
        Discarded = 1 << 5,
        BeforeFixedUpdates = 1 << 6,
        Step = 1 << 7,
        AfterSteps = 1 << 8,
        ProcessInput = 1 << 9,
        AfterUpdates = 1 << 10,
    }

    private static readonly (Hook Hook, string Method)[] Methods =
    [
        (Hook.ComponentAdded, nameof(SceneSystem.OnComponentAdded)),
        (Hook.ComponentDestroyed, nameof(SceneSystem.OnComponentDestroyed)),
        (Hook.Shown, nameof(SceneSystem.OnShown)),
        (Hook.Hidden, nameof(SceneSystem.OnHidden)),
        (Hook.Built, nameof(SceneSystem.OnBuilt)),
        (Hook.Discarded, nameof(SceneSystem.OnDiscarded)),
        (Hook.BeforeFixedUpdates, nameof(SceneSystem.BeforeFixedUpdates)),
        (Hook.Step, nameof(SceneSystem.Step)),
        (Hook.AfterSteps, nameof(SceneSystem.AfterSteps)),
        (Hook.ProcessInput, nameof(SceneSystem.ProcessInput)),
        (Hook.AfterUpdates, nameof(SceneSystem.AfterUpdates)),
    ];

    private static readonly Dictionary<Type, Hook> Known = new();

    public static Hook Of(Type type)
    {
        lock (Known)
        {
            // On a miss, hooks is left at None, and the loop below adds to it.
            if (Known.TryGetValue(type, out var hooks)) return hooks;
            foreach (var (hook, name) in Methods)
            {
                var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                // A hook left alone is still declared by SceneSystem; an override inherited from a
                // class in between counts too. Overriding OnBuilt and Step gives 16 | 128 = 144.
                if (method != null && method.DeclaringType != typeof(SceneSystem)) hooks |= hook;
            }
            Known[type] = hooks;
            return hooks;
        }
    }
}
