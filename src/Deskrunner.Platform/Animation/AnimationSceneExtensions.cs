using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Animation;

/// <summary>A scene's moves and camera fade, as a property of the scene.</summary>
public static class AnimationSceneExtensions
{
    extension(Scene scene)
    {
        /// <summary>The scene's moves over time and its camera fade.</summary>
        public Tweens Tweens => scene.GetSystem<Tweens>();
    }
}
