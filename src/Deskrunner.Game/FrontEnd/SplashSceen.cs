using System.Collections;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;

namespace Deskrunner.Game.FrontEnd;

/// <summary>The plain splash: two seconds, then the main menu.</summary>
public sealed class SplashSceen : Component
{
    protected override void Start() => StartRoutine(GoToMainMenu());

    private IEnumerator GoToMainMenu()
    {
        yield return Wait.Seconds(2);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }
}
