using System.Numerics;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Rendering;

/// <summary>
/// How the canvas sits in a window: it is as tall as the reference resolution (1080 units) and as wide as the
/// window's aspect makes it, so anchors follow the window's edges and nothing is cropped or letterboxed.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 CanvasSize)
{
    public static CanvasMapping ForWindow(int width, int height)
    {
        var h = Math.Max(1, height);
        var scale = h / Canvas.ReferenceResolution.Y;
        return new CanvasMapping(scale, new Vector2(Math.Max(1, width) / scale, Canvas.ReferenceResolution.Y));
    }

    /// <summary>A window pixel position in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 pixel) => pixel / Scale;

    /// <summary>A canvas position in window pixels.</summary>
    public Vector2 ToPixels(Vector2 canvas) => canvas * Scale;
}
