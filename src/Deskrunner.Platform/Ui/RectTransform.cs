using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Ui;

/// <summary>
/// A rectangle laid out inside its parent's rectangle (or the canvas). The anchors are fractions of the parent
/// (0,0 top-left, 1,1 bottom-right); <see cref="AnchoredPosition"/> places the pivot relative to the anchors, and
/// <see cref="SizeDelta"/> is the size beyond the anchors' own extent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// Turn about the pivot in degrees, clockwise on screen. It turns where the children lie, not how a rectangle is
    /// drawn: rectangles stay upright, so a turning element is built of round parts (a busy mark's dots).
    /// </summary>
    public float RotationDegrees { get; set; }

    /// <summary>This element's turn and every parent's, in degrees.</summary>
    public float TotalRotationDegrees =>
        RotationDegrees + (GameObject.Parent?.GetComponent<RectTransform>()?.TotalRotationDegrees ?? 0f);

    /// <summary>The rectangle in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var parentRect = GameObject.Parent?.GetComponent<RectTransform>();
            var parent = parentRect?.CanvasRect ?? new UiRect(Vector2.Zero, GameObject.Scene.Ui.CanvasSize);
            var anchorMin = parent.Min + AnchorMin * parent.Size;
            var anchorMax = parent.Min + AnchorMax * parent.Size;
            var size = anchorMax - anchorMin + SizeDelta;
            var pivotPoint = anchorMin + Pivot * (anchorMax - anchorMin) + AnchoredPosition;
            var rect = new UiRect(pivotPoint - Pivot * size, size);
            if (parentRect == null) return rect;
            var turn = parentRect.TotalRotationDegrees;
            if (turn == 0) return rect;
            // Laid out in the parent's own frame, then carried round the parent's pivot with it.
            var about = parent.Min + parentRect.Pivot * parent.Size;
            var centre = rect.Min + rect.Size / 2 - about;
            var (sin, cos) = MathF.SinCos(turn * MathF.PI / 180f);
            var turned = new Vector2(centre.X * cos - centre.Y * sin, centre.X * sin + centre.Y * cos);
            return new UiRect(about + turned - rect.Size / 2, rect.Size);
        }
    }

    /// <summary>The pivot's place in canvas units ("world position"); setting it moves the rectangle there.</summary>
    public Vector2 Position
    {
        get
        {
            var r = CanvasRect;
            return r.Min + Pivot * r.Size;
        }
        set => AnchoredPosition += value - Position;
    }

    /// <summary>Anchors at one point of the parent, with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over a part of the parent given as fractions, inset by <paramref name="inset"/> units.</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, float inset = 0)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Fills the whole parent.</summary>
    public RectTransform Fill() => Stretch(Vector2.Zero, Vector2.One);
}
