using System.Numerics;
using Deskrunner.Platform;
using static Deskrunner.Game.UiKit;

namespace Deskrunner.Game;

/// <summary>The full-screen overlay shown while the next scene loads; it takes every press meant for what is under it.</summary>
public static class LoadingOverlayPrefab
{
    public static GameObject Build(GameObject canvas)
    {
        var overlay = Group(canvas, "LoadingOverlay", shown: false);
        overlay.AddComponent<Image>().Color = Color.FromBytes(16, 22, 40);
        Text(overlay, "Title", "DESKRUNNER", 96, UiTheme.Accent, r => r.Place(Middle, new Vector2(0, -60), new Vector2(1200, 140)));
        Text(overlay, "Loading", "Loading...", 48, UiTheme.Light, r => r.Place(Middle, new Vector2(0, 60), new Vector2(800, 80)));
        return overlay;
    }
}
