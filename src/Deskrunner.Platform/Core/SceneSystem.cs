namespace Deskrunner.Platform.Core;

/// <summary>
/// A part of the engine that each scene has one of (its physics, its interface, its tweens, ...). The scene tells
/// it what happens to its objects and gives it its turns in the frame; a system overrides only the hooks it needs.
/// Systems hear each hook in the order the engine was given them.
/// <para>
/// A frame's turns, among the scene's own passes: for each physics step, <see cref="BeforeFixedUpdates"/>, the
/// fixed updates, <see cref="Step"/>; after the steps, <see cref="AfterSteps"/>; then <see cref="ProcessInput"/>,
/// the frame updates, <see cref="AfterUpdates"/>, the delayed routines, the after-update calls and the destroys.
/// </para>
/// </summary>
public abstract class SceneSystem
{
    protected SceneSystem(Scene scene) => Scene = scene;

    /// <summary>The scene this system belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>A component was attached to an object of the scene, before its created hook.</summary>
    protected internal virtual void OnComponentAdded(Component component) { }

    /// <summary>
    /// A component goes away with its object, or with the whole scene: it is marked destroyed already, and its
    /// destroy hook comes next.
    /// </summary>
    protected internal virtual void OnComponentDestroyed(Component component) { }

    /// <summary>An object was shown, before the components that waited for it get their created hooks.</summary>
    protected internal virtual void OnShown(GameObject go) { }

    /// <summary>An object was hidden; the routines under it have ended.</summary>
    protected internal virtual void OnHidden(GameObject go) { }

    /// <summary>The scene's builder has run and its created hooks with it; the first frame is still to come.</summary>
    protected internal virtual void OnBuilt() { }

    /// <summary>The scene is being discarded: every component has heard it is destroyed.</summary>
    protected internal virtual void OnDiscarded() { }

    /// <summary>Before each physics step's fixed updates.</summary>
    protected internal virtual void BeforeFixedUpdates() { }

    /// <summary>A physics step of <paramref name="deltaTime"/> seconds, after its fixed updates.</summary>
    protected internal virtual void Step(float deltaTime) { }

    /// <summary>
    /// After the frame's physics steps (none, one or several), with the share of a step
    /// (<paramref name="stepFraction"/>, 0 to 1) that the frame's time has gone past the last one.
    /// </summary>
    protected internal virtual void AfterSteps(float stepFraction) { }

    /// <summary>The frame's pointer and key events, before the frame updates.</summary>
    protected internal virtual void ProcessInput() { }

    /// <summary>After the frame updates, with the frame's scaled time.</summary>
    protected internal virtual void AfterUpdates(float deltaTime) { }
}
