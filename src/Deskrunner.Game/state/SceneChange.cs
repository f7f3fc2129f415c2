using System.Collections;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>The end of every way out of a scene: wait with the loading overlay up, then load the next scene.</summary>
internal static class SceneChange
{
    /// <summary>Waits <paramref name="delay"/> seconds of scaled game time, then loads <paramref name="scene"/> in the background.</summary>
    public static IEnumerator LoadAfter(Component owner, float delay, string scene, bool runTime = false)
    {
        yield return Wait.Seconds(delay);
        if (runTime) owner.Time.TimeScale = 1;
        owner.Engine.Scenes.LoadInBackground(scene);
    }
}
