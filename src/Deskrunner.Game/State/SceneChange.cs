using System.Collections;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.State;

/// <summary>The end of every way out of a scene: wait with the loading overlay up, then load the next scene.</summary>
internal static class SceneChange
{
    /// <summary>Seconds a scene change waits with the loading overlay shown.</summary>
    public const float Delay = 2f;

    /// <summary>
    /// Marks the scene as leaving at once, waits <paramref name="delay"/> seconds of scaled game time, then loads
    /// <paramref name="scene"/> in the background. From the mark on, nothing of the old scene may decide anything
    /// (a level's pending results check <see cref="Scene.IsLeaving"/>), so the wait runs out and the next scene
    /// always arrives.
    /// </summary>
    public static IEnumerator LoadAfter(Component owner, float delay, string scene, bool runTime = false)
    {
        owner.GameObject.Scene.BeginLeaving();
        yield return Wait.Seconds(delay);
        if (runTime) owner.Time.TimeScale = 1;
        owner.Engine.Scenes.LoadInBackground(scene);
    }
}
