using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Ui;

/// <summary>
/// Root of a 2D interface. Layout happens in canvas units: the canvas is as tall as its reference resolution
/// (1080) and as wide as the window's aspect makes it, so 1920 x 1080 on a 16:9 window. The origin is the top-left
/// corner and y grows downwards.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Size in canvas units; the host sets it from the window's aspect.</summary>
    public Vector2 Size => GameObject.Scene.Ui.CanvasSize;
}
