/*
 * Sets up the splash screen in a single call: Build lays out a canvas with the emblem and two
 * lines of text, then attaches the components that run it. The emblem's Image is the shared piece,
 * handed to both LabelFade and SplashScreen, so it must exist before either is wired.
 */
using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.FrontEnd;

/// <summary>Scene data of Splash: the emblem fades in with the game's name over a night-blue ground, to a chime.</summary>
public static class SplashScene
{
    public static readonly Texture Emblem = new("Logo", TexturePattern.Logo, UiTheme.CardEdge, UiTheme.Accent);

    public static void Build(Scene scene)
    {
        var canvas = Canvas(scene, "SplashCanvas", 0);
        canvas.AddComponent<Image>().Color = Color.FromBytes(16, 22, 40);
        var logo = scene.CreateObject("Logo", canvas);
        // With centred boxes, the emblem spans -320 to 100 and the title starts at 120, leaving a
        // gap of 20.
        logo.AddComponent<RectTransform>().Place(Middle, new Vector2(0, -110), new Vector2(420, 420));
        var image = logo.AddComponent<Image>();
        image.Picture = Emblem;
        // Alpha 0 starts the emblem fully transparent; Build itself never raises it.
        image.Color = new Color(1, 1, 1, 0);
        var title = Text(canvas, "Title", "DESKRUNNER", 120, UiTheme.Accent, r => r.Place(Middle, new Vector2(0, 200), new Vector2(1400, 160)));
        var tagline = Text(canvas, "Tagline", "Copy the answers. Don't get caught.", 46, UiTheme.Light,
            r => r.Place(Middle, new Vector2(0, 310), new Vector2(1400, 70)));
        var fade = canvas.AddComponent<LabelFade>();
        fade.source = image;
        // Text left out of this list is not tied to the emblem's fade.
        fade.labels.Add(title);
        fade.labels.Add(tagline);

        var splash = scene.CreateObject("Splash");
        splash.AddComponent<AudioSource>().Clip = SoundBank.Startup;
        splash.AddComponent<SplashScreen>().loadingImage = image;
    }
}
