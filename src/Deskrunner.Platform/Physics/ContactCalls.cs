using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>Hands a trigger or collision report to the components of the objects a collider stands for.</summary>
internal static class ContactCalls
{
    /// <summary>
    /// Calls the hook on the collider's object and, when it is a parent, its rigidbody's object: on each of their
    /// active and enabled components that handle it.
    /// </summary>
    public static void Send<TArg>(Scene scene, ColliderEntry self, ContactHook<TArg> hook, TArg arg)
    {
        var go = self.Collider.GameObject;
        SendTo(scene, go, hook, arg);
        var owner = self.Body?.Owner;
        if (owner != null && owner != go) SendTo(scene, owner, hook, arg);
    }

    private static void SendTo<TArg>(Scene scene, GameObject go, ContactHook<TArg> hook, TArg arg)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        var count = components.Count;
        // A hook may add or remove components: those added during the walk are not called now.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if ((ContactHandlers.Of(c) & hook.Handlers) != 0 && c.IsActiveAndEnabled)
                scene.Engine.Invoke((Component: c, Arg: arg), hook.Call, hook.Failure);
        }
    }
}
