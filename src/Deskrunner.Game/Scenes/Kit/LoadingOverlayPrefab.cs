using System.Numerics;
using Deskrunner.Game.FrontEnd;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using static Deskrunner.Game.Scenes.Kit.UiKit;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>
/// The full-screen overlay shown while the next scene loads, with a bar that fills over the loading pause; it takes
/// every press meant for what is under it.
/// </summary>
public static class LoadingOverlayPrefab
{
    private static readonly Color BarBack = Color.FromBytes(48, 58, 92);

    public static GameObject Build(GameObject canvas)
    {
        var overlay = Group(canvas, "LoadingOverlay", shown: false);
        overlay.AddComponent<Image>().Color = Color.FromBytes(16, 22, 40);
        Text(overlay, "Title", "DESKRUNNER", 96, UiTheme.Accent, r => r.Place(Middle, new Vector2(0, -90), new Vector2(1200, 140)));
        Text(overlay, "Loading", "Loading...", 48, UiTheme.Light, r => r.Place(Middle, new Vector2(0, 30), new Vector2(800, 80)));
        var track = Panel(overlay, "LoadingBar", BarBack, r => r.Place(Middle, new Vector2(0, 130), new Vector2(720, 36)));
        track.GetComponent<Image>()!.CornerRadius = 18;
        var fill = Panel(track, "Fill", UiTheme.Accent, r => r.Fill());
        var bar = fill.GetComponent<Image>()!;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0;
        bar.CornerRadius = 18;
        BusyMark(overlay, "BusyMark", r => r.Place(Middle, new Vector2(0, 240), new Vector2(90, 90)));
        overlay.AddComponent<LoadingScript>().loadingfillbar = bar;
        return overlay;
    }
}
