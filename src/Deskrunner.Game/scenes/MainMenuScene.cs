using System.Numerics;
using Deskrunner.Platform;
using static Deskrunner.Game.UiKit;

namespace Deskrunner.Game;

/// <summary>Scene data of MainMenu: for now a title and a single play button.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var look = new ClassroomLook();
        scene.Sky = look.DaySky;
        ClassroomRoomPrefab.Build(scene, look.Building);
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(-3, 3.5f, 5);
        camera.Transform.LookAt(new Vector3(0, 1.2f, -6));
        scene.ActiveCamera = camera.AddComponent<Camera>();

        var sounds = SoundManagerPrefab.Build(scene, null);
        var menu = scene.CreateObject("MainMenuController").AddComponent<MainMenuPlaceholderScript>();
        menu.soundManager_Script = sounds;

        var canvas = Canvas(scene, "MainMenuCanvas", 0);
        Text(canvas, "Title", "DESKRUNNER", 140, UiTheme.Accent, r => r.Place(Top, new Vector2(0, 160), new Vector2(1400, 180), new Vector2(0.5f, 0)));
        Text(canvas, "Tagline", "Copy the answers. Don't get caught.", 52, UiTheme.Light,
            r => r.Place(Top, new Vector2(0, 350), new Vector2(1400, 80), new Vector2(0.5f, 0)));
        Confirm(canvas, "PlayButton", "PLAY", UiTheme.Positive, r => r.Place(Middle, new Vector2(0, 160), new Vector2(480, 150)),
            nameof(MainMenuPlaceholderScript.PlayButton_OnClick), menu.PlayButton_OnClick, 64);
        menu.loadingImages = LoadingOverlayPrefab.Build(Canvas(scene, "LoadingCanvas", 100));
    }
}
