using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>Hands a trigger or collision report to the components of the objects a collider stands for.</summary>
internal static class ContactCalls
{
    /// <summary>
    /// Calls a contact hook on the collider's object and, when it is a parent, its rigidbody's object: on each
    /// active and enabled component that handles it (<typeparamref name="THandler"/>).
    /// </summary>
    public static void Send<THandler, TArg>(Scene scene, ColliderEntry self, Action<(THandler Handler, TArg Arg)> hook, TArg arg)
        where THandler : class
    {
        var go = self.Collider.GameObject;
        SendTo(scene, go, hook, arg);
        var owner = self.Body?.Owner;
        if (owner != null && owner != go) SendTo(scene, owner, hook, arg);
    }

    private static void SendTo<THandler, TArg>(Scene scene, GameObject go, Action<(THandler Handler, TArg Arg)> hook, TArg arg)
        where THandler : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        var count = components.Count;
        // A hook may add or remove components: those added during the walk are not called now.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is THandler handler && c.IsActiveAndEnabled)
                scene.Engine.Invoke((Handler: handler, Arg: arg), hook, static s => Engine.FailureOf((Component)(object)s.Handler));
        }
    }
}
