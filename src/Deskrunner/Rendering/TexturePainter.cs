/*
 * Turns a texture's pattern, two colours and detail number into RGBA pixels by arithmetic alone. A
 * caller such as TextureCache asks SizeOf for the dimensions, supplies a buffer of at least that
 * many pixels, and calls Paint, which hands over to one painter per pattern. The painters store
 * pixel (x, y) at index y * w + x and build pictures back to front, later shapes overwriting
 * earlier ones. No state is kept between calls and the pseudo-random choices start from fixed
 * numbers, so equal inputs give equal pictures, which lets the cache share them.
 */
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Rendering;

/// <summary>Paints a <see cref="Texture"/>'s pattern into pixels (rows top to bottom), so no image files are needed.</summary>
internal static class TexturePainter
{
    /// <summary>
    /// Keep the stripe and checker counts even: these patterns repeat across a mesh, and with an
    /// odd count two cells of the same colour would meet where one tile ends and the next begins.
    /// </summary>
    public const int StripeCount = 8;
    public const int CheckerCells = 2;
    public const int WindowColumns = 4;
    public const int WindowRows = 4;
    public const int StarCount = 320;

    /// <summary>
    /// Repeating patterns have sizes that divide evenly by their cell counts, for example 256 / 4 =
    /// 64 pixels per window. The level picture is drawn mostly at absolute pixel positions, so
    /// changing its 480 by 300 means moving its shapes too.
    /// </summary>
    public static (int Width, int Height) SizeOf(TexturePattern pattern) => pattern switch
    {
        TexturePattern.Solid => (4, 4),
        TexturePattern.Stripes => (64, 64),
        TexturePattern.Checker => (64, 64),
        TexturePattern.Windows => (256, 256),
        TexturePattern.Gradient => (4, 256),
        TexturePattern.Stars => (1024, 512),
        TexturePattern.Logo => (256, 256),
        TexturePattern.LevelPicture => (480, 300),
        _ => (4, 4),
    };

    /// <summary>
    /// World units one repeat of the pattern covers on a mesh; 0 stretches it once over each face. Boards, tiles and
    /// facades repeat so that their scale stays the same on big and small objects.
    /// </summary>
    public static float TileWorldSize(TexturePattern pattern) => pattern switch
    {
        TexturePattern.Stripes => 1.6f,
        TexturePattern.Checker => 1f,
        TexturePattern.Windows => 8f,
        _ => 0f,
    };

    /// <summary>
    /// The buffer may be longer than the picture and may still hold an earlier one, because
    /// TextureCache reuses its scratch array. A painter must therefore write every pixel of the
    /// picture, background included, or old pixels would show through.
    /// </summary>
    public static void Paint(Texture texture, Span<RlColor> pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("The pixel buffer is smaller than the picture.", nameof(pixels));
        var a = texture.Primary;
        var b = texture.Secondary;
        switch (texture.Pattern)
        {
            case TexturePattern.Stripes: PaintStripes(pixels, width, height, a, b); break;
            case TexturePattern.Checker: PaintChecker(pixels, width, height, a, b); break;
            case TexturePattern.Windows: PaintWindows(pixels, width, height, a, b); break;
            case TexturePattern.Gradient: PaintGradient(pixels, width, height, a, b); break;
            case TexturePattern.Stars: PaintStars(pixels, width, height, a, b); break;
            case TexturePattern.Logo: PaintLogo(pixels, width, height, a, b); break;
            case TexturePattern.LevelPicture: PaintLevel(pixels, width, height, a, b, texture.Detail); break;
            // Solid and unknown patterns end here, matching the 4 by 4 fallback in SizeOf. The
            // slice leaves the rest of a longer buffer untouched, and the secondary colour is not
            // used.
            default: pixels[..(width * height)].Fill(RenderColors.ToRaylib(a)); break;
        }
    }

    /// <summary>Whether the window in column <paramref name="col"/> and row <paramref name="row"/> of a facade is lit.</summary>
    public static bool WindowLit(int col, int row) => Hash(col * 31 + row * 17 + 5) % 5 < 3;

