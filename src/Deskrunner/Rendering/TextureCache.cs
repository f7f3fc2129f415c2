using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// GPU textures painted from game <see cref="Texture"/>s the first time a look is drawn, and kept across scene
/// changes while scenes still draw them (see <see cref="LookCache{T}"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Going to a menu and back, or through a loading scene, keeps the level's textures.</summary>
    public const int ScenesKept = 3;

    /// <summary>Far above what the game's textures take together (about 10 MiB); a guard against looks that keep changing.</summary>
    public const long BudgetBytes = 64L << 20;

    private readonly LookCache<Texture2D> _looks;
    private RlColor[] _scratch = Array.Empty<RlColor>();

    public TextureCache() => _looks = new LookCache<Texture2D>(Load, Raylib.UnloadTexture, BytesOf, ScenesKept, BudgetBytes);

    public Texture2D Get(Texture texture) => _looks.Get(texture);

    /// <summary>Call before a frame's first draw: unloads what is no longer kept.</summary>
    public void BeginFrame(bool newScene) => _looks.BeginFrame(newScene);

    public void Dispose() => _looks.Clear();

    private static bool Repeats(Texture texture) => TexturePainter.TileWorldSize(texture.Pattern) > 0;

    private static long BytesOf(Texture texture)
    {
        var (w, h) = TexturePainter.SizeOf(texture.Pattern);
        var bytes = 4L * w * h;
        // The mipmap chain adds a third.
        return Repeats(texture) && w > 4 ? bytes * 4 / 3 : bytes;
    }

    private unsafe Texture2D Load(Texture texture)
    {
        var (w, h) = TexturePainter.SizeOf(texture.Pattern);
        if (_scratch.Length < w * h) _scratch = new RlColor[w * h];
        TexturePainter.Paint(texture, _scratch, w, h);

        var image = Raylib.GenImageColor(w, h, RlColor.Blank);
        _scratch.AsSpan(0, w * h).CopyTo(new Span<RlColor>(image.Data, w * h));
        var repeats = Repeats(texture);
        // Repeated patterns are seen from far away on floors and facades: mipmaps keep them from shimmering. They
        // are made here rather than by the driver, whose first mipmap generation in software OpenGL compiles a
        // shader for tens of milliseconds, in the first frame of the first level.
        if (repeats && w > 4) Raylib.ImageMipmaps(ref image);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // With mipmaps this picks the nearest level; blending two levels costs a software rasteriser too much.
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }
}
