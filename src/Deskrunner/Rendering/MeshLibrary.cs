using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Rendering;

/// <summary>
/// The unit meshes every shape is drawn from, built once: each is centred on the origin and 1 unit across in
/// every axis it spans, so a renderer's size is a plain scale.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly List<Mesh> _loadOrder = new();

    public MeshLibrary()
    {
        Box = Keep(Raylib.GenMeshCube(1, 1, 1));
        Cylinder = Keep(LeanCylinder.Build());
        Sphere = Keep(Raylib.GenMeshSphere(0.5f, 12, 18));
        SmallSphere = Keep(Raylib.GenMeshSphere(0.5f, 7, 10));
        Plane = Keep(Raylib.GenMeshPlane(1, 1, 1, 1));
        Torus = Keep(Raylib.GenMeshTorus(0.25f, 1f, 8, 28));
    }

    public Mesh Box { get; }

    /// <summary>Generated standing on y = 0; <see cref="CylinderBase"/> moves it to the centre.</summary>
    public Mesh Cylinder { get; }

    public Mesh Sphere { get; }

    /// <summary>A coarser sphere for small parts (heads, hands, sparks), where the vertices would cost more than they show.</summary>
    public Mesh SmallSphere { get; }

    /// <summary>A square in the XZ plane facing +Y.</summary>
    public Mesh Plane { get; }

    /// <summary>A ring for effects, lying in the plane the generator gives it; <see cref="TorusBase"/> lays it flat.</summary>
    public Mesh Torus { get; }

    public const int KindCount = (int)MeshKind.Torus + 1;

    public Mesh Of(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => Sphere,
        MeshKind.SmallSphere => SmallSphere,
        MeshKind.Cylinder => Cylinder,
        MeshKind.Plane => Plane,
        MeshKind.Torus => Torus,
        _ => Box,
    };

    public static readonly Matrix4x4 CylinderBase = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    public static readonly Matrix4x4 TorusBase = Matrix4x4.CreateRotationX(MathF.PI / 2);

    private Mesh Keep(Mesh mesh)
    {
        _loadOrder.Add(mesh);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = _loadOrder.Count - 1; i >= 0; i--) Raylib.UnloadMesh(_loadOrder[i]);
        _loadOrder.Clear();
    }
}
