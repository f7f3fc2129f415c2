/*
 * Holds one scene's systems and passes the scene's events and frame turns on to them. The
 * constructor runs the makers in order and files each system twice: in _all, whose order the hook
 * loops follow, and in _byType, which answers Get.
 */
namespace Deskrunner.Platform.Core;

/// <summary>A scene's systems, in their order and by type; each hears every hook, most of them with an empty body.</summary>
internal sealed class SceneSystems
{
    private readonly SceneSystem[] _all;
    private readonly ServiceRegistry _byType = new();

    public SceneSystems(Scene scene, IReadOnlyList<Func<Scene, SceneSystem>> makers)
    {
        _all = new SceneSystem[makers.Count];
        for (var i = 0; i < makers.Count; i++)
        {
            // The scene has not stored this object yet, so a maker cannot use Scene.GetSystem.
            _all[i] = makers[i](scene);
            // Filed under the concrete type: a second system of that type throws, and Get does not
            // find it by a base class.
            _byType.AddByOwnType(_all[i]);
        }
    }

    public T Get<T>() where T : SceneSystem => _byType.Get<T>();

    public void ComponentAdded(Component component)
    {
        foreach (var system in _all) system.OnComponentAdded(component);
    }

    public void ComponentDestroyed(Component component)
    {
        foreach (var system in _all) system.OnComponentDestroyed(component);
    }

    public void Shown(GameObject go)
    {
        foreach (var system in _all) system.OnShown(go);
    }

    public void Hidden(GameObject go)
    {
        foreach (var system in _all) system.OnHidden(go);
    }

    public void Built()
    {
        foreach (var system in _all) system.OnBuilt();
    }

    /// <summary>
    /// The scene has already emptied its root and component lists, so a system can release only
    /// what it tracked itself.
    /// </summary>
    public void Discarded()
    {
        foreach (var system in _all) system.OnDiscarded();
    }

    public void BeforeFixedUpdates()
    {
        foreach (var system in _all) system.BeforeFixedUpdates();
    }

    public void Step(float deltaTime)
    {
        foreach (var system in _all) system.Step(deltaTime);
    }

    public void AfterSteps(float stepFraction)
    {
        foreach (var system in _all) system.AfterSteps(stepFraction);
    }

    public void ProcessInput()
    {
        foreach (var system in _all) system.ProcessInput();
    }

    public void AfterUpdates(float deltaTime)
    {
        foreach (var system in _all) system.AfterUpdates(deltaTime);
    }
}
