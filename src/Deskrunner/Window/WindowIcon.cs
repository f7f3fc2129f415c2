using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;
using Raylib_cs;

namespace Deskrunner.Window;

/// <summary>The window's icon: the game's emblem, painted in code like every other picture.</summary>
internal static class WindowIcon
{
    public static readonly Color Badge = Color.FromBytes(46, 62, 98);
    public static readonly Color Rim = Color.FromBytes(255, 184, 28);

    public static readonly Texture Emblem = new("Logo", TexturePattern.Logo, Badge, Rim);

    /// <summary>Hands the emblem to the window; the window library keeps its own copy.</summary>
    public static unsafe void Set()
    {
        var (width, height) = TexturePainter.SizeOf(Emblem.Pattern);
        var image = Raylib.GenImageColor(width, height, RlColor.Blank);
        try
        {
            TexturePainter.Paint(Emblem, new Span<RlColor>(image.Data, width * height), width, height);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
