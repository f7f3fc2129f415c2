using System.Numerics;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Ui;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// Draws a scene's interface in its drawing order: images (plain, rounded, pictures, partial fills), labels and
/// minimaps (their roads under their markers), with buttons that brighten under the pointer, darken and shrink when pressed and dim when not interactable.
/// </summary>
internal sealed class UiRenderer
{
    private const int CornerSegments = 10;

    private readonly TextRenderer _text;
    private readonly TextureCache _textures;
    private readonly Vector2[] _fan = new Vector2[FillGeometry.MaxRadialPoints];

    public UiRenderer(TextRenderer text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    public void Draw(Scene scene, CanvasMapping mapping)
    {
        var list = scene.Ui.DrawList();
        UiRect? clipping = null;
        for (var i = 0; i < list.Count; i++)
        {
            var element = list[i];
            if (element is not (Image or Label or Minimap)) continue;
            var rectTransform = element.GameObject.GetComponent<RectTransform>();
            if (rectTransform == null) continue;
            var clip = UiSystem.ClipOf(element.GameObject);
            if (clip != clipping)
            {
                // Elements come in drawing order, so those of one mask follow each other: the scissor changes
                // only at a mask's edges.
                if (clipping != null) Raylib.EndScissorMode();
                if (clip is { } c)
                {
                    var box = ToPixels(c, mapping.Scale);
                    Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
                }
                clipping = clip;
            }
            if (element is Minimap minimap)
            {
                DrawMinimap(minimap, mapping.Scale);
                continue;
            }
            var rect = rectTransform.CanvasRect;
            var button = ButtonOf(element.GameObject, out var own);
            var state = button != null ? ButtonTint.StateOf(button) : ButtonVisualState.Normal;
            if (state == ButtonVisualState.Pressed)
                rect = Shrink(rect, button!.GameObject.GetComponent<RectTransform>()?.CanvasRect ?? rect);
            var pixels = ToPixels(rect, mapping.Scale);
            if (element is Image image)
            {
                var color = own ? ButtonTint.Fill(image.Color, state) : ButtonTint.Content(image.Color, state);
                if (image.GameObject.GetComponent<Animator>() is { } animation)
                {
                    // An animated image shows only while its animation runs, and then pulses.
                    if (!animation.Enabled || animation.PlayingClip == null) continue;
                    var beat = UiPulse.At(scene.Engine.Time.RealTime - animation.ClipStartRealTime);
                    color = color with { A = color.A * beat.Alpha };
                    pixels = UiPulse.Scale(pixels, beat.Scale);
                }
                DrawImage(image, pixels, color, mapping.Scale);
            }
            else if (element is Label label)
            {
                DrawLabel(label, pixels, ButtonTint.Content(label.Color, state), mapping.Scale, button != null);
            }
        }
        if (clipping != null) Raylib.EndScissorMode();
    }

    /// <summary>Draws rounded or square panels; shared with the ad overlay.</summary>
    public static void Panel(Rectangle rect, float radiusPixels, RlColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        if (radiusPixels < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        var roundness = MathF.Min(1f, 2 * radiusPixels / MathF.Min(rect.Width, rect.Height));
        Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
    }

    public static Rectangle ToPixels(UiRect rect, float scale)
    {
        // Edges on whole pixels keep panels and their borders sharp.
        var x0 = MathF.Round(rect.Min.X * scale);
        var y0 = MathF.Round(rect.Min.Y * scale);
        var x1 = MathF.Round(rect.Max.X * scale);
        var y1 = MathF.Round(rect.Max.Y * scale);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawImage(Image image, Rectangle rect, Color color, float scale)
    {
        if (color.A <= 0) return;
        var rl = RenderColors.ToRaylib(color);
        var bounds = new UiRect(new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
        if (image.Fill == ImageFill.Radial && image.FillAmount < 1)
        {
            var radius = image.CornerRadius * scale;
            var round = image.Picture == null && MathF.Abs(rect.Width - rect.Height) <= 1.5f && radius >= MathF.Min(rect.Width, rect.Height) / 2 - 1.5f;
            // A round dial empties along its rim; anything else is a pie cut off by its rectangle.
            if (round) DrawDial(bounds, image.FillAmount, rl);
            else DrawRadial(image, bounds, rl);
            return;
        }
        var (visible, uv) = FillGeometry.Linear(bounds, image.Fill, image.FillAmount);
        if (visible.Size.X <= 0 || visible.Size.Y <= 0) return;
        var dst = new Rectangle(visible.Min.X, visible.Min.Y, visible.Size.X, visible.Size.Y);
        if (image.Picture != null)
        {
            var tex = _textures.Get(image.Picture);
            var src = new Rectangle(uv.Min.X * tex.Width, uv.Min.Y * tex.Height, uv.Size.X * tex.Width, uv.Size.Y * tex.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, rl);
            return;
        }
        Panel(dst, image.CornerRadius * scale, rl);
    }

    private static void DrawDial(UiRect rect, float amount, RlColor color)
    {
        if (amount <= 0) return;
        // Raylib's angles run clockwise on screen from the right; the fill starts at the top.
        Raylib.DrawCircleSector(rect.Center, rect.Size.X / 2, -90, -90 + 360 * amount, 48, color);
    }

    private void DrawRadial(Image image, UiRect rect, RlColor color)
    {
        var count = FillGeometry.Radial(rect, image.FillAmount, _fan);
        if (count < 3) return;
        var texture = image.Picture != null ? _textures.Get(image.Picture).Id : Rlgl.GetTextureIdDefault();
        // Immediate triangles ignore winding only while culling is off, and the batch must be drawn before it is back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < count; i++)
        {
            Vertex(_fan[0], rect);
            Vertex(_fan[i], rect);
            Vertex(_fan[i + 1], rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector2 p, UiRect rect)
    {
        Rlgl.TexCoord2f((p.X - rect.Min.X) / rect.Size.X, (p.Y - rect.Min.Y) / rect.Size.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private const int RingSegments = 64;

    // Markers are placed wholly inside the panel, so the panel needs no clip of its own.
    private static void DrawMinimap(Minimap map, float scale)
    {
        var panel = ToPixels(map.Panel, scale);
        if (panel.Width <= 0 || panel.Height <= 0) return;
        var background = RenderColors.ToRaylib(map.Background);
        var rim = RenderColors.ToRaylib(map.RimColor);
        var rimWidth = MathF.Max(1, map.RimWidth * scale);
        if (map.Round)
        {
            var centre = new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height / 2);
            var radius = MathF.Min(panel.Width, panel.Height) / 2;
            Raylib.DrawCircleSector(centre, radius, 0, 360, RingSegments, background);
            DrawRoads(map, scale);
            if (rim.A > 0) Raylib.DrawRing(centre, radius - rimWidth, radius, 0, 360, RingSegments, rim);
        }
        else
        {
            var corner = map.PanelCornerRadius * scale;
            Panel(panel, corner, background);
            DrawRoads(map, scale);
            if (rim.A > 0)
            {
                var roundness = MathF.Min(1f, 2 * corner / MathF.Min(panel.Width, panel.Height));
                Raylib.DrawRectangleRoundedLinesEx(Inset(panel, rimWidth / 2), roundness, CornerSegments, rimWidth, rim);
            }
        }
        var blips = map.Blips();
        for (var i = 0; i < blips.Count; i++) DrawMarker(blips[i], scale);
    }

    // Each road a convex polygon, fanned out from its first point in the winding the library fills.
    private static void DrawRoads(Minimap map, float scale)
    {
        map.RoadShapes(out var points, out var sizes);
        var color = RenderColors.ToRaylib(map.RoadColor);
        if (color.A == 0) return;
        var start = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            var n = sizes[i];
            var first = points[start] * scale;
            for (var k = 1; k + 1 < n; k++)
            {
                var b = points[start + k] * scale;
                var c = points[start + k + 1] * scale;
                // Counter-clockwise on screen, where y grows downwards, is a negative cross product.
                var cross = (b.X - first.X) * (c.Y - first.Y) - (b.Y - first.Y) * (c.X - first.X);
                if (cross < 0) Raylib.DrawTriangle(first, b, c, color);
                else Raylib.DrawTriangle(first, c, b, color);
            }
            start += n;
        }
    }

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    // A dark edge keeps a marker readable over a light panel and over its neighbours.
    private static readonly RlColor MarkerEdge = new(0, 0, 0, 170);

    private static void DrawMarker(MinimapBlip blip, float scale)
    {
        var marker = blip.Marker;
        var color = RenderColors.ToRaylib(marker.Color);
        if (color.A == 0) return;
        var size = marker.Size * scale;
        var edge = MathF.Max(1.5f, size * 0.12f);
        var p = blip.Point * scale;
        switch (marker.Shape)
        {
            case MinimapMarkerShape.Triangle:
                var d = blip.Direction == Vector2.Zero ? -Vector2.UnitY : blip.Direction;
                DrawArrow(p, d, size + 2.4f * edge, MarkerEdge);
                DrawArrow(p, d, size, color);
                break;
            case MinimapMarkerShape.Square:
                Raylib.DrawRectangleRec(new Rectangle(p.X - size / 2 - edge, p.Y - size / 2 - edge, size + 2 * edge, size + 2 * edge), MarkerEdge);
                Raylib.DrawRectangleRec(new Rectangle(p.X - size / 2, p.Y - size / 2, size, size), color);
                break;
            default:
                Raylib.DrawCircleV(p, size / 2 + edge, MarkerEdge);
                Raylib.DrawCircleV(p, size / 2, color);
                break;
        }
    }

    // Tip first, then the base's left and right corners: counter-clockwise on screen, as the library wants.
    private static void DrawArrow(Vector2 centre, Vector2 ahead, float size, RlColor color)
    {
        var side = new Vector2(-ahead.Y, ahead.X);
        var tip = centre + ahead * (size * 0.6f);
        var back = centre - ahead * (size * 0.4f);
        Raylib.DrawTriangle(tip, back - side * (size * 0.45f), back + side * (size * 0.45f), color);
    }

    private void DrawLabel(Label label, Rectangle rect, Color color, float scale, bool onButton)
    {
        if (label.Text.Length == 0 || color.A <= 0) return;
        _text.Draw(label.Text, FaceOf(label, scale, onButton), rect, label.Alignment, RenderColors.ToRaylib(color));
    }

    private FontFace FaceOf(Label label, float scale, bool onButton) =>
        _text.Fonts.Get(IsBold(label, onButton), label.FontSize * scale);

    // Captions and large type read better bold; running text stays regular.
    private static bool IsBold(Label label, bool onButton) => onButton || label.FontSize >= 56;

    /// <summary>
    /// Rasterises, on a scene's first frame, the faces of all its labels, hidden ones included, and keeps them for
    /// the scene: a dialog or a result shown in the middle of play then loads no font.
    /// </summary>
    public void PrepareFaces(Scene scene, CanvasMapping mapping)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) PrepareFaces(roots[i].Transform, mapping.Scale);
    }

    private void PrepareFaces(Transform t, float scale)
    {
        if (t.GameObject.GetComponent<Label>() is { } label)
            _text.Fonts.Pin(IsBold(label, ButtonOf(label.GameObject, out _) != null), label.FontSize * scale);
        for (var i = 0; i < t.ChildCount; i++) PrepareFaces(t.GetChild(i), scale);
    }

    /// <summary>The button an element belongs to (itself or the nearest parent below the canvas), if any.</summary>
    private static Button? ButtonOf(GameObject go, out bool own)
    {
        own = false;
        for (var o = go; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null)
            {
                own = o == go;
                return b;
            }
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private static UiRect Shrink(UiRect rect, UiRect around)
    {
        var c = around.Center;
        var min = c + (rect.Min - c) * ButtonTint.PressedScale;
        return new UiRect(min, rect.Size * ButtonTint.PressedScale);
    }
}