    private static void PaintStripes(Span<RlColor> px, int w, int h, Color a, Color b)
    {
        // At 64 pixels wide a stripe is 8 pixels: column 0 is seam, 1 to 7 the first colour, 8
        // seam, 9 to 15 the second. Max keeps the divisor above zero when the picture has fewer
        // columns than stripes.
        var stripe = Math.Max(1, w / StripeCount);
        var ca = RenderColors.ToRaylib(a);
        var cb = RenderColors.ToRaylib(b);
        // A thin darker seam where two stripes meet reads as the joint between boards.
        var seam = RenderColors.ToRaylib(RenderColors.Shade(b, 0.8f));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = x % stripe == 0 ? seam : (x / stripe) % 2 == 0 ? ca : cb;
    }

    private static void PaintChecker(Span<RlColor> px, int w, int h, Color a, Color b)
    {
        var cw = Math.Max(1, w / CheckerCells);
        var ch = Math.Max(1, h / CheckerCells);
        var ca = RenderColors.ToRaylib(a);
        var cb = RenderColors.ToRaylib(b);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = ((x / cw) + (y / ch)) % 2 == 0 ? ca : cb;
    }

    private static void PaintWindows(Span<RlColor> px, int w, int h, Color wall, Color glass)
    {
        // Both cell sizes are divisors below, so the picture must be at least WindowColumns wide
        // and WindowRows high.
        var cellW = w / WindowColumns;
        var cellH = h / WindowRows;
        var wallColor = RenderColors.ToRaylib(wall);
        var frame = RenderColors.ToRaylib(RenderColors.Shade(wall, 0.78f));
        var sill = RenderColors.ToRaylib(RenderColors.Shade(wall, 0.68f));
        var lit = RenderColors.ToRaylib(glass);
        var unlit = RenderColors.ToRaylib(RenderColors.Lerp(RenderColors.Shade(wall, 0.5f), glass, 0.15f));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var col = x / cellW;
                var row = y / cellH;
                // Position inside the cell, from 0 up to but not including 1. With 64-pixel cells
                // the frame covers columns 13 to 51 and rows 12 to 49; the sill starts directly
                // below at row 50 and is wider, columns 11 to 53.
                var u = x % cellW / (float)cellW;
                var v = y % cellH / (float)cellH;
                var c = wallColor;
                if (u is >= 0.2f and < 0.8f && v is >= 0.18f and < 0.78f)
                {
                    var inner = u is >= 0.24f and < 0.76f && v is >= 0.22f and < 0.74f;
                    // Lighting depends only on the cell's column and row, so all facades share one
                    // arrangement of lit windows, whatever their colours.
                    c = inner ? (WindowLit(col, row) ? lit : unlit) : frame;
                }
                else if (u is >= 0.16f and < 0.84f && v is >= 0.78f and < 0.84f)
                {
                    c = sill;
                }
                px[y * w + x] = c;
            }
    }

    private static void PaintGradient(Span<RlColor> px, int w, int h, Color top, Color bottom)
    {
        for (var y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the first row exactly the top colour and the last row
            // exactly the bottom one. A single row would divide zero by zero, hence the special
            // case.
            var c = RenderColors.ToRaylib(RenderColors.Lerp(top, bottom, h == 1 ? 0 : y / (float)(h - 1)));
            px.Slice(y * w, w).Fill(c);
        }
    }

    private static void PaintStars(Span<RlColor> px, int w, int h, Color night, Color star)
    {
        // The sky lightens a little toward the horizon so that the night keeps some depth.
        var horizon = RenderColors.Lerp(night, star, 0.12f);
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)(h - 1);
            // Squaring t holds the upper sky near the night colour: halfway down, only a quarter
            // of the change toward the horizon has happened.
            px.Slice(y * w, w).Fill(RenderColors.ToRaylib(RenderColors.Lerp(night, horizon, t * t)));
        }
        // A fixed seed gives the same sky each time. Each star draws exactly four numbers, in the
        // order x, y, brightness, size, so adding, removing or reordering a draw moves the stars
        // that follow.
        var seed = 12345u;
        for (var i = 0; i < StarCount; i++)
        {
            var x = (int)(Next(ref seed) % (uint)w);
            var y = (int)(Next(ref seed) % (uint)h);
            // Brightness runs from 0.35 to just under 1; the next draw makes about 12 stars in 100
            // big.
            var brightness = 0.35f + Next(ref seed) % 1000 / 1000f * 0.65f;
            var big = Next(ref seed) % 100 < 12;
            // Read before the star is written, so the glow below mixes with the sky behind the
            // star and not with the star itself.
            var bg = px[y * w + x];
            var c = Blend(bg, star, brightness);
            px[y * w + x] = c;
            if (!big) continue;
            var glow = Blend(bg, star, brightness * 0.5f);
            // The edge checks stop a glow from wrapping onto the neighbouring row or leaving the
            // buffer.
            if (x + 1 < w) px[y * w + x + 1] = glow;
            if (x > 0) px[y * w + x - 1] = glow;
            if (y + 1 < h) px[(y + 1) * w + x] = glow;
            if (y > 0) px[(y - 1) * w + x] = glow;
        }
    }

    /// <summary>
    /// These colours are fixed; a logo texture's own two colours set only the badge and its rim.
    /// </summary>
    private static readonly Color Paper = Color.FromBytes(250, 248, 240);
    private static readonly Color Ink = Color.FromBytes(150, 158, 176);
    private static readonly Color Tick = Color.FromBytes(214, 60, 52);
    private static readonly Color Wood = Color.FromBytes(255, 196, 40);
    private static readonly Color Lead = Color.FromBytes(40, 40, 48);
    private static readonly Color Eraser = Color.FromBytes(236, 120, 150);

    // Shapes are measured in a unit square so the emblem reads the same at any size; each pixel takes the colour
    // of the topmost shape over its centre, and the badge's edge is smoothed over one pixel.
    private static void PaintLogo(Span<RlColor> px, int w, int h, Color badge, Color rim)
    {
        var pixel = 1f / w;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var v = (y + 0.5f) / h;
                var r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
                // Coverage falls from 1 to 0 across one pixel width centred on radius 0.48, where
                // it is 0.5. At 256 pixels wide it reaches 0 at about 0.482.
                var coverage = Math.Clamp((0.48f - r) / pixel + 0.5f, 0f, 1f);
                if (coverage <= 0)
                {
                    px[y * w + x] = RlColor.Blank;
                    continue;
                }
                var c = r > 0.43f ? rim : badge;
                // The sheet, turned a little: its own axes are (su, sv).
                var (su, sv) = Turn(u - 0.45f, v - 0.5f, -0.2f);
                if (MathF.Abs(su) < 0.17f && MathF.Abs(sv) < 0.22f)
                {
                    c = Paper;
                    // Whole values of line fall on the centres of the four written lines, at sv =
                    // -0.13, -0.05, 0.03 and 0.11. The distance to the nearest whole number, below
                    // 0.18, sets each line's thickness.
                    var line = (sv + 0.13f) / 0.08f;
                    if (su > -0.11f && su < 0.1f && line > -0.25f && line < 3.25f && MathF.Abs(line - MathF.Round(line)) < 0.18f) c = Ink;
                    // A red tick in the sheet's corner: the answer is right.
                    var tu = su - 0.07f;
                    var tv = sv - 0.14f;
                    if ((tu < 0 && MathF.Abs(tv + tu * 0.9f) < 0.018f && tu > -0.04f) ||
                        (tu >= 0 && MathF.Abs(tv + tu * -1.6f) < 0.018f && tu < 0.07f && tv < 0.02f)) c = Tick;
                }
                // The pencil, from its tip low on the right up to its eraser near the rim.
                var (pu, pv) = Turn(u - 0.66f, v - 0.47f, 0.55f);
                // Tested after the sheet, so the pencil lies on top of it. Past pv = 0.19 the
                // half-width tapers from 0.045 to nothing at 0.25; at 0.22 it is 0.0225. Pixels
                // outside the taper keep the colour already chosen, and the last stretch past 0.23
                // is lead.
                if (MathF.Abs(pu) < 0.045f && pv > -0.27f && pv < 0.25f)
                    c = pv > 0.19f ? (MathF.Abs(pu) < 0.045f * (0.25f - pv) / 0.06f ? (pv > 0.23f ? Lead : Paper) : c)
                        : pv < -0.21f ? Eraser : Wood;
                var color = RenderColors.ToRaylib(c);
                // Only alpha carries the smoothing; the colour channels stay at full strength.
                px[y * w + x] = new RlColor(color.R, color.G, color.B, (byte)(color.A * coverage));
            }
    }

    /// <summary>
    /// Fixed scene colours; the texture supplies just the wall colour, the beam colour and, through
    /// its detail number, the level.
    /// </summary>
    private static readonly Color DaySky = Color.FromBytes(120, 186, 240);
    private static readonly Color NightSky = Color.FromBytes(18, 22, 54);
    private static readonly Color Boards = Color.FromBytes(168, 118, 78);
    private static readonly Color BoardsDark = Color.FromBytes(146, 100, 64);
    private static readonly Color Chalkboard = Color.FromBytes(34, 74, 56);
    private static readonly Color DeskWood = Color.FromBytes(206, 160, 104);
    private static readonly Color[] Pupils =
    {
        Color.FromBytes(214, 84, 72), Color.FromBytes(88, 168, 96), Color.FromBytes(236, 196, 72),
        Color.FromBytes(150, 100, 200), Color.FromBytes(72, 170, 190), Color.FromBytes(230, 130, 60),
    };

    // The classroom seen from the back: windows onto the sky, the board and the teacher at the front, rows of
    // pupils, and the teacher's laser beams, one to three as the level gets harder. Odd levels play by day.
    private static void PaintLevel(Span<RlColor> px, int w, int h, Color wall, Color beam, int level)
    {
        var day = level % 2 == 1;
        var light = day ? 1f : 0.55f;
        Fill(px, w, 0, 0, w, h, Shade(wall, light));
        // Windows along the top of the back wall's sides.
        for (var i = 0; i < 4; i++)
        {
            var x0 = 18 + i * 120;
            Fill(px, w, x0, 14, x0 + 90, 74, day ? DaySky : NightSky);
            if (!day) Fill(px, w, x0 + 20 + i * 9 % 40, 28 + i * 7 % 20, x0 + 23 + i * 9 % 40, 31 + i * 7 % 20, Color.White);
        }
        // The disc sits inside the fourth window, which spans columns 378 to 467, so it has to be
        // painted after the windows.
        if (day) Circle(px, w, h, 430, 36, 14, Color.FromBytes(255, 226, 110));
        else Circle(px, w, h, 430, 36, 11, Color.FromBytes(236, 236, 255));
        Fill(px, w, 150, 86, 330, 148, Shade(Chalkboard, light));
        for (var y = 0; y < 3; y++) Fill(px, w, 170, 100 + y * 14, 280 - y * 24, 103 + y * 14, Shade(Color.FromBytes(220, 230, 220), light));
        // The floor, its boards running toward the board.
        for (var y = 170; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Lanes are 8 pixels wide at row 170 and 43 at row 270, which gives the
                // perspective. Floor matters left of the centre: a plain cast would round both
                // -0.9 and 0.9 to lane 0 and make the middle board twice as wide.
                var lane = (int)MathF.Floor((x - w / 2f) / (8 + (y - 170) * 0.35f));
                px[y * w + x] = RenderColors.ToRaylib(Shade(lane % 2 == 0 ? Boards : BoardsDark, light));
            }
        // The teacher at the board: her head, her dress.
        Fill(px, w, 232, 132, 250, 176, Shade(Color.FromBytes(150, 40, 60), light));
        Circle(px, w, h, 241, 124, 9, Shade(Color.FromBytes(232, 190, 160), light));
        // Beams: one for an easy level, two for a medium one, three for a hard one.
        var beams = level <= 3 ? 1 : level <= 6 ? 2 : 3;
        // Beams are painted before the pupils, so heads and desks cover them, and they skip the
        // night dimming that the room gets.
        for (var b = 0; b < beams; b++)
        {
            var end = b == 0 ? (90f, h - 10f) : b == 1 ? (w - 70f, h - 40f) : (w / 2f + 30, h - 4f);
            Line(px, w, h, 241, 126, end.Item1, end.Item2, 2.2f, beam);
        }
        // Three rows of pupils at their desks, nearer rows bigger.
        for (var row = 0; row < 3; row++)
        {
            // Rows go from back to front at y = 196, 232 and 268 with sizes 1, 1.25 and 1.5, so
            // nearer pupils overlap farther ones. Within a pupil the desk comes last to hide the
            // lower body.
            var y = 196 + row * 36;
            var size = 1 + row * 0.25f;
            for (var col = 0; col < 3; col++)
            {
                var x = w / 2f + (col - 1) * (110 + row * 30);
                Circle(px, w, h, (int)x, (int)(y - 10 * size), (int)(7 * size), Shade(Color.FromBytes(60, 44, 36), light));
                Fill(px, w, (int)(x - 9 * size), (int)(y - 4 * size), (int)(x + 9 * size), (int)(y + 8 * size), Shade(Pupils[(row * 3 + col) % Pupils.Length], light));
                Fill(px, w, (int)(x - 26 * size), (int)(y + 6 * size), (int)(x + 26 * size), (int)(y + 14 * size), Shade(DeskWood, light));
            }
        }
    }

    private static Color Shade(Color c, float f) => RenderColors.Shade(c, f);

    /// <summary>
    /// The right and bottom edges are exclusive, and parts outside the buffer are clipped. The row
    /// limit comes from the buffer's length, not from the picture's height.
    /// </summary>
    private static void Fill(Span<RlColor> px, int w, int x0, int y0, int x1, int y1, Color color)
    {
        var c = RenderColors.ToRaylib(color);
        var h = px.Length / w;
        for (var y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
                px[y * w + x] = c;
    }

    /// <summary>
    /// Unlike Fill, both ends are included: radius 9 spans 19 pixels, and radius 0 paints one.
    /// </summary>
    private static void Circle(Span<RlColor> px, int w, int h, int cx, int cy, int r, Color color)
    {
        var c = RenderColors.ToRaylib(color);
        for (var y = Math.Max(0, cy - r); y <= Math.Min(h - 1, cy + r); y++)
            for (var x = Math.Max(0, cx - r); x <= Math.Min(w - 1, cx + r); x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) px[y * w + x] = c;
    }

    /// <summary>
    /// Stamps a disc every half pixel along the segment. The width acts as the disc's radius, so
    /// 2.2 gives a beam a little over 4 pixels thick. Stamps overwrite instead of blending, so
    /// their overlap does not show.
    /// </summary>
    private static void Line(Span<RlColor> px, int w, int h, float x0, float y0, float x1, float y1, float width, Color color)
    {
        var c = RenderColors.ToRaylib(color);
        // At least 1, so that a segment whose ends coincide does not divide by zero.
        var length = MathF.Max(1, MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)));
        for (var s = 0f; s <= length; s += 0.5f)
        {
            var x = x0 + (x1 - x0) * s / length;
            var y = y0 + (y1 - y0) * s / length;
            for (var dy = -width; dy <= width; dy++)
                for (var dx = -width; dx <= width; dx++)
                {
                    var px0 = (int)(x + dx);
                    var py0 = (int)(y + dy);
                    if (px0 >= 0 && py0 >= 0 && px0 < w && py0 < h && dx * dx + dy * dy <= width * width) px[py0 * w + px0] = c;
                }
        }
    }

    /// <summary>
    /// Expresses a point in axes turned by the given angle, so a shape tested upright in those axes
    /// appears turned by it on the picture: clockwise when positive, since v grows downwards.
    /// </summary>
    private static (float, float) Turn(float u, float v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return (u * c + v * s, -u * s + v * c);
    }

    /// <summary>
    /// Moves each channel from the background toward the colour by t, which must stay within 0 to 1
    /// to fit a byte. The result is opaque whatever the inputs' alpha.
    /// </summary>
    private static RlColor Blend(RlColor bg, Color fg, float t) => new(
        (byte)(bg.R + (RenderColors.ToByte(fg.R) - bg.R) * t),
        (byte)(bg.G + (RenderColors.ToByte(fg.G) - bg.G) * t),
        (byte)(bg.B + (RenderColors.ToByte(fg.B) - bg.B) * t),
        (byte)255);

    /// <summary>
    /// A linear congruential generator that relies on 32-bit wraparound. Its lowest bits repeat
    /// after very few steps, and the remainders taken by PaintStars would expose them, so they are
    /// shifted out, leaving a 24-bit number.
    /// </summary>
    private static uint Next(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return state >> 8;
    }

    /// <summary>
    /// Mixes the bits so that neighbouring cells give unrelated values. Working unsigned makes the
    /// shifts bring in zeros, and the final mask clears the sign bit, so WindowLit's remainder is 0
    /// to 4 and never negative.
    /// </summary>
    private static int Hash(int v)
    {
        var x = (uint)v;
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return (int)(x & 0x7fffffff);
    }
}
