using System.Numerics;
using Deskrunner.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Deskrunner.Bench.Replay;

/// <summary>
/// Draws a captured frame the way the game's world renderer does: the same shaders, meshes, material set-up,
/// uniforms per draw, instanced batches and clip planes, so that the only difference left is the game around it.
/// </summary>
internal sealed class FrameReplayer : IDisposable
{
    // The game's light colour; the scene gives the direction and the ambient.
    private static readonly Vector3 LightColor = new(0.72f, 0.7f, 0.66f);

    private readonly CapturedFrame _frame;
    private readonly LitShader _shader;
    private readonly InstancedShader _instancedShader;
    private readonly MeshLibrary _meshes;
    private readonly TextureCache _textures;
    private readonly Mesh[] _meshByKind;
    private readonly Texture2D[] _gpuTextures;
    private readonly Shader _defaultShader;
    private readonly Texture2D _white;
    private readonly Matrix4x4[][] _batches = new Matrix4x4[6][];
    private readonly int[] _batchCounts = new int[6];
    private Material _material;
    private Material _instancedMaterial;

    public FrameReplayer(CapturedFrame frame)
    {
        _frame = frame;
        _shader = new LitShader();
        _instancedShader = new InstancedShader();
        _meshes = new MeshLibrary();
        _textures = new TextureCache();
        _meshByKind = new[] { _meshes.Box, _meshes.Cylinder, _meshes.Sphere, _meshes.SmallSphere, _meshes.Plane, _meshes.Torus };
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _material.Shader = _shader.Shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader.Shader;
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // Painted up front here; the game paints each texture on the frame that first shows it.
        _gpuTextures = frame.Textures.Select(t => _textures.Get(t.ToTexture())).ToArray();
        for (var i = 0; i < _batches.Length; i++) _batches[i] = new Matrix4x4[256];
    }

    public void Draw()
    {
        var f = _frame;
        Raylib.ClearBackground(new RlColor((byte)(f.SkyColor.R * 255), (byte)(f.SkyColor.G * 255), (byte)(f.SkyColor.B * 255), (byte)255));
        if (f.SkyTexture >= 0)
        {
            var tex = _gpuTextures[f.SkyTexture];
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
        }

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
        _shader.SetLight(f.LightDirection, LightColor, f.Ambient);
        _instancedShader.SetLight(f.LightDirection, LightColor, f.Ambient);
        var steps = f.Steps;
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            switch (s.Kind)
            {
                case StepKind.Instance:
                {
                    ref var batch = ref _batches[(int)s.Mesh];
                    ref var count = ref _batchCounts[(int)s.Mesh];
                    if (count == batch.Length) Array.Resize(ref batch, count * 2);
                    batch[count++] = s.Matrix;
                    break;
                }
                case StepKind.Single:
                    _shader.SetSurface(s.Tint, s.Repeat, s.Unlit);
                    Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, s.Texture >= 0 ? _gpuTextures[s.Texture] : _white);
                    Raylib.DrawMesh(_meshByKind[(int)s.Mesh], _material, s.Matrix);
                    break;
                case StepKind.Flush:
                    for (var m = 0; m < _batches.Length; m++)
                    {
                        if (_batchCounts[m] > 0) Raylib.DrawMeshInstanced(_meshByKind[m], _instancedMaterial, _batches[m], _batchCounts[m]);
                        _batchCounts[m] = 0;
                    }
                    break;
                case StepKind.DepthMaskOff:
                    Rlgl.DisableDepthMask();
                    break;
                case StepKind.DepthMaskOn:
                    Rlgl.EnableDepthMask();
                    break;
            }
        }
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    public void Dispose()
    {
        _material.Shader = _defaultShader;
        Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, _white);
        Raylib.UnloadMaterial(_material);
        _instancedMaterial.Shader = _defaultShader;
        Raylib.UnloadMaterial(_instancedMaterial);
        _textures.Dispose();
        _meshes.Dispose();
        _instancedShader.Dispose();
        _shader.Dispose();
    }
}
