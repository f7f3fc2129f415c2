using Deskrunner.Platform.Core;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>A placeholder the scene data may carry where something will be spawned; it does nothing.</summary>
public sealed class ObjectSpawner : Component
{
    protected override void Start() { }

    protected override void Update() { }
}
