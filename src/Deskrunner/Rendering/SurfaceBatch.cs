using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// Instances of one mesh with one texture, drawn by <see cref="SurfaceShader"/> in a single call. A batch is
/// reused frame after frame for whatever mesh and texture it is reset to, so its buffer only ever grows.
/// </summary>
internal sealed class SurfaceBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private Mesh _mesh;
    private Texture2D _texture;
    private float _tile;

    public MeshKind Kind { get; private set; }
    public int Count { get; private set; }

    public void Reset(MeshKind kind, Mesh mesh, Texture2D texture, float tile)
    {
        Kind = kind;
        _mesh = mesh;
        _texture = texture;
        _tile = tile;
        Count = 0;
    }

    public bool Holds(MeshKind kind, Texture2D texture) => Kind == kind && _texture.Id == texture.Id;

    public void Add(in Matrix4x4 packed)
    {
        if (Count == _transforms.Length) Array.Resize(ref _transforms, Count * 2);
        _transforms[Count++] = packed;
    }

    /// <summary>Draws what was collected and empties the batch; returns the draw calls made (0 or 1).</summary>
    public int Flush(ref RlMaterial material, SurfaceShader shader)
    {
        if (Count == 0) return 0;
        shader.SetTile(_tile);
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, _texture);
        Raylib.DrawMeshInstanced(_mesh, material, _transforms, Count);
        Count = 0;
        return 1;
    }
}
