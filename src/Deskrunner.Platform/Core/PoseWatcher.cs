namespace Deskrunner.Platform.Core;

/// <summary>
/// Sits on a transform whose pose is mirrored elsewhere (the physics) and hears every change of its world pose, so
/// that the mirror need not look at the transforms that stayed still.
/// </summary>
internal abstract class PoseWatcher
{
    /// <summary>The transform, or a parent, was moved, turned, scaled or re-parented.</summary>
    public abstract void OnMoved();
}
