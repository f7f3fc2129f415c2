using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>Transforms of one mesh collected over a frame and drawn in a single instanced call.</summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[256];

    public InstanceBatch(Mesh mesh) => Mesh = mesh;

    public Mesh Mesh { get; }
    public int Count { get; private set; }

    public void Add(in Matrix4x4 packed)
    {
        if (Count == _transforms.Length) Array.Resize(ref _transforms, Count * 2);
        _transforms[Count++] = packed;
    }

    /// <summary>Draws what was collected and empties the batch; returns the draw calls made (0 or 1).</summary>
    public int Flush(RlMaterial material)
    {
        if (Count == 0) return 0;
        Raylib.DrawMeshInstanced(Mesh, material, _transforms, Count);
        Count = 0;
        return 1;
    }
}
