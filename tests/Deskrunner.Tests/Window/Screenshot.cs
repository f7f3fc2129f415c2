using StbImageSharp;

namespace Deskrunner.Tests.Window;

/// <summary>The game's screenshots as the window checks read them: RGB pixels, row by row from the top.</summary>
internal static class Screenshot
{
    public static ImageResult Load(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    public static (byte R, byte G, byte B) Pixel(this ImageResult shot, int x, int y)
    {
        var i = (y * shot.Width + x) * 3;
        return (shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
    }

    /// <summary>Mean brightness (0-255, the plain mean of R, G and B) of a rectangle of pixels.</summary>
    public static double MeanBrightness(this ImageResult shot, int x, int y, int width, int height)
    {
        double sum = 0;
        for (var row = y; row < y + height; row++)
            for (var col = x; col < x + width; col++)
            {
                var (r, g, b) = shot.Pixel(col, row);
                sum += (r + g + b) / 3.0;
            }
        return sum / (width * height);
    }
}
