
namespace Deskrunner.Platform.Core;

/// <summary>
/// A scene's systems: in their order, by type, and for each hook the ones that have code in it, so that a hook
/// nobody needs costs nothing.
/// </summary>
internal sealed class SceneSystems
{
    private readonly SceneSystem[] _all;
    private readonly ServiceRegistry _byType = new();
    private readonly SceneSystem[] _componentAdded;
    private readonly SceneSystem[] _componentDestroyed;
    private readonly SceneSystem[] _shown;
    private readonly SceneSystem[] _hidden;
    private readonly SceneSystem[] _built;
    private readonly SceneSystem[] _discarded;
    private readonly SceneSystem[] _beforeFixedUpdates;
    private readonly SceneSystem[] _step;
    private readonly SceneSystem[] _afterSteps;
    private readonly SceneSystem[] _processInput;
    private readonly SceneSystem[] _afterUpdates;

    public SceneSystems(Scene scene, IReadOnlyList<Func<Scene, SceneSystem>> makers)
    {
        _all = new SceneSystem[makers.Count];
        for (var i = 0; i < makers.Count; i++)
        {
            _all[i] = makers[i](scene);
            _byType.AddByOwnType(_all[i]);
        }
        _componentAdded = With(SceneSystemHooks.Hook.ComponentAdded);
        _componentDestroyed = With(SceneSystemHooks.Hook.ComponentDestroyed);
        _shown = With(SceneSystemHooks.Hook.Shown);
        _hidden = With(SceneSystemHooks.Hook.Hidden);
        _built = With(SceneSystemHooks.Hook.Built);
        _discarded = With(SceneSystemHooks.Hook.Discarded);
        _beforeFixedUpdates = With(SceneSystemHooks.Hook.BeforeFixedUpdates);
        _step = With(SceneSystemHooks.Hook.Step);
        _afterSteps = With(SceneSystemHooks.Hook.AfterSteps);
        _processInput = With(SceneSystemHooks.Hook.ProcessInput);
        _afterUpdates = With(SceneSystemHooks.Hook.AfterUpdates);
    }

    public T Get<T>() where T : SceneSystem => _byType.Get<T>();

    public void ComponentAdded(Component component)
    {
        foreach (var system in _componentAdded) system.OnComponentAdded(component);
    }

    public void ComponentDestroyed(Component component)
    {
        foreach (var system in _componentDestroyed) system.OnComponentDestroyed(component);
    }

    public void Shown(GameObject go)
    {
        foreach (var system in _shown) system.OnShown(go);
    }

    public void Hidden(GameObject go)
    {
        foreach (var system in _hidden) system.OnHidden(go);
    }

    public void Built()
    {
        foreach (var system in _built) system.OnBuilt();
    }

    public void Discarded()
    {
        foreach (var system in _discarded) system.OnDiscarded();
    }

    public void BeforeFixedUpdates()
    {
        foreach (var system in _beforeFixedUpdates) system.BeforeFixedUpdates();
    }

    public void Step(float deltaTime)
    {
        foreach (var system in _step) system.Step(deltaTime);
    }

    public void AfterSteps(float stepFraction)
    {
        foreach (var system in _afterSteps) system.AfterSteps(stepFraction);
    }

    public void ProcessInput()
    {
        foreach (var system in _processInput) system.ProcessInput();
    }

    public void AfterUpdates(float deltaTime)
    {
        foreach (var system in _afterUpdates) system.AfterUpdates(deltaTime);
    }

    private SceneSystem[] With(SceneSystemHooks.Hook hook) =>
        Array.FindAll(_all, s => (SceneSystemHooks.Of(s.GetType()) & hook) != 0);
}
