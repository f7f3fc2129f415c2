using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>One kind of contact call: the components that hear it, by the handler interface of their type, and the call.</summary>
internal sealed class ContactHook<TArg>(ContactHandlers.Kind handlers, Action<(Component Component, TArg Arg)> call)
{
    public readonly ContactHandlers.Kind Handlers = handlers;

    /// <summary>Calls a component that handles it (so the handler cast needs no check).</summary>
    public readonly Action<(Component Component, TArg Arg)> Call = call;

    public readonly Func<(Component Component, TArg Arg), string> Failure = static s => Engine.FailureOf(s.Component);
}
