using System.Collections;
using Deskrunner.Game.State;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.FrontEnd;

/// <summary>
/// The splash: a moment after the start it plays the start-up sound and fades the logo in, a step a frame, then
/// holds it for a second and loads the main menu.
/// </summary>
public sealed class SplashScreen : Component
{
    public Image? loadingImage;
    public float speed = 0.75f;
    public float alphaValue;

    protected override void Start() => StartRoutine(Intro());

    private IEnumerator Intro()
    {
        yield return Wait.Seconds(0.2f);
        GetComponent<AudioSource>()?.Play();
        StartRoutine(GoToMainMenu());
        yield return Wait.Seconds(1);
    }

    // One step of the fade; while the logo is not yet opaque the next step is a fresh routine a frame later.
    private IEnumerator GoToMainMenu()
    {
        yield return Wait.Seconds(0);
        alphaValue += speed;
        if (loadingImage != null) loadingImage.Color = new Color(1, 1, 1, alphaValue);
        if (alphaValue < 1)
        {
            StartRoutine(GoToMainMenu());
            yield break;
        }
        yield return Wait.Seconds(1);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }
}
