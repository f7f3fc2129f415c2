using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>The beat of an animated interface image (the countdown's warning): twice a second, brighter and larger.</summary>
internal static class UiPulse
{
    private const double BeatsPerSecond = 2;

    public static (float Alpha, float Scale) At(double seconds)
    {
        var phase = (float)(0.5 + 0.5 * Math.Cos(seconds * BeatsPerSecond * 2 * Math.PI));
        return (0.35f + 0.65f * phase, 1f + 0.06f * phase);
    }

    public static Rectangle Scale(Rectangle rect, float scale)
    {
        var w = rect.Width * scale;
        var h = rect.Height * scale;
        return new Rectangle(rect.X - (w - rect.Width) / 2, rect.Y - (h - rect.Height) / 2, w, h);
    }
}
