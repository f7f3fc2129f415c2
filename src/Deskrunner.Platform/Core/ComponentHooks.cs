using System.Reflection;

namespace Deskrunner.Platform.Core;

/// <summary>
/// Which of the per-frame hooks a component type has code in, found once per type: the frame's passes then call
/// only the components that do something there, so a scene of many still objects costs nothing per frame.
/// </summary>
internal static class ComponentHooks
{
    [Flags]
    public enum Hook
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        ApplicationFocus = 8,
    }

    private static readonly Dictionary<Type, Hook> Known = new();

    public static Hook Of(Type type)
    {
        if (Known.TryGetValue(type, out var hooks)) return hooks;
        hooks = Hook.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= Hook.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= Hook.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= Hook.LateUpdate;
        if (Overrides(type, nameof(Component.OnApplicationFocus))) hooks |= Hook.ApplicationFocus;
        Known[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
