using Raylib_cs;
using Texture = Deskrunner.Platform.Texture;
using RlColor = Raylib_cs.Color;

namespace Deskrunner.Rendering;

/// <summary>
/// One GPU texture per game <see cref="Texture"/>, painted the first time it is drawn. Scenes build their
/// textures anew, so the cache is emptied when a scene ends.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Texture2D> _textures = new();
    private readonly List<Texture2D> _loadOrder = new();
    private RlColor[] _scratch = Array.Empty<RlColor>();

    public Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var loaded)) return loaded;
        var (w, h) = TexturePainter.SizeOf(texture.Pattern);
        if (_scratch.Length < w * h) _scratch = new RlColor[w * h];
        TexturePainter.Paint(texture, _scratch, w, h);

        var image = Raylib.GenImageColor(w, h, RlColor.Blank);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(gpu, _scratch);
        var repeats = TexturePainter.TileWorldSize(texture.Pattern) > 0;
        if (repeats && w > 4)
        {
            // Repeated patterns are seen from far away on floors and facades: mipmaps keep them from shimmering.
            Raylib.GenTextureMipmaps(ref gpu);
        }
        // With mipmaps this picks the nearest level; blending two levels costs a software rasteriser too much.
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = gpu;
        _loadOrder.Add(gpu);
        return gpu;
    }

    /// <summary>Unloads every texture; the next scene paints its own.</summary>
    public void Clear()
    {
        for (var i = _loadOrder.Count - 1; i >= 0; i--) Raylib.UnloadTexture(_loadOrder[i]);
        _loadOrder.Clear();
        _textures.Clear();
    }

    public void Dispose() => Clear();
}
