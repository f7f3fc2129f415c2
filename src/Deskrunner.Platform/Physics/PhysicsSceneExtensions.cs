using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>A scene's physics world, as a property of the scene.</summary>
public static class PhysicsSceneExtensions
{
    extension(Scene scene)
    {
        /// <summary>The scene's physics: its colliders, bodies, contacts and casts.</summary>
        public PhysicsWorld Physics => scene.GetSystem<PhysicsWorld>();
    }
}
