using System.Numerics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;
using Raylib_cs;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// Draws a captured frame the way the game's frame and world renderer do: the same sky, shaders, meshes, material
/// set-up, light uniforms, instanced batches (the game's own batch classes, filled anew each frame), draw calls and
/// clip planes, so that the only difference left is the game around it.
/// </summary>
internal sealed class FrameReplayer : IDisposable
{
    // The game's light colour; the scene gives the direction and the ambient.
    private static readonly Vector3 LightColor = new(0.72f, 0.7f, 0.66f);

    private readonly CapturedFrame _frame;
    private readonly InstancedShader _plainShader;
    private readonly SurfaceShader _surfaceShader;
    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly Texture2D[] _gpuTextures;
    private readonly Shader _defaultShader;
    private readonly Texture2D _white;
    private readonly InstanceBatch[] _plain = new InstanceBatch[MeshLibrary.KindCount];
    private readonly SurfaceBatch _surface = new();
    private RlMaterial _plainMaterial;
    private RlMaterial _surfaceMaterial;

    public FrameReplayer(CapturedFrame frame)
    {
        _frame = frame;
        _plainShader = new InstancedShader();
        _surfaceShader = new SurfaceShader();
        _meshes = new MeshLibrary();
        _textures = new TextureCache();
        _plainMaterial = Raylib.LoadMaterialDefault();
        _defaultShader = _plainMaterial.Shader;
        _plainMaterial.Shader = _plainShader.Shader;
        _surfaceMaterial = Raylib.LoadMaterialDefault();
        _surfaceMaterial.Shader = _surfaceShader.Shader;
        for (var i = 0; i < _plain.Length; i++) _plain[i] = new InstanceBatch(_meshes.Of((MeshKind)i));
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // Painted up front here; the game paints each texture on the frame that first shows it.
        _textures.BeginFrame(newScene: true);
        _gpuTextures = frame.Textures.Select(t => _textures.Get(t.ToTexture())).ToArray();
    }

    /// <summary>Mesh draw calls the last frame made, counted as the game's world renderer counts them.</summary>
    public int DrawCalls { get; private set; }

    public void Draw()
    {
        var f = _frame;
        DrawSky(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var view = new Camera3D
        {
            Position = f.CameraPosition,
            Target = f.CameraTarget,
            Up = f.CameraUp,
            FovY = f.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(f.Near, f.Far);
        Raylib.BeginMode3D(view);
        _plainShader.SetLight(f.LightDirection, LightColor, f.Ambient);
        _surfaceShader.SetLight(f.LightDirection, LightColor, f.Ambient);

        var calls = 0;
        var draws = f.Draws;
        var i = 0;
        for (; i < draws.Count && draws[i].Pass != DrawPass.SeeThrough; i++) calls += Replay(draws[i]);
        Rlgl.DisableDepthMask();
        for (; i < draws.Count; i++) calls += Replay(draws[i]);
        Rlgl.EnableDepthMask();
        DrawCalls = calls;

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    private int Replay(CapturedDraw draw)
    {
        var instances = draw.Instances;
        if (draw.Pass == DrawPass.Plain)
        {
            var batch = _plain[(int)draw.Mesh];
            for (var n = 0; n < instances.Length; n++) batch.Add(instances[n]);
            return batch.Flush(_plainMaterial);
        }
        _surface.Reset(draw.Mesh, _meshes.Of(draw.Mesh), draw.Texture >= 0 ? _gpuTextures[draw.Texture] : _white, draw.Tile);
        for (var n = 0; n < instances.Length; n++) _surface.Add(instances[n]);
        return _surface.Flush(ref _surfaceMaterial, _surfaceShader);
    }

    /// <summary>The sky as the game's frame draws it under the world.</summary>
    private void DrawSky(int width, int height)
    {
        var f = _frame;
        Raylib.ClearBackground(RenderColors.ToRaylib(f.SkyColor));
        if (f.SkyTexture < 0) return;
        var tex = _gpuTextures[f.SkyTexture];
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (f.Textures[f.SkyTexture].Pattern == TexturePattern.Stars)
        {
            var aspect = width / (float)Math.Max(1, height);
            var w = MathF.Min(tex.Width, tex.Height * aspect);
            var h = MathF.Min(tex.Height, tex.Width / aspect);
            src = new Rectangle((tex.Width - w) / 2, 0, w, h);
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
    }

    public void Dispose()
    {
        // The materials would otherwise unload the shaders and textures they point at, which belong to others.
        _surfaceMaterial.Shader = _defaultShader;
        Raylib.SetMaterialTexture(ref _surfaceMaterial, MaterialMapIndex.Albedo, _white);
        Raylib.UnloadMaterial(_surfaceMaterial);
        _plainMaterial.Shader = _defaultShader;
        Raylib.UnloadMaterial(_plainMaterial);
        _textures.Dispose();
        _meshes.Dispose();
        _surfaceShader.Dispose();
        _plainShader.Dispose();
    }
}
